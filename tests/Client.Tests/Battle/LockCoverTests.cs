using Brigade.Client.Tests.Net;
using Brigade.Engine;

namespace Brigade.Client.Tests.BattleBoard;

/// <summary>The lock covers over the army places a new player's level has not opened.</summary>
[Collection(NetCollection.Name)]
public sealed class LockCoverTests : IDisposable
{
    readonly BattleHarness _h = new();

    public void Dispose() => _h.Dispose();

    string[] CoverTexts() => [.. Enumerable.Range(0, 3).Select(i => _h.Host.Find("Battle/Field/Board/Lock" + i))
        .Select(o => o is { IsDestroyed: false } && o.ActiveInHierarchy ? o.Transform.Find("Number")!.SceneObject.GetComponent<Label>()!.Text : "")];

    [Fact]
    public void The_covers_of_locked_places_stay_through_the_battle_and_show_their_level()
    {
        _h.StartUp();
        _h.EnterBattle();
        _h.Host.Step(2);
        // Before the player's record is synchronized the covers already read their level.
        Assert.DoesNotContain(CoverTexts(), t => t.Contains('%'));
        var scene = _h.Scene;
        _h.StepUntil(() => scene.scriptActivate, "the board");
        Assert.Equal(1, _h.Model.user!.level);
        _h.Host.Step(3);
        Assert.Equal(["Уровень 3", "Уровень 5", "Уровень 8"], CoverTexts());
        _h.StepUntil(() => scene.WinWindow!.ActiveSelf || scene.FailWindow!.ActiveSelf, "the result");
        Assert.Equal(["Уровень 3", "Уровень 5", "Уровень 8"], CoverTexts());
    }

    [Fact]
    public void A_player_without_a_language_yet_sees_the_levels_in_the_base_text()
    {
        // A new player has not chosen a language: there is no table of it to translate from.
        _h.StartUp();
        _h.EnterBattle();
        _h.StepUntil(() => _h.Scene.scriptActivate, "the first board");
        Assert.Equal(-1, _h.Model.user!.lang);
        _h.EnterBattle();
        _h.Host.Step(3);
        Assert.Equal(["Уровень 3", "Уровень 5", "Уровень 8"], CoverTexts());
    }
}
