using System.Collections;
using static ScreenStage;

/// <summary>The battle history's screens: the window over the home screen, and a kept battle watched again.</summary>
static class HistoryScreens
{
    public static readonly ScreenEntry[] Entries =
    [
        new("BattleHistoryWindow", "the battle history over the home screen: the veteran's battles, newest first", ScreenFixtures.Rich, History),
        new("BattleScene-replay", "the newest kept battle watched again: the board under way, the way back instead of surrender", ScreenFixtures.Rich, Replay, 0),
        new("ReplayWindow", "the end of a replay: its result, saying it pays nothing, with the history and the way out", ScreenFixtures.Rich, ReplayResult),
    ];

    /// <summary>The history window of the fixture's player, with a battle in it: one is fought first when there is none.</summary>
    static IEnumerator History(ScreenStage s)
    {
        yield return s.Home(ScreenFixtures.Rich);
        yield return Game.getBattles();
        if (Game.battleHistory is not { Count: > 0 })
        {
            Game.battle_test = true;
            yield return Game.battle("0/1/2/3/4/5", "");
            yield return s.Home(ScreenFixtures.Rich);
        }
        var window = Part(BattleHistoryWindow.Open(), "battle history window");
        yield return Until(() => !window.Busy && window.Rows.Count > 0, "the battle history's rows");
    }

    static IEnumerator Replay(ScreenStage s)
    {
        yield return History(s);
        Require<BattleHistoryWindow>().Watch(0);
        yield return Until(() => Find<BattleScene>() is { replaying: true, scriptActivate: true, actionID: >= 2 }, "the replay's first blows");
        yield return Frames(20);
    }

    static IEnumerator ReplayResult(ScreenStage s)
    {
        if (Find<BattleScene>() is not { replaying: true })
            yield return Replay(s);
        Require<BattleScene>().AccelerateHandler();
        yield return Until(() => Shown(Require<BattleScene>().ReplayWindow), "the replay's result", TimeSpan.FromSeconds(90));
    }
}
