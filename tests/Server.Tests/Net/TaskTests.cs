/*
 * Plays against a test server through client requests and checks two kinds of reward: daily tasks,
 * which stand in five places, and achievements, which are claimed level by level. Each test starts
 * its own server and connects as one device. Progress comes either from real requests or from
 * direct edits of the player's record, which need the userID taken from a hello. DoEverythingAsync
 * combines the arena and campaign helpers to move the daily tasks. Waits are measured on the
 * server's adjustable clock, which the arena helper also advances, so the order of steps matters.
 */
using GameModel;
using GameTask = GameModel.Task;

namespace Brigade.Server.Tests.Net;

public sealed class TaskTests
{
    /// <summary>
    /// GameTask is the model's task; plain Task in this class is what the async methods return.
    /// </summary>
    private static List<GameTask> Tasks(string reply) => ServerFixture.Read<List<GameTask>>(reply);

    /// <summary>Fights arena battles until the player has won <paramref name="wins"/> more; the clock moves past the daily limit.</summary>
    private static async Task WinArenaAsync(ServerFixture server, GameClient client, int userId, int wins)
    {
        // The counter fought grows with each battle while wins falls only on a victory, so a run
        // of losses ends at the guard below instead of looping forever.
        for (var fought = 0; wins > 0; fought++)
        {
            Assert.True(fought < 200, "no arena win in 200 battles");
            // The clock moves before battles 0, 3, 6 and so on: seven battles advance it by 36
            // hours, and even a single battle by 12.
            if (fought % 3 == 0)
                server.Clock.Advance(TimeSpan.FromHours(12));
            // Lost battles still pay experience, and the arena's armies grow with the level: stay a beginner.
            await server.EditPlayerAsync(userId, u => (u.exp, u.level) = (0, 1));
            var battle = ServerFixture.Read<Battle>(await client.AskAsync("battle", "0/1/2/-1/-1/-1/"));
            // The last action of the battle decides: code 3 counts as a win, and any other code
            // leaves the number of wins still needed unchanged.
            if (battle.actions![^1].action == 3)
                wins--;
        }
    }

    /// <summary>
    /// Adds up the three nested levels, campaign, city and area: one campaign with the cities [2,
    /// 1] and [3] gives 6.
    /// </summary>
    private static int Stars(User u) => u.campaigns!.Sum(c => c.Sum(city => city.Sum()));

    /// <summary>Fights the first open campaign area until the player's stars grow.</summary>
    private static async Task EarnStarAsync(GameClient client)
    {
        var before = Stars(ServerFixture.Read<User>(await client.AskAsync("hello")));
        for (var i = 0; i < 200; i++)
        {
            // The record is read anew on each pass, so a star won in one battle is noticed here on
            // the next pass, and the search below works on current campaign data.
            var u = ServerFixture.Read<User>(await client.AskAsync("hello"));
            if (Stars(u) > before)
                return;
            // Walks campaigns, then cities, then areas in index order and takes the first open
            // one; First throws if no area is open.
            var where = Enumerable.Range(0, u.campaigns!.Count)
                .SelectMany(c => Enumerable.Range(0, u.campaigns[c].Count).SelectMany(city =>
                    Enumerable.Range(0, u.campaigns[c][city].Count).Select(area => (c, city, area))))
                .First(x => Game.GameService.AreaOpen(u.campaigns[x.c], x.city, x.area));
            await client.AskAsync("battle_campaign", $"{where.c}/{where.city}/{where.area}/0/1/2/-1/-1/-1");
        }
        Assert.Fail("no campaign star in 200 battles");
    }

    /// <summary>Does once what every kind of task counts.</summary>
    /// <param name="realStar">Earn the star in battle; otherwise it is written into the record, for a player
    /// whose next open area may be beyond a beginner's deck.</param>
    private static async Task DoEverythingAsync(ServerFixture server, GameClient client, int userId, bool realStar = true)
    {
        // The arena's armies grow with the player's level; a beginner's deck wins against a beginner's army.
        await server.EditPlayerAsync(userId, u => (u.backpacks, u.exp, u.level) = (u.backpacks + 1, 0, 1));
        Assert.NotEqual(-1, ServerFixture.Read<BackpackResult>(await client.AskAsync("openBackpack")).result);
        // The name follows the clock, so it can differ between calls once time has moved: 12345
        // seconds gives Name345.
        Assert.Equal("OK", await client.AskAsync("updateName", "Name" + server.Clock.Seconds % 1000));
        await WinArenaAsync(server, client, userId, 3);
        // WinArenaAsync resets experience and level before each battle but not after the last one,
        // so what that battle paid is removed here before the campaign fight.
        await server.EditPlayerAsync(userId, u => (u.exp, u.level) = (0, 1));
        if (realStar)
            await EarnStarAsync(client);
        else
            await server.EditPlayerAsync(userId, u => u.campaigns![1][0][0]++);
    }

    /// <summary>
    /// Follows the five places from untouched to paid. The local gold total is raised by each
    /// expected payment and compared with the replies, then with the player's record at the end.
    /// </summary>
    [Fact]
    public async Task Five_places_count_what_the_player_really_does_and_pay_once_each()
    {
        await using var server = await ServerFixture.StartAsync();
        await using var client = await server.ConnectAsync("device-tasks");
        var start = Tasks(await client.AskAsync("getTasks"));
        Assert.Equal([1, 2, 3, 4, 5], start.Select(t => t.type));
        Assert.All(start, t => Assert.Equal((0, 0), (t.value, t.timeout)));
        Assert.All(start, t => Assert.NotEmpty(t.description));

        // Nothing is done yet: no place pays.
        Assert.Equal(-1, ServerFixture.Read<TasksReward>(await client.AskAsync("getTasksReward2", "0")).taskNumber);

        // Signing up happens here because DoEverythingAsync does not do it, and all five starting
        // tasks must be complete below.
        Assert.Equal("OK", await client.AskAsync("singup", """{"name":"tasks@example.org","pass":"secret-1"}"""));
        var userId = ServerFixture.Read<User>(await client.AskAsync("hello")).userID;
        await DoEverythingAsync(server, client, userId);
        var done = Tasks(await client.AskAsync("getTasks"));
        Assert.All(done, t => Assert.True(t.complete(), $"task {t.type}: {t.value} of {t.need}"));

        // All five done at once pays the day's bonus, once.
        var gold = ServerFixture.Read<User>(await client.AskAsync("hello")).gold;
        // The bonus is claimed before any single place is paid, while all five tasks still stand
        // complete; paying a place puts a new task there.
        var bonus = ServerFixture.Read<TasksReward>(await client.AskAsync("getTasksReward"));
        Assert.Equal((Game.DailyTasks.AllDoneGold, gold + Game.DailyTasks.AllDoneGold), (bonus.goldDelta, bonus.gold));
        // The pattern always matches and only names the reply, so both fields come from one
        // request. A refused bonus reports gold as 0, not the player's balance.
        Assert.Equal((0, 0), (ServerFixture.Read<TasksReward>(await client.AskAsync("getTasksReward")) is var again ? (again.goldDelta, again.gold) : default));
        gold += Game.DailyTasks.AllDoneGold;

        for (var place = 0; place < 5; place++)
        {
            var reward = ServerFixture.Read<TasksReward>(await client.AskAsync("getTasksReward2", place.ToString()));
            Assert.Equal(place, reward.taskNumber);
            // The list done was read before any payment, so it still holds the type of the
            // finished task and not that of its successor.
            Assert.Equal(Game.DailyTasks.Reward(done[place].type), reward.goldDelta);
            gold += reward.goldDelta;
            Assert.Equal(gold, reward.gold);
            // Exact equality works because nothing in this loop advances the server's clock
            // between the payment and the check.
            Assert.Equal(server.Clock.Seconds + Game.DailyTasks.Wait, reward.task!.timeout);
            Assert.Contains(reward.task.type, new[] { 3, 4, 5 });
            // The same place cannot pay twice.
            Assert.Equal(-1, ServerFixture.Read<TasksReward>(await client.AskAsync("getTasksReward2", place.ToString())).taskNumber);
        }
        Assert.Equal(gold, ServerFixture.Read<User>(await client.AskAsync("hello")).gold);
    }

    /// <summary>
    /// Place 1 is paid first, then work is done during its wait, and finally the same work is done
    /// after the wait. Only the last part may raise the new task's value.
    /// </summary>
    [Fact]
    public async Task What_is_done_while_a_place_waits_does_not_count_for_its_new_task()
    {
        await using var server = await ServerFixture.StartAsync();
        await using var client = await server.ConnectAsync("device-wait");
        await client.AskAsync("getTasks");
        Assert.Equal("OK", await client.AskAsync("updateName", "Первый"));
        var reward = ServerFixture.Read<TasksReward>(await client.AskAsync("getTasksReward2", "1"));
        Assert.Equal(1, reward.taskNumber);
        var userId = ServerFixture.Read<User>(await client.AskAsync("hello")).userID;

        // Arena battles move the clock by 12 hours per three battles, beyond the wait; so do the rest first.
        await server.EditPlayerAsync(userId, u => u.backpacks++);
        await client.AskAsync("openBackpack");
        await EarnStarAsync(client);
        var waiting = Tasks(await client.AskAsync("getTasks"))[1];
        // A backpack and a campaign star came in during the wait, yet the waiting task still shows
        // zero.
        Assert.Equal(0, waiting.value);

        server.Clock.Advance(TimeSpan.FromSeconds(Game.DailyTasks.Wait));
        // The end of the wait must not credit earlier work afterwards either, so the value is read
        // again before anything new is done.
        Assert.Equal(0, Tasks(await client.AskAsync("getTasks"))[1].value);
        await DoEverythingAsync(server, client, userId, realStar: false);
        // The new task may be one of several types, so every kind of work was done and the check
        // asks for some progress, not completion.
        Assert.True(Tasks(await client.AskAsync("getTasks"))[1].value > 0);
    }

    /// <summary>
    /// Valid places run from 0 to 4, so 5 is the first one past the end and -1 lies just before the
    /// start, while x is no number. Each must get an ordinary refusal reply.
    /// </summary>
    [Theory]
    [InlineData("5")]
    [InlineData("-1")]
    [InlineData("x")]
    [InlineData("")]
    public async Task A_place_that_does_not_exist_pays_nothing(string body)
    {
        await using var server = await ServerFixture.StartAsync();
        await using var client = await server.ConnectAsync("device-noplace");
        var reward = ServerFixture.Read<TasksReward>(await client.AskAsync("getTasksReward2", body));
        Assert.Equal((-1, 0, 0), (reward.taskNumber, reward.goldDelta, reward.gold));
    }

    [Fact]
    public async Task Achievements_pay_each_of_their_three_levels_once()
    {
        await using var server = await ServerFixture.StartAsync();
        await using var client = await server.ConnectAsync("device-achieve");
        var list = ServerFixture.Read<List<TaskGeneralProcess>>(await client.AskAsync("getTasksGeneral"));
        // Ids equal list positions, which is why the entry at index 0 can be claimed with the body
        // 0 further down.
        Assert.Equal(Enumerable.Range(0, list.Count), list.Select(t => t.id));
        Assert.All(list, t => Assert.Equal(1, t.level));
        var wins = list[0];
        Assert.Equal(TaskGeneralProcess.TASK_GENERAL_STATE_NOT_COMPLETE, wins.state);

        var user = ServerFixture.Read<User>(await client.AskAsync("hello"));
        var refused = ServerFixture.Read<TasksReward>(await client.AskAsync("getTaskGeneralReward", "0"));
        // Unlike a refused daily place, a refused achievement reports the player's real balance
        // beside a zero payment.
        Assert.Equal((0, user.gold), (refused.goldDelta, refused.gold));

        var paid = user.gold;
        var goals = new List<int>();
        for (var level = 1; level <= 3; level++)
        {
            var entry = ServerFixture.Read<List<TaskGeneralProcess>>(await client.AskAsync("getTasksGeneral"))[0];
            Assert.Equal(level, entry.level);
            goals.Add(entry.goal);
            // Wins are set to exactly the goal, which shows that reaching it is enough. The entry
            // is then read again to see its new state.
            await server.EditPlayerAsync(user.userID, u => u.wins = entry.goal);
            entry = ServerFixture.Read<List<TaskGeneralProcess>>(await client.AskAsync("getTasksGeneral"))[0];
            Assert.Equal(TaskGeneralProcess.TASK_GENERAL_STATE_HAVE_REWARD, entry.state);
            var reward = ServerFixture.Read<TasksReward>(await client.AskAsync("getTaskGeneralReward", "0"));
            paid += entry.coins;
            Assert.Equal((entry.coins, paid), (reward.goldDelta, reward.gold));
            // The second claim finds wins still at the old goal, below the next level's higher
            // one, so it pays nothing; after level three no level is left.
            Assert.Equal(0, ServerFixture.Read<TasksReward>(await client.AskAsync("getTaskGeneralReward", "0")).goldDelta);
        }
        Assert.True(goals[0] < goals[1] && goals[1] < goals[2]);
        Assert.Equal(TaskGeneralProcess.TASK_GENERAL_STATE_COMPLETE, ServerFixture.Read<List<TaskGeneralProcess>>(await client.AskAsync("getTasksGeneral"))[0].state);
        Assert.Equal(paid, ServerFixture.Read<User>(await client.AskAsync("hello")).gold);
        Assert.Equal(0, ServerFixture.Read<TasksReward>(await client.AskAsync("getTaskGeneralReward", "99")).goldDelta);
    }

    [Fact]
    public async Task Achievements_count_what_the_player_does()
    {
        await using var server = await ServerFixture.StartAsync();
        await using var client = await server.ConnectAsync("device-counts");
        var id = ServerFixture.Read<User>(await client.AskAsync("hello")).userID;
        await server.EditPlayerAsync(id, u => (u.gold, u.backpacks) = (10_000, 1));
        // This baseline is read after the edit above, so the granted gold and backpack cannot pass
        // for progress.
        var before = ServerFixture.Read<List<TaskGeneralProcess>>(await client.AskAsync("getTasksGeneral"));

        Assert.Equal("OK", await client.AskAsync("upgrade", "cards/1"));
        await client.AskAsync("openBackpack");
        await client.AskAsync("battle", "0/1/2/-1/-1/-1/");
        var after = ServerFixture.Read<List<TaskGeneralProcess>>(await client.AskAsync("getTasksGeneral"));
        // Zip pairs entries by position, the later list first, and keeps the descriptions whose
        // value rose. The texts are templates with %d left unfilled, so they can be matched
        // literally.
        var grown = after.Zip(before).Where(pair => pair.First.value > pair.Second.value).Select(pair => pair.First.description).ToList();
        Assert.Contains("Улучшите %d карт", grown);
        Assert.Contains("Откройте %d рюкзаков", grown);
        Assert.Contains("Проведите %d боёв", grown);
    }
}
