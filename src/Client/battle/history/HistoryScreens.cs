/*
 * Brings the client, step by step, into each state of the battle history that is to be shown, and
 * waits there until it is ready. The table ties a state's name to the coroutine that reaches it.
 * The coroutines build on one another: Share and Replay go through History, while Stepped and
 * ReplayResult go through Replay. They share the live scene and the static Game, so what one
 * leaves open or paused is what the next one finds.
 */
using System.Collections;
using static ScreenStage;

/// <summary>The battle history's screens: the window over the home screen, and a kept battle watched again.</summary>
static class HistoryScreens
{
    public static readonly ScreenEntry[] Entries =
    [
        new("BattleHistoryWindow", "the battle history over the home screen: the veteran's battles, newest first", ScreenFixtures.Rich, History),
        new("BattleHistoryWindow-share", "the history's battle number entered to watch: a number that finds no battle, said beside it", ScreenFixtures.Rich, Share),
        new("BattleScene-replay", "the newest kept arena battle watched again, paused mid-battle with its steps, speed and progress bar", ScreenFixtures.Rich, Replay, 0),
        new("BattleScene-replay-stepped", "the replay stepped two actions back, paused there, set to twice the speed", ScreenFixtures.Rich, Stepped, 0),
        new("ReplayWindow", "the end of a replay: its result, saying it pays nothing, with the history and the way out", ScreenFixtures.Rich, ReplayResult),
    ];

    /// <summary>
    /// The history window of the fixture's player with a few battles in it: an arena battle and the campaign's
    /// first area are fought first when the history is that short.
    /// </summary>
    static IEnumerator History(ScreenStage s)
    {
        yield return s.Home(ScreenFixtures.Rich);
        yield return Game.getBattles();
        // The pattern also fails on a null history, so one that never loaded is filled by fighting
        // too.
        if (Game.battleHistory is not { Count: >= 3 })
        {
            Game.battle_test = true;
            yield return Game.battle("0/1/2/3/4/5", "");
            Game.battle_test = false;
            (Game.selectedCampaign, Game.selectedCity, Game.selectedArea) = (0, 0, 0);
            yield return Game.battle_campaign("0/1/2/3/4/5");
            Game.battle_test = true;
            yield return s.Home(ScreenFixtures.Rich);
        }
        var window = Part(BattleHistoryWindow.Open(), "battle history window");
        // Replay picks a row by index, so an idle window with no rows is not enough.
        yield return Until(() => !window.Busy && window.Rows.Count > 0, "the battle history's rows");
    }

    static IEnumerator Share(ScreenStage s)
    {
        if (Find<BattleHistoryWindow>() is not { } window || !Shown(window.SceneObject))
            yield return History(s);
        // Looked up again because History may have just opened the window.
        window = Require<BattleHistoryWindow>();
        window.number!.Text = "987654321";
        window.WatchNumber();
        yield return Until(() => !window.Busy && window.ShareStatusText.Length > 0, "the answer to the number");
    }

    static IEnumerator Stepped(ScreenStage s)
    {
        // A replay still playing does not qualify: its position would move on under the steps
        // back.
        if (Find<BattleScene>() is not { replaying: true, onPause: true })
            yield return Replay(s);
        var scene = Require<BattleScene>();
        scene.StepBack();
        scene.StepBack();
        scene.AccelerateHandler();
        // ReplayBar copies position and speed to its labels in Update, so they need a frame to
        // catch up.
        yield return Frames(2);
    }

    static IEnumerator Replay(ScreenStage s)
    {
        yield return History(s);
        var window = Require<BattleHistoryWindow>();
        var arena = window.Rows.ToList().FindIndex(r => r.arena);
        // FindIndex gives the first arena row, or -1 if there is none, which becomes row 0.
        window.Watch(Math.Max(0, arena));
        yield return Until(() => Find<BattleScene>() is { replaying: true, scriptActivate: true }, "the replay's board");
        // A campaign battle's opening lines are skipped as a tap skips them.
        if (Require<BattleScene>().time < 0)
            Require<BattleScene>().BigClick();
        // Stepped goes two actions back from here, so two must come first.
        yield return Until(() => Find<BattleScene>() is { actionID: >= 2 }, "the replay's first blows");
        yield return Frames(20);
        Require<BattleScene>().TogglePause();
    }

    static IEnumerator ReplayResult(ScreenStage s)
    {
        if (Find<BattleScene>() is not { replaying: true })
            yield return Replay(s);
        // TogglePause flips the state, so calling it on a running replay would stop it short of
        // its result.
        if (Require<BattleScene>().onPause)
            Require<BattleScene>().TogglePause();
        // The fastest speed (two steps up) brings the end soonest.
        Require<BattleScene>().AccelerateHandler();
        Require<BattleScene>().AccelerateHandler();
        yield return Until(() => Shown(Require<BattleScene>().ReplayWindow), "the replay's result", TimeSpan.FromSeconds(90));
    }
}
