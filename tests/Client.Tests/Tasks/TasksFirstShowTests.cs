/*
 * Checks when the daily tasks window opens without a tap. HomeScene.needTasksShow carries the
 * pending show across scene loads: it stays set while level-up windows are open and is cleared
 * once the tasks have been shown. The first test follows that path through two visits to the home
 * screen, counting getTasks requests to prove a single load; the second shows that a player in the
 * tutorial gets the window only by tapping its tile.
 */
using Brigade.Client.Tests.Shell;
using Brigade.Engine;
using GameModel;

namespace Brigade.Client.Tests.Tasks;

/// <summary>The tasks window opens by itself once a run, after what the first start shows before it.</summary>
public sealed class TasksFirstShowTests : ShellTest
{
    /// <summary>
    /// A player past the tutorial. With the default hello reply, which the second test uses, the
    /// window does not open by itself.
    /// </summary>
    const string Veteran = """{"name":"Scout","gold":137,"backpacks":4,"level":3,"lang":0}""";

    [Fact]
    public void It_waits_for_the_level_ups_opens_once_they_are_closed_and_not_again_on_the_next_visit()
    {
        SetReply("hello", Veteran);
        SetReply("getTasks", """[{"type":4,"description":"Откройте рюкзак","value":1,"need":1}]""");
        ServeScripted();
        StartToHome();
        GameManager.Instance.model.upLevelReward = [new Level { number = 3 }];
        NewLevelWindow.mastShow = true;
        Host.Load(SceneTable.Home);
        StepUntil(() => Host.FindAll<NewLevelWindow>(includeInactive: false).Length == 1, "the level-up window");
        var home = Host.Find<HomeScene>()!;
        var tasks = (TasksWindow)home.tasksWindow!;

        // Three times the calm the window waits for, so it would have opened by now if the
        // level-up did not hold it back. The flag, still set, shows that the opening is put off
        // and not lost.
        Host.StepSeconds(TasksFirstShow.Calm * 3);
        Assert.False(tasks.SceneObject.ActiveSelf);
        Assert.True(HomeScene.needTasksShow);

        Host.PressKey(Key.Escape);
        StepUntil(() => tasks.SceneObject.ActiveSelf && !tasks.Busy, "the tasks window on its own");
        Assert.False(HomeScene.needTasksShow);
        Assert.Equal(1, Count("getTasks"));
        Assert.True(tasks.taskBlocks[0].rewardButton!.ActiveSelf);
        // The tile's badge counts the done place and the day's bonus, since every place is done.
        var badge = home.SceneObject.Transform.Find("Menu/TasksButton/Badge")!.SceneObject;
        Host.Step();
        Assert.True(badge.ActiveSelf);
        Assert.Equal("2", home.SceneObject.Transform.Find("Menu/TasksButton/Badge/Count")!.SceneObject.GetComponent<Label>()!.Text);

        Host.PressKey(Key.Escape);
        Host.Load(SceneTable.Home);
        Host.StepSeconds(TasksFirstShow.Calm * 3);
        // Loading the scene builds a new home screen, so the window is looked up again; the
        // earlier variable belongs to the old one.
        Assert.False(((TasksWindow)Host.Find<HomeScene>()!.tasksWindow!).SceneObject.ActiveSelf);
        Assert.Equal(1, Count("getTasks"));
    }

    [Fact]
    public void A_player_still_in_the_tutorial_is_not_shown_the_tasks_on_their_own()
    {
        SetReply("getTasks", "[]");
        ServeScripted();
        var home = StartToHome();
        Host.StepSeconds(TasksFirstShow.Calm * 3);
        Assert.False(((TasksWindow)home.tasksWindow!).SceneObject.ActiveSelf);
        // No request at all, which also lets the wait after the tap below take a count of 1 as the
        // tile's own.
        Assert.Equal(0, Count("getTasks"));
        // The tile, bright and ready now that the window is part of the game, opens them all the same.
        var tile = Host.Get("Home/Menu/TasksButton");
        Assert.True(tile.GetComponent<MenuButton>()!.interactable);
        Assert.Null(tile.GetComponent<CanvasGroup>());
        Host.Click("Home/Menu/TasksButton");
        StepUntil(() => Count("getTasks") == 1 && !GameServer.isInUse, "the tasks the tile asked for");
        Assert.True(home.tasksWindow is TasksWindow { SceneObject.ActiveSelf: true });
    }
}
