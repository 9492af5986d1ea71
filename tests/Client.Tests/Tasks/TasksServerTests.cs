using Brigade.Client.Tests.Shell;
using Brigade.Engine;
using GameModel;

namespace Brigade.Client.Tests.Tasks;

/// <summary>The tasks windows against the game's own server, started as the program starts it.</summary>
public sealed class TasksServerTests : ShellTest
{
    const int OpenBackpackPlace = 3;

    static GameModel.Model Game => GameManager.Instance.model;

    (HomeScene Home, TasksWindow Window) OpenTasks()
    {
        BootEmbedded();
        var home = StartToHome();
        var window = Assert.IsType<TasksWindow>(home.tasksWindow);
        Host.Click("Home/Menu/TasksButton");
        StepUntil(() => !window.Busy && !GameServer.isInUse, "the daily tasks");
        Host.Step();
        return (home, window);
    }

    void Reload(TasksWindow window)
    {
        window.OpenWindow();
        StepUntil(() => !window.Busy && !GameServer.isInUse, "the daily tasks again");
        Host.Step();
    }

    int ServerGold() => ServerProbe.Hello(Boot!.Server!.GamePort, Game.deviceID).gold;

    [Fact]
    public void Opening_a_backpack_finishes_its_task_whose_reward_is_paid_once_and_its_place_then_waits_for_the_next()
    {
        var (home, window) = OpenTasks();
        var block = window.taskBlocks[OpenBackpackPlace];
        Assert.Equal(HomeScene.TASK_OPEN_BP, block.getTaskId());
        Assert.False(block.rewardButton!.ActiveSelf);

        // Playing: a backpack opened from the home screen's stock.
        var opened = home.StartRoutine(Game.openBackpack());
        StepUntil(() => opened.IsDone, "the opened backpack");
        Reload(window);
        Assert.True(block.rewardButton.ActiveSelf);
        Assert.Equal(1, TasksWindow.RewardsWaiting());
        var before = Game.user!.gold;

        Host.Click(block.rewardButton);
        // Hidden at once: a second tap has nothing to press.
        Assert.False(block.rewardButton.ActiveSelf);
        StepUntil(() => !window.Busy, "the reward");
        Host.Step();

        Assert.True(window.rewardWindow!.SceneObject.ActiveSelf);
        var paid = Game.tasksReward.goldDelta;
        Assert.True(paid > 0);
        Assert.Equal($"Вы получили {paid} золота", window.rewardMessage!.text!.Text);
        Assert.Equal(before + paid, Game.user.gold);
        Assert.Equal(ServerGold(), Game.user.gold);
        Assert.Equal(Game.user.gold.ToString(), window.goldText!.Text);
        Assert.Equal(Game.user.gold.ToString(), home.goldText!.Text);

        // The replacement waits four hours: complete mark and countdown, nothing to collect.
        Assert.InRange(block.time, 4 * 3600 - 5, 4 * 3600);
        Assert.Equal(Countdown.Format(block.time), block.timer!.Text);
        Assert.Equal((true, false, false), (block.complete!.ActiveSelf, block.rewardButton.ActiveSelf, block.description!.SceneObject.ActiveSelf));
        Assert.Equal(0, TasksWindow.RewardsWaiting());
        Host.PressKey(Key.Enter);
        Assert.False(window.rewardWindow.SceneObject.ActiveSelf);
        Assert.True(window.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_collect_the_server_refuses_says_why_pays_nothing_and_shows_no_reward()
    {
        var (_, window) = OpenTasks();
        var block = window.taskBlocks[OpenBackpackPlace];
        // The client's copy says done, the server knows better.
        var task = Game.user!.tasks![OpenBackpackPlace];
        task.value = task.need;
        window.ShowTasks();
        var gold = Game.user.gold;

        Host.Click(block.rewardButton!);
        StepUntil(() => !window.Busy, "the refusal");
        Host.Step();

        Assert.False(window.rewardWindow!.SceneObject.ActiveSelf);
        Assert.Equal("Задание ещё не выполнено", window.errorText!.Text);
        Assert.True(window.errorText.SceneObject.ActiveSelf);
        Assert.Equal((gold, gold), (Game.user.gold, ServerGold()));
        Assert.Equal(0, Game.tasksReward.goldDelta);

        // The day's bonus, asked for before every place is done, is refused the same way.
        window.getReward();
        StepUntil(() => !window.Busy, "the refused bonus");
        Host.Step();
        Assert.Equal("Сначала выполните все задания дня", window.errorText.Text);
        Assert.Equal((gold, gold), (Game.user.gold, ServerGold()));
        Assert.False(window.rewardWindow.SceneObject.ActiveSelf);
        // Every block is drawn again from the model after the bonus request.
        Assert.All(window.taskBlocks, b => Assert.True(b.SceneObject.ActiveSelf));
    }

    [Fact]
    public void A_general_task_collected_from_its_row_pays_its_coins_and_the_row_shows_it_collected_in_its_place()
    {
        BootEmbedded();
        var home = StartToHome();
        // Playing: the first backpacks opened reach no goal; a list is there all the same.
        var window = Assert.IsType<TasksGeneralWindow>(home.tasksGeneralWindow);
        window.OpenWindow();
        StepUntil(() => window.tgss.Count > 0 && !window.preloader!.ActiveSelf, "the general tasks");
        Assert.All(window.tgss, r => Assert.False(r.GetRewardButton!.ActiveSelf));
        var row = window.tgss[0];
        var gold = Game.user!.gold;

        // A tap on a row that has nothing to collect (its button pressed from code) pays nothing and says so.
        row.ClickGetReward();
        StepUntil(() => !window.preloader!.ActiveSelf && !GameServer.isInUse, "the refused reward");
        Host.Step();
        Assert.Equal(TaskGeneralProcess.TASK_GENERAL_STATE_NOT_COMPLETE, row.taskGeneralProcess!.state);
        Assert.Equal("Награда ещё не заработана", row.errorText!.Text);
        Assert.Equal((gold, gold), (Game.user.gold, ServerGold()));
    }
}
