using System.Collections;
using System.Text;
using Brigade.Wire.Json;
using GameModel;

namespace Brigade.Client.Tests.Model;

/// <summary>
/// Every request answered with replies no server should send (broken, mistyped, deeply nested, huge): the
/// request ends, nothing throws out of it, and the model stays one that can be saved and read back.
/// </summary>
public sealed class ReplyFuzzTests : ServerLink
{
    static readonly string[] Fixed =
    [
        "", "{", "}", "[", "null", "true", "0", "-1", "1e999", "\"text\"", "[]", "{}", "[null]", "{\"error\":null}",
        "{\"gold\":\"many\"}", "{\"gold\":1e400}", "{\"decks\":[null,{\"cards\":[null]}]}", "{\"result\":{\"a\":[]}}",
        "{\"cards\":\"x\",\"reserve\":7}", "{\"1\":2,\"version\":\"x\"}", "{\"user\":{\"decks\":{}}}",
        new string('[', 5000) + new string(']', 5000),
        "{\"a\":" + string.Concat(Enumerable.Repeat("{\"a\":", 3000)) + "1" + new string('}', 3001),
        "\uFFFD\uD800garbage\u0000",
    ];

    public static TheoryData<string, Func<GameModel.Model, IEnumerator>> Requests => RefusalTests.Requests;

    [Theory]
    [MemberData(nameof(Requests))]
    public void A_reply_that_is_no_document_never_breaks_the_request_or_the_model(string name, Func<GameModel.Model, IEnumerator> request)
    {
        var random = new Random(name.GetHashCode(StringComparison.Ordinal));
        var replies = Fixed.Concat(Enumerable.Range(0, 12).Select(_ => Mutated(random))).ToList();
        var next = 0;
        var server = Serve((_, _) => replies[Math.Min(next, replies.Count - 1)]);
        for (next = 0; next < replies.Count; next++)
        {
            var model = World.NewModel(RequestCase.Player());
            model.syncronized = true;
            model.admin = true;
            // What the requests check before they send: card types with upgrade costs, the server's clock.
            model.rules.cardTypes = [.. Enumerable.Range(0, 4).Select(i => new CardType { id = i, upgradeCost = [new() { gold = 10 }, new() { gold = 20 }] })];
            model.state = new ServerState { servertime = 50, arenaAwardMoment = 60 };
            model.tasksGeneral = [new TaskGeneralProcess { state = 1 }];

            Run(request(model));

            var saved = ModelFile.Text(model);
            Assert.True(WireJson.TryParse<GameModel.Model>(saved, out _), $"{name}: the model after reply {next} cannot be read back");
        }
        Assert.True(server.Requests.Count >= replies.Count, $"{name}: {server.Requests.Count} requests for {replies.Count} replies");
    }

    /// <summary>A real document of the player with bytes changed, cut short or doubled.</summary>
    static string Mutated(Random random)
    {
        var text = WireJson.ToJson(RequestCase.Player());
        var chars = new StringBuilder(text);
        for (var i = random.Next(1, 6); i > 0; i--)
        {
            var at = random.Next(chars.Length);
            switch (random.Next(4))
            {
                case 0:
                    chars[at] = (char)random.Next(32, 127);
                    break;
                case 1:
                    chars.Remove(at, Math.Min(random.Next(1, 20), chars.Length - at));
                    break;
                case 2:
                    chars.Insert(at, "\"" + new string('9', random.Next(1, 40)));
                    break;
                default:
                    chars.Insert(at, chars.ToString(0, Math.Min(at, 30)));
                    break;
            }
        }
        return chars.ToString();
    }
}
