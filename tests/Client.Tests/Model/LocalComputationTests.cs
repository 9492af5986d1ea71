/*
 * Checks what the model computes on its own, without a request to a server: timers, deck size,
 * free arena battles, ads, tutorial steps and which cities and areas are open. Each test builds
 * its model from a ModelWorld, whose clock moves only when told to and whose log can be read back.
 * Timer tests mostly start from Synced, which pairs a server time with the current device time.
 * From then on the model estimates the server's present as that server time plus the device
 * seconds since passed.
 */
using GameModel;

namespace Brigade.Client.Tests.Model;

public sealed class LocalComputationTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each case, so clock and log start fresh and the checks on
    /// log lines are not disturbed by other tests.
    /// </summary>
    readonly ModelWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>A model whose "state" arrived at the current device time with the given server clock.</summary>
    GameModel.Model Synced(int servertime = 1_000_000, User? user = null)
    {
        var model = _world.NewModel(user ?? new User());
        model.state = new ServerState { servertime = servertime };
        // Stamping the load with the current clock makes the elapsed time zero, so the estimated
        // server time equals servertime until a test advances the clock.
        model.unixTimestampLoad = (int)_world.Clock.Seconds;
        return model;
    }

    /// <summary>
    /// Positions open at levels 3, 5 and 8, and the cases sit on both sides of each step. At level
    /// 8 the deck has its full five positions, and 0 means that no further level opens one.
    /// </summary>
    [Theory]
    [InlineData(0, 2, 3)]
    [InlineData(2, 2, 3)]
    [InlineData(3, 3, 5)]
    [InlineData(4, 3, 5)]
    [InlineData(5, 4, 8)]
    [InlineData(7, 4, 8)]
    [InlineData(8, 5, 0)]
    [InlineData(30, 5, 0)]
    public void Deck_size_and_the_level_that_opens_the_next_position(int level, int size, int opens)
    {
        var model = _world.NewModel(new User { level = level });
        Assert.Equal(size, model.deckSize());
        Assert.Equal(opens, model.openCellLevel());
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(6, false)]
    [InlineData(12, false)]
    [InlineData(1, true)]
    [InlineData(13, true)]
    public void Generals_cannot_be_upgraded(int type, bool can) => Assert.Equal(can, _world.NewModel().canUpgradeCard(type));

    [Fact]
    public void Remain_counts_from_the_estimated_server_now()
    {
        var model = Synced(servertime: 1_000_000);
        Assert.Equal(100, model.remain(1_000_100));
        // After 30 seconds the estimated server time is 1,000,030, which leaves 70 of the 100
        // seconds.
        _world.Clock.Advance(30);
        Assert.Equal(70, model.remain(1_000_100));
        // remain itself is not clamped: a moment already past gives a negative number. The timers
        // built on it stop at zero.
        Assert.Equal(-30, model.remain(1_000_000));

        // Without a state there is no server time to count from, and the answer is 0 whatever the
        // moment.
        var unsynced = _world.NewModel();
        Assert.Equal(0, unsynced.remain(1_000_100));
    }

    [Fact]
    public void Before_the_first_state_reply_of_a_process_the_timers_read_zero()
    {
        var model = _world.NewModel(new User { backpackTime = 1_000_500, proTimeout = 1_000_900 });
        // The state is set but unixTimestampLoad is not, so the whole device clock counts as
        // elapsed time. Every moment then looks long past: the timers read zero, and the free
        // backpack and the free arena battle are available.
        model.state = new ServerState { servertime = 1_000_000, arenaDropMoment = 1_000_700 };
        Assert.True(model.remain(1_000_500) < -1_000_000);
        Assert.Equal((0, 0, true, true), (model.remainBackpackTime(), model.remainProTime(), model.canGetFreeBackpack(), model.freeArena()));
    }

    /// <summary>
    /// For positive times this equals whole days plus one: 86,399 seconds give 0 + 1 = 1 and 86,400
    /// give 1 + 1 = 2. Zero or less gives 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(-5, 0)]
    [InlineData(1, 1)]
    [InlineData(86399, 1)]
    [InlineData(86400, 2)]
    [InlineData(86401, 2)]
    [InlineData(3 * 86400, 4)]
    public void Premium_days_left_round_up_and_count_the_current_day(int secondsLeft, int days)
    {
        var model = Synced(servertime: 1_000_000, user: new User { proTimeout = 1_000_000 + secondsLeft });
        Assert.Equal(Math.Max(secondsLeft, 0), model.remainProTime());
        Assert.Equal(days, model.remainProDays());
    }

    /// <summary>
    /// A battle is free once the drop moment is past, or when the last battle lies more than 43,200
    /// seconds before the drop, or with fewer than three battles today. The second and third cases
    /// differ by one second around that limit: a gap of exactly 43,200 is not enough, 43,201 is.
    /// </summary>
    [Theory]
    [InlineData(-1, 0, 5, true)]           // drop moment already past
    [InlineData(500, 500 - 43200, 3, false)]
    [InlineData(500, 500 - 43201, 3, true)]
    [InlineData(500, 400, 2, true)]
    [InlineData(500, 400, 3, false)]
    public void Free_arena_battles(int dropIn, int lastBattleFromNow, int todayBattles, bool free)
    {
        const int now = 1_000_000;
        var model = Synced(servertime: now, user: new User { lastBattleMoment = now + lastBattleFromNow, todayBattles = todayBattles });
        model.state!.arenaDropMoment = now + dropIn;
        Assert.Equal(free, model.freeArena());
    }

    /// <summary>
    /// 200,000 - 113,600 is exactly 86,400 seconds and still in time; one second more times out.
    /// </summary>
    [Theory]
    [InlineData(200_000, 113_600, false)]
    [InlineData(200_000, 113_599, true)]
    public void Arena_award_times_out_a_day_after_the_result(int awardMoment, int resultMoment, bool timedOut)
    {
        var model = Synced(user: new User { arenaResult = new ArenaResult { timeout = resultMoment } });
        model.state!.arenaAwardMoment = awardMoment;
        Assert.Equal(timedOut, model.arenaAwardTimeout());
    }

    [Fact]
    public void Timers_never_go_below_zero()
    {
        var model = Synced(servertime: 1_000_000, user: new User
        {
            backpackTime = 1_000_050,
            tasks = [new GameModel.Task { timeout = 1_000_010 }, new GameModel.Task { timeout = 999_000 }],
        });
        model.state!.arenaAwardMoment = 1_000_020;
        Assert.Equal((50, 10, 0, 20, false), (model.remainBackpackTime(), model.remainTaskTime(0), model.remainTaskTime(1), model.remainArenaReward(), model.canGetFreeBackpack()));
        // Sixty seconds outlast every remaining timer: the 50 of the backpack, the 10 of the task
        // and the 20 of the arena reward.
        _world.Clock.Advance(60);
        Assert.Equal((0, 0, 0, true), (model.remainBackpackTime(), model.remainTaskTime(0), model.remainArenaReward(), model.canGetFreeBackpack()));
    }

    [Fact]
    public void Ads_are_never_shown_on_the_first_two_calls_of_a_process()
    {
        // The ad pause ended 1,000 seconds ago, so only the count of calls can hold ads back here.
        var model = Synced(servertime: 1_000_000, user: new User { adsDisableTimeout = 999_000 });
        Assert.Equal([false, false, true, true], Enumerable.Range(0, 4).Select(_ => model.adsEnabled()));
        Assert.Equal(4, model.noAdsCounter);
        // The line is logged on all four calls, including the two that answer false.
        Assert.Equal(4, _world.Log.Count(line => line == "adsDisableTimeout: -1000"));
    }

    [Theory]
    [InlineData(false, 999_999, true)]
    [InlineData(false, 1_000_000, false)]   // remain 0 is not yet past
    [InlineData(false, 1_500_000, false)]
    [InlineData(true, 999_000, false)]
    public void Ads_need_the_global_switch_on_and_the_players_ad_pause_over(bool noAds, int disabledUntil, bool shown)
    {
        var model = Synced(servertime: 1_000_000, user: new User { adsDisableTimeout = disabledUntil });
        model.state!.noAds = noAds;
        // Two calls are used up first, because they answer false whatever the rules say; only the
        // third shows the condition under test.
        model.adsEnabled();
        model.adsEnabled();
        Assert.Equal(shown, model.adsEnabled());
    }

    /// <summary>
    /// The reported step is never below 1, and the next one counts from the reported value: -3
    /// reports 1 and moves on to 2.
    /// </summary>
    [Theory]
    [InlineData(-3, 1, 2)]
    [InlineData(0, 1, 2)]
    [InlineData(1, 1, 2)]
    [InlineData(4, 4, 5)]
    public void Tutorial_counters(int step, int reported, int next)
    {
        var model = _world.NewModel();
        model.tutorialScene = step;
        Assert.Equal(reported, model.getTutorialScene());
        model.nextTutorialScene();
        Assert.Equal(next, model.tutorialScene);
        // The log carries the raw step, so -3 appears there although 1 is reported.
        Assert.Equal("Номер сцены" + step, _world.Log[^1]);
        model.restartTutorial();
        Assert.Equal(1, model.tutorialScene);
    }

    /// <summary>
    /// Each array is one city and each number the stars of one area; all the cities go into a
    /// single campaign.
    /// </summary>
    static User WithStars(params int[][] cities) => new() { campaigns = [[.. cities.Select(c => c.ToList())]] };

    /// <summary>
    /// The third case has seven stars in the city before, yet only one on its last area, so the
    /// next city stays closed. Index 0 has no city before it and is open, as is -1.
    /// </summary>
    public static TheoryData<int[][], int, bool> CityCases => new()
    {
        { [[0, 0, 0]], 0, true },
        { [[0, 0, 0], [0, 0, 0]], 1, false },
        { [[3, 3, 1], [0, 0, 0]], 1, false },
        { [[0, 0, 2], [0, 0, 0]], 1, true },
        { [[0, 0, 0], [1, 0, 0]], 1, true },
        { [[0, 0, 0]], -1, true },
    };

    [Theory]
    [MemberData(nameof(CityCases))]
    public void A_city_opens_with_stars_of_its_own_or_two_stars_on_the_last_area_before_it(int[][] cities, int city, bool open) =>
        Assert.Equal(open, _world.NewModel(WithStars(cities)).canClickCityButton(city));

    /// <summary>
    /// An area is open while it has fewer than three stars and either has a star already or follows
    /// an area with at least two. For the first area of a later city, the one before is the last
    /// area of the previous city. The very first area needs nothing before it.
    /// </summary>
    public static TheoryData<int[][], int, int, bool> AreaCases => new()
    {
        { [[0, 0, 0]], 0, 0, true },
        { [[3, 0, 0]], 0, 0, false },
        { [[1, 0, 0]], 0, 1, false },
        { [[2, 0, 0]], 0, 1, true },
        { [[2, 1, 0]], 0, 1, true },
        { [[2, 3, 0]], 0, 1, false },
        { [[0, 0, 1], [0, 0, 0]], 1, 0, false },
        { [[0, 0, 2], [0, 0, 0]], 1, 0, true },
        { [[0, 0, 0], [1, 0, 0]], 1, 0, true },
    };

    [Theory]
    [MemberData(nameof(AreaCases))]
    public void The_maps_area_rule(int[][] cities, int city, int area, bool open)
    {
        var model = _world.NewModel(WithStars(cities));
        // AreaOpen receives only the area and takes the city from selectedCity, which must
        // therefore be set first.
        model.selectedCity = city;
        Assert.Equal(open, model.AreaOpen(area));
        // A finished tutorial (which reports step 1), one never begun and one passed leave the map's rule alone;
        // a step under way opens every area, a liberated one too.
        foreach (var (step, running) in new[] { (-1, false), (0, false), (GameModel.Model.TUTORIAL_LAST_STEP, false), (25, true) })
        {
            model.tutorialScene = step;
            Assert.Equal(running || open, model.canClickAreaButton(area));
        }
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 2)]
    public void Selecting_a_level_caps_it_at_the_third_difficulty(int stars, int level)
    {
        // Only city 1, area 1 carries the stars, so reading another position would give 0. The
        // star count becomes the level index, capped at 2: three stars still select level 2.
        var model = _world.NewModel(WithStars([0, 0], [0, stars]));
        model.selectedCity = 1;
        model.selectedArea = 1;
        model.selectLevel();
        Assert.Equal(level, model.selectedLevel);
    }

    [Fact]
    public void Editing_a_card_takes_the_rules_card_or_a_new_one()
    {
        var model = _world.NewModel();
        var existing = new CardType { id = 0 };
        model.rules.cardTypes = [existing];
        model.editCard(0);
        // The same instance is expected, not a copy, so edits act on the card in the rules.
        Assert.Same(existing, model.getCurrentEditorCard());
        model.editCard(-1);
        Assert.True(model.getCurrentEditorCard()!.isNewCard());
    }

    /// <summary>
    /// A single task in state 1 is enough, wherever it stands in the list; an empty list means
    /// nothing is waiting.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 2 }, false)]
    [InlineData(new[] { 0, 1, 2 }, true)]
    [InlineData(new int[0], false)]
    public void A_general_reward_waits_while_some_task_has_state_one(int[] states, bool waiting)
    {
        var model = _world.NewModel();
        model.tasksGeneral = [.. states.Select(s => new TaskGeneralProcess { state = s })];
        model.updateHaveGeneralReward();
        Assert.Equal(waiting, model.haveGeneralReward);
    }
}
