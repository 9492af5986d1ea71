using System.Collections;
using static ScreenStage;

/// <summary>The tasks windows in the screen browser: daily tasks in progress, done, collected and waiting; the general tasks.</summary>
static class TasksScreens
{
    public static readonly ScreenEntry[] Entries =
    [
        new("TasksWindow", "the daily tasks of a level-8 player: tasks in progress with their shortcuts, and done ones with their reward buttons", ScreenFixtures.Rich, Daily),
        new("TasksWindow-reward", "the message of a collected daily task's gold over the tasks", ScreenFixtures.Rich, Collected),
        new("TasksWindow-waiting", "the daily tasks once one is collected: its place waits for the next task with the complete mark and a countdown", ScreenFixtures.Rich, Waiting),
        new("TasksGeneralWindow", "the general tasks: rewards waiting first, one just collected, then those in progress, by level", ScreenFixtures.Rich, General),
    ];

    static TasksWindow Window() => Part(Require<HomeScene>().tasksWindow as TasksWindow, "tasks window");

    /// <summary>The rich player's home screen; the one an earlier shot of these left is used as it is.</summary>
    static IEnumerator OnHome(ScreenStage s)
    {
        if (s.Player == ScreenFixtures.Rich && s.Loop.Scenes.ActiveScene.Name == SceneTable.Home && Find<HomeScene>() is not null && Game.syncronized)
            yield break;
        yield return s.Home(ScreenFixtures.Rich);
    }

    static IEnumerator Load(TasksWindow window, string what)
    {
        window.OpenWindow();
        yield return Until(() => !window.Busy && !GameServer.isInUse, what);
    }

    /// <summary>The tasks window of the rich player, loaded again after opening a backpack, so that task is done.</summary>
    static IEnumerator Daily(ScreenStage s)
    {
        yield return OnHome(s);
        var window = Window();
        yield return Load(window, "the daily tasks");
        if (Game.user is { backpacks: > 0 })
        {
            yield return Game.openBackpack();
            yield return Load(window, "the daily tasks after a backpack");
        }
    }

    /// <summary>The tasks window as the last shot left it, or opened afresh.</summary>
    static IEnumerator Opened(ScreenStage s)
    {
        yield return OnHome(s);
        if (!Shown(Window().SceneObject))
            yield return Daily(s);
    }

    static IEnumerator Collected(ScreenStage s)
    {
        yield return Opened(s);
        var window = Window();
        var ready = window.taskBlocks.FindIndex(b => Shown(b.rewardButton));
        if (ready < 0)
        {
            yield return Daily(s);
            ready = window.taskBlocks.FindIndex(b => Shown(b.rewardButton));
        }
        if (ready < 0)
            throw new InvalidOperationException("no daily task of the player is done");
        window.getReward2(ready);
        yield return Until(() => !window.Busy && Shown(window.rewardWindow?.SceneObject), "the reward message");
    }

    /// <summary>A place that waits: the one just collected, or one an earlier shot collected.</summary>
    static IEnumerator Waiting(ScreenStage s)
    {
        yield return Opened(s);
        var window = Window();
        if (!Shown(window.rewardWindow?.SceneObject) && !window.taskBlocks.Exists(b => Shown(b.complete)))
            yield return Collected(s);
        if (Shown(window.rewardWindow?.SceneObject))
            window.rewardWindow!.Close();
        yield return Frames(2);
    }

    static IEnumerator General(ScreenStage s)
    {
        yield return OnHome(s);
        var home = Require<HomeScene>();
        home.tasksWindow?.CloseWindow();
        var window = Part(home.tasksGeneralWindow as TasksGeneralWindow, "general tasks window");
        window.OpenWindow();
        yield return Until(() => window.tgss.Count > 0 && !Shown(window.preloader), "the general tasks");
        var waiting = window.tgss.Find(r => Shown(r.GetRewardButton))
            ?? throw new InvalidOperationException("no general task of the player waits for its reward");
        waiting.ClickGetReward();
        yield return Until(() => !Shown(window.preloader) && !GameServer.isInUse, "the collected general task");
    }
}
