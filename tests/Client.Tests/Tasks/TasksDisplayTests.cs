/*
 * Feeds scripted task lists to the daily and the general tasks windows and checks what they draw.
 * A test first scripts its replies, then calls Home(), which starts the game and swaps in a test
 * clock, then opens a window and steps the host until loading ends. Countdowns are exact because
 * time moves for the model only when a test advances that clock. The last two tests stand apart:
 * one drives the pulsing button through a model flag, the other compares the client's text file
 * with the server's list.
 */
using System.Numerics;
using Brigade.Client.Tests.Harness;
using Brigade.Client.Tests.Shell;
using GameModel;

namespace Brigade.Client.Tests.Tasks;

/// <summary>How the tasks windows draw what the server sent: counts, waits, marks, the order and the fallbacks.</summary>
public sealed class TasksDisplayTests : ShellTest
{
    /// <summary>
    /// Task timeouts are absolute server moments in seconds, so a test writes a wait of 90 seconds
    /// as ServerNow + 90.
    /// </summary>
    const int ServerNow = 1_000_000;

    /// <summary>The home screen with the model's clock held still at the server's moment <see cref="ServerNow"/>.</summary>
    HomeScene Home()
    {
        // Replies to be read by a window must be scripted by the caller; this only serves them and
        // walks to the home screen.
        ServeScripted();
        var home = StartToHome();
        var model = GameManager.Instance.model;
        var clock = new TestClock();
        model.services = new ModelServices { Clock = clock };
        // The load stamp is taken from the same clock that the model now reads, so no time has
        // passed since the load and the server's moment is exactly ServerNow. Without this the
        // waits would be off by the gap between the real and the test clock.
        model.unixTimestampLoad = (int)clock.Seconds;
        model.state!.servertime = ServerNow;
        return home;
    }

    /// <summary>
    /// Fails the test at once if the home screen holds no tasks window or one of another type.
    /// </summary>
    static TasksWindow Daily(HomeScene home) => Assert.IsType<TasksWindow>(home.tasksWindow);

    [Fact]
    public void Each_place_shows_its_picture_count_wait_and_reward_and_places_past_the_tasks_are_hidden()
    {
        // One task for each way a place can look: a single step not done, 3 of 5 done, a wait of
        // 90 seconds, and a value of 7 that overshoots its need of 3 and must still count as done.
        SetReply("getTasks", $$"""
            [{"type":2,"description":"Смените имя в профиле","value":0,"need":1},
             {"type":3,"description":"Одержите 3 победы на арене","value":3,"need":5},
             {"type":4,"description":"Откройте рюкзак","value":0,"need":1,"timeout":{{ServerNow + 90}}},
             {"type":5,"description":"Получите звезду в кампании","value":7,"need":3}]
            """);
        var home = Home();
        // Without the windows these tasks lead to, no shortcut is offered; that part is the shortcut tests'.
        (home.settingsWindow, home.profileWindow, home.ratingWindow, home.openBackpackWindow, home.wayWindow) = (null, null, null, null, null);
        var window = Daily(home);
        window.OpenWindow();
        StepUntil(() => !window.Busy, "the daily tasks");
        Host.Step();

        var blocks = window.taskBlocks;
        // Five places for four tasks: the loop below covers the four that are filled, and the
        // fifth is checked after it to be hidden.
        Assert.Equal(5, blocks.Count);
        // Type, description shown, count shown and its text, complete mark, reward button, timer.
        (int Type, bool Description, string? Count, bool Complete, bool Reward, string Timer)[] expected =
        [
            (2, true, null, false, false, ""),
            (3, true, "(2)", false, false, ""),
            (4, false, null, true, false, "00:01:30"),
            (5, true, null, false, true, ""),
        ];
        for (int i = 0; i < expected.Length; i++)
        {
            // The count is what remains, not what is done: 5 - 3 gives "(2)". A task that needs a
            // single step shows no count, and neither does a finished or waiting one.
            var b = blocks[i];
            var e = expected[i];
            Assert.True(b.SceneObject.ActiveSelf);
            Assert.Equal(e.Type, b.getTaskId());
            // Exactly one picture may be lit, the one at index type - 1; type 2 lights index 1.
            // Comparing the whole list of lit indexes also catches a second picture left on.
            Assert.Equal([e.Type - 1], b.images.Select((image, n) => (image, n)).Where(x => x.image.ActiveSelf).Select(x => x.n));
            Assert.Equal(e.Description, b.description!.SceneObject.ActiveSelf);
            // A hidden label is read as null, so text left in it does not matter.
            Assert.Equal(e.Count, b.count!.SceneObject.ActiveSelf ? b.count.Text : null);
            Assert.Equal((e.Complete, e.Reward, e.Timer), (b.complete!.ActiveSelf, b.rewardButton!.ActiveSelf, b.timer!.Text));
        }
        Assert.Equal("Одержите 3 победы на арене", blocks[1].description!.text!.Text);
        Assert.False(blocks[4].SceneObject.ActiveSelf);
        // No window of these tasks is there, so no shortcut leads anywhere.
        Assert.All(blocks.Take(4), b => Assert.False(b.shortcut!.ActiveSelf));
        // The tile counts the one reward waiting; the day's bonus needs every place done.
        Assert.Equal(1, TasksWindow.RewardsWaiting());
        Assert.False(window.allRewardButton!.Interactable);
    }

    [Fact]
    public void A_wait_that_runs_out_shows_the_next_task_and_a_finished_day_says_when_the_next_comes()
    {
        // Both tasks are still waiting, which is what makes the day count as done. The two waits
        // differ so that the test can tell which of them the day's timer follows.
        SetReply("getTasks", $$"""
            [{"type":4,"description":"Откройте рюкзак","value":0,"need":1,"timeout":{{ServerNow + 2}}},
             {"type":3,"description":"Одержите 3 победы на арене","value":0,"need":3,"timeout":{{ServerNow + 3700}}}]
            """);
        var home = Home();
        var window = Daily(home);
        window.OpenWindow();
        StepUntil(() => !window.Busy, "the daily tasks");
        Host.Step();
        Assert.True(window.dayDone!.ActiveSelf);
        // The day's timer follows the nearest wait, 2 seconds, not the 3700 of the other task.
        Assert.Equal("00:00:02", window.dayDoneTimer!.Text);

        var clock = (TestClock)GameManager.Instance.model.services.Clock;
        // Moves exactly onto the first timeout, so the wait must end when nothing is left of it
        // and not a second later. The step after it lets the window redraw from the new time.
        clock.Advance(2);
        Host.Step();
        var block = window.taskBlocks[0];
        Assert.Equal((false, true, ""), (block.complete!.ActiveSelf, block.description!.SceneObject.ActiveSelf, block.timer!.Text));
        // The other place goes on counting: 3700 - 2 = 3698 seconds, which is 1 hour, 1 minute and
        // 38 seconds.
        Assert.Equal("01:01:38", window.taskBlocks[1].timer!.Text);
        // One place with a task to do is enough to take the notice away, though the other still
        // waits.
        Assert.False(window.dayDone.ActiveSelf);
    }

    [Fact]
    public void The_day_s_bonus_shows_the_gold_the_server_paid_and_draws_the_places_again()
    {
        const string done = """[{"type":3,"description":"Одержите 3 победы на арене","value":3,"need":3},{"type":4,"description":"Откройте рюкзак","value":1,"need":1}]""";
        SetReply("getTasks", done);
        SetReply("getTasksReward", """{"goldDelta":100,"gold":237,"taskNumber":-1}""");
        var home = Home();
        var window = Daily(home);
        window.OpenWindow();
        StepUntil(() => !window.Busy, "the daily tasks");
        Assert.True(window.allRewardButton!.Interactable);
        // Two finished places and the day's bonus, which counts as a reward of its own once every
        // place is done.
        Assert.Equal(3, TasksWindow.RewardsWaiting());

        Host.Click(window.allRewardButton.SceneObject);
        StepUntil(() => !window.Busy, "the day's bonus");
        Host.Step();

        Assert.True(window.rewardWindow!.SceneObject.ActiveSelf);
        Assert.Equal("Вы получили 100 золота", window.rewardMessage!.text!.Text);
        // The player starts with 137, and 137 + 100 = 237: the tasks window, the home screen and
        // the model must agree on the new total, while the message above names only the gain.
        Assert.Equal(("237", "237", 237), (window.goldText!.Text, home.goldText!.Text, GameManager.Instance.model.user!.gold));
        // Taken for today: the button rests, the places are drawn again and their own rewards still wait.
        Assert.False(window.allRewardButton.Interactable);
        Assert.Equal([true, true, false], window.taskBlocks.Take(3).Select(b => b.SceneObject.ActiveSelf));
        Assert.All(window.taskBlocks.Take(2), b => Assert.True(b.rewardButton!.ActiveSelf));
        Assert.Equal(2, TasksWindow.RewardsWaiting());
    }

    [Fact]
    public void General_tasks_list_waiting_rewards_first_then_those_in_progress_then_the_collected_and_unknown_numbers_fall_back()
    {
        // The states are mixed on purpose, so the server's order differs from the one shown.
        // Number 99 lies outside the client's own list and tests the fallback.
        SetReply("getTasksGeneral", """
            [{"id":0,"value":3,"goal":10,"description":"Одержите %d побед","coins":50,"state":2,"level":3},
             {"id":1,"value":5,"goal":20,"description":"Проведите %d боёв","coins":30,"state":0,"level":1},
             {"id":4,"value":15,"goal":10,"description":"Достигните уровня %d","coins":200,"state":1,"level":2},
             {"id":99,"value":1,"goal":2,"description":"Новое достижение","coins":5,"state":0,"level":1}]
            """);
        var home = Home();
        var window = Assert.IsType<TasksGeneralWindow>(home.tasksGeneralWindow);
        window.OpenWindow();
        StepUntil(() => window.tgss.Count == 4 && !window.preloader!.ActiveSelf, "the general tasks");
        Host.Step(2);

        // State 1 (number 4) comes first, then state 0, then state 2 (number 0). Within state 0
        // the server's order is kept: 1 before 99.
        Assert.Equal([4, 1, 99, 0], window.tgss.Select(r => r.taskGeneralProcess!.id));
        // After the fill, y is where a fifth row would go: one RowStep below the last of the four.
        Assert.Equal(TasksGeneralWindow.FirstRowY - 4 * TasksGeneralWindow.RowStep, window.y);
        // The rows stand one step apart, in the list's order from the top.
        var ys = window.tgss.Select(r => r.Transform.LocalPosition.Y).ToArray();
        // Y falls going down the list, so the upper row minus the lower gives a positive step. Two
        // decimals are compared because positions are floats.
        for (int i = 1; i < ys.Length; i++)
            Assert.Equal(TasksGeneralWindow.RowStep, ys[i - 1] - ys[i], 2);

        // State table: not complete, complete, reward button, coins.
        var byState = new Dictionary<int, (bool, bool, bool, bool)>
        {
            // The coins label is hidden only in state 1, where the reward button is shown and the
            // amount appears in the "Забрать 200" text instead.
            [0] = (true, false, false, true),
            [1] = (false, true, true, false),
            [2] = (false, true, false, true),
        };
        foreach (var row in window.tgss)
        {
            var p = row.taskGeneralProcess!;
            Assert.Equal(byState[p.state], (row.NotComplete!.ActiveSelf, row.Complete!.ActiveSelf, row.GetRewardButton!.ActiveSelf, row.CoinsCount!.ActiveSelf));
            // The level picks one of three backs, and the other two must be off.
            Assert.Equal((p.level == 1, p.level == 2, p.level == 3), (row.Back1!.ActiveSelf, row.Back2!.ActiveSelf, row.Back3!.ActiveSelf));
        }
        var level = window.tgss[0];
        // The %d in the description is replaced by the goal, 10, not by the value, 15.
        Assert.Equal("Достигните уровня 10", level.description!.text!.Text);
        // Progress above the goal shows the goal reached, never more.
        Assert.Equal("Выполнено: 10 из 10", level.progress!.text!.Text);
        Assert.Equal("Забрать 200", level.coinsRewardComplete!.text!.Text);
        Assert.Same(TasksGeneralWindowLayout.Pictures[4], level.icon!.Sprite);
        // A number past the client's own list: the server's description and the common picture.
        var unknown = window.tgss[2];
        Assert.Equal("Новое достижение", unknown.description!.text!.Text);
        Assert.Same(TasksGeneralWindowLayout.Trophy, unknown.icon!.Sprite);
    }

    [Fact]
    public void The_general_tasks_button_pulses_only_while_a_reward_waits()
    {
        var home = Home();
        var button = home.SceneObject.Transform.Find("TasksGeneralButton")!;
        var animator = button.SceneObject.GetComponent<TasksGeneralButtonAnimator>()!;
        var model = GameManager.Instance.model;
        model.haveGeneralReward = false;
        // Taken after the flag is cleared, as the scale to compare with when no reward waits.
        var still = button.LocalScale;
        Host.StepSeconds(0.4f);
        Assert.Equal(still, button.LocalScale);

        model.haveGeneralReward = true;
        Host.StepSeconds(0.3f);
        // The expected scale is worked out from the animator's own t, so the test does not depend
        // on how many frames fit into 0.3 seconds.
        var pulse = TasksGeneralButtonAnimator.Scale(animator.t);
        Assert.Equal(new Vector3(pulse, pulse, 1), button.LocalScale);
        // Guards the check above: if the pulse stood at the resting scale, a button that never
        // moved would pass too.
        Assert.NotEqual(still.X, pulse, 3);
        Assert.Equal(1.55f * 1.2f, TasksGeneralButtonAnimator.Scale(0.25f), 4);

        model.haveGeneralReward = false;
        // When the reward is gone the button stops where it is; it is not put back to its resting
        // scale.
        var held = button.LocalScale;
        Host.StepSeconds(0.3f);
        Assert.Equal(held, button.LocalScale);
    }

    [Fact]
    public void The_client_s_achievement_texts_are_the_server_s_in_the_same_order()
    {
        // Reads the text file that was copied next to the test program. Order matters as much as
        // wording, since a task's number picks its text by position: one entry out of place would
        // put wrong texts on the rows.
        var text = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", "text", AchiveDictionary.ResourceName + ".txt"));
        Assert.Equal(Brigade.Server.Game.Achievements.Descriptions, AchiveDictionary.Split(text));
    }
}
