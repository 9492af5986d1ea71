using System.Collections;
using GameModel;

namespace Brigade.Client.Tests.Model;

/// <summary>
/// One request of the catalogue: the state before, the operation, the requests it must send (name
/// and body, in order), the replies the server gives by name, and what the model must hold after.
/// </summary>
public sealed record RequestCase(
    string Label,
    Action<GameModel.Model> Arrange,
    Func<GameModel.Model, IEnumerator> Act,
    (string Name, string Body)[] Sent,
    Dictionary<string, string> Replies,
    Action<GameModel.Model> Check)
{
    public override string ToString() => Label;

    public static RequestCase Of(string label, Func<GameModel.Model, IEnumerator> act, string name, string body, string reply, Action<GameModel.Model> check, Action<GameModel.Model>? arrange = null) =>
        new(label, arrange ?? (_ => { }), act, [(name, body)], new() { [name] = reply }, check);

    /// <summary>A player with one deck (general at level 1, two cards in reserve) and 100 coins.</summary>
    public static User Player() => new()
    {
        gold = 100,
        backpacks = 1,
        decks = [new DeckV2 { cards = [new CardV3(0, 1, 0), new CardV3(1, 1, 0)], reserve = [new CardV3(2, 1, 0), new CardV3(3, 2, 1)] }],
        tasks = [new GameModel.Task { need = 1 }, new GameModel.Task { need = 1 }, new GameModel.Task(), new GameModel.Task(), new GameModel.Task()],
        arenaResult = new ArenaResult { gold = 40, exp = 4, timeout = 77 },
        arenaRewardPresent = true,
    };
}
