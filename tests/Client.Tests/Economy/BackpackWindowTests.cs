/*
 * Checks how a backpack is received, opened and shown, and how the free one is timed.
 * PrizeCloudTests tries the pure rule that places prizes in clouds, with no scene or server.
 * BackpackWindowTests starts a new EconomyHarness for each test, acts through the home screen's
 * windows, and compares the client's model with the record the server returns on a separate
 * connection. Opening takes a fixed order of taps, which OpenOne and TapThroughCards wrap: open
 * and wait for the answer, then the cards, then the summary. Time passes only through the
 * harness's clock or by moving the player's backpackTime.
 */
using Brigade.Client.Tests.Net;
using Brigade.Wire.Json;
using GameModel;

namespace Brigade.Client.Tests.Economy;

/// <summary>The prize clouds: which cloud shows which prize, by how many kinds the backpack gave.</summary>
public sealed class PrizeCloudTests
{
    static readonly BackPuckPrize? None = null;

    /// <summary>
    /// Three kinds fill all the clouds, with premium on top. Two kinds go left and right in the
    /// order experience, gold, premium, so (0, 20, 2) puts gold left and premium right. A single
    /// kind takes the upper cloud alone.
    /// </summary>
    public static TheoryData<int, int, int, BackPuckPrize?, BackPuckPrize?, BackPuckPrize?> Fillings => new()
    {
        // experience, gold, premium → left, up, right
        { 30, 20, 2, new(BackPuckPrize.PrizeType.Exp, 30), new(BackPuckPrize.PrizeType.VIP, 2), new(BackPuckPrize.PrizeType.Gold, 20) },
        { 30, 20, 0, new(BackPuckPrize.PrizeType.Exp, 30), None, new(BackPuckPrize.PrizeType.Gold, 20) },
        { 0, 20, 2, new(BackPuckPrize.PrizeType.Gold, 20), None, new(BackPuckPrize.PrizeType.VIP, 2) },
        { 30, 0, 2, new(BackPuckPrize.PrizeType.Exp, 30), None, new(BackPuckPrize.PrizeType.VIP, 2) },
        { 0, 20, 0, None, new(BackPuckPrize.PrizeType.Gold, 20), None },
        { 0, 0, 2, None, new(BackPuckPrize.PrizeType.VIP, 2), None },
        { 0, 0, 0, None, None, None },
        // A negative amount is no prize.
        { -5, 20, 0, None, new(BackPuckPrize.PrizeType.Gold, 20), None },
    };

    /// <summary>
    /// Expected and returned prizes are separately made, so this comparison needs BackPuckPrize to
    /// compare by value.
    /// </summary>
    [Theory]
    [MemberData(nameof(Fillings))]
    public void Prizes_go_to_the_clouds_by_their_number(int exp, int gold, int premium, BackPuckPrize? left, BackPuckPrize? up, BackPuckPrize? right) =>
        Assert.Equal((left, up, right), BackPuckController.Clouds(exp, gold, premium));
}

/// <summary>The backpack window, the free backpack and its countdown on the home screen, against the in-process server.</summary>
[Collection(NetCollection.Name)]
public sealed class BackpackWindowTests : IDisposable
{
    readonly EconomyHarness _game = new();

    public void Dispose() => _game.Dispose();

    GameModel.Model Model => _game.Model;

    /// <summary>Opens the backpack on show and waits for the server's answer.</summary>
    void OpenOne()
    {
        var window = _game.Backpacks;
        Assert.False(window._backpack!._isOpened);
        window.Click();
        // The click itself must raise blocked; otherwise the wait below would end before the
        // answer had come.
        Assert.True(window.blocked);
        _game.StepUntil(() => !window.blocked, "the opened backpack");
        Assert.True(window._backpack._isOpened);
    }

    /// <summary>Taps through the cards of the opened backpack, checking each is the server's card, then past the summary.</summary>
    void TapThroughCards()
    {
        var window = _game.Backpacks;
        var result = Model.backpackResult!;
        // A result without a card list counts as one with no cards.
        var cards = result.cards ?? [];
        // Each card takes one tap, then the summary one and leaving one: two cards need four taps.
        // Without cards there is no summary, and a single tap leaves.
        for (int i = 0; i < cards.Count; i++)
        {
            window.Click();
            Assert.True(window.cardView!.SceneObject.ActiveSelf);
            Assert.Equal(cards[i].id, window.cardView.cardID);
            // The prize clouds belong to the moment of opening and must be gone from the first
            // card on.
            Assert.False(window.leftCloud!.SceneObject.ActiveSelf || window.upCloud!.SceneObject.ActiveSelf || window.rightCloud!.SceneObject.ActiveSelf);
        }
        if (cards.Count > 0)
        {
            window.Click();
            Assert.True(window.summary!.ActiveSelf);
            Assert.Equal(cards.Count, window.summaryCards.Count(c => c.SceneObject.ActiveSelf));
        }
        window.Click();
    }

    [Fact]
    public void The_free_backpack_is_taken_when_its_time_is_out_and_not_before()
    {
        var timer = _game.Timer;
        timer.Redraw();
        // A new player's free backpack is ready at once.
        Assert.Equal((true, false), (timer.newBackpack!.ActiveSelf, timer.text!.SceneObject.ActiveSelf));
        Assert.Equal(1, Model.user!.backpacks);

        _game.Home.OpenFreeBackpackWindow();
        var free = _game.Free;
        Assert.True(free.SceneObject.ActiveSelf);
        _game.StepUntil(() => !free.blocked, "the free backpack");
        var period = Model.rules.commonParams!.freeBackpackTimer;
        // The player starts with one backpack, so the free one makes two, in the model and on the
        // window's counter alike.
        Assert.Equal((2, "2", "Бесплатный рюкзак получен!"), (Model.user.backpacks, free.Count[0].Text, free.status!.Text));
        Assert.Equal((2, Model.user.backpackTime), (_game.Stored().backpacks, _game.Stored().backpackTime));
        Assert.Equal("2", _game.Home.backpacksText!.Text);
        // The exact match relies on the clock standing still while frames are stepped.
        Assert.Equal(period, Model.remainBackpackTime());
        free.CloseWindow();

        timer.Redraw();
        Assert.Equal((false, true, Countdown.Format(period)), (timer.newBackpack.ActiveSelf, timer.text.SceneObject.ActiveSelf, timer.text.Text));

        // Before its time the window stays shut and asks the server nothing.
        _game.World.Clock.Advance(period - 1);
        _game.Home.OpenFreeBackpackWindow();
        // A request would hold the channel right after the call, so isInUse being false shows that
        // none was sent.
        Assert.Equal((false, false, 2), (free.SceneObject.ActiveSelf, GameServer.isInUse, Model.user.backpacks));
        Assert.Equal(2, _game.Stored().backpacks);
        timer.Redraw();
        Assert.Equal("00:00:01", timer.text.Text);

        // Its time come, the next one is taken and the countdown starts again.
        _game.World.Clock.Advance(1);
        timer.Redraw();
        Assert.True(timer.newBackpack.ActiveSelf);
        _game.Home.OpenFreeBackpackWindow();
        _game.StepUntil(() => !free.blocked, "the second free backpack");
        Assert.Equal((3, 3), (Model.user.backpacks, _game.Stored().backpacks));
        // No Redraw comes before this check: the timer has to have taken up the new time without
        // the test's help.
        Assert.False(timer.newBackpack.ActiveSelf);
    }

    [Theory]
    [InlineData(3605, "01:00:05")]
    [InlineData(25 * 3600, "25:00:00")]
    [InlineData(59, "00:00:59")]
    public void The_countdown_reads_hours_minutes_and_seconds_with_hours_past_a_day(int left, string shown)
    {
        var user = Model.user!;
        // Moves the due time by the difference between the wanted and the present remainder. If 10
        // seconds were left and 59 are wanted, it moves by 49. This relies on remain() changing
        // one for one with the time it is given.
        user.backpackTime += left - Model.remain(user.backpackTime);
        var timer = _game.Timer;
        // The display follows the model once a second by itself.
        _game.Host.Step(70);
        Assert.Equal((shown, false, true), (timer.text!.Text, timer.newBackpack!.ActiveSelf, timer.glow!.ActiveSelf));
    }

    [Fact]
    public void The_countdown_says_nothing_until_the_servers_state_is_known()
    {
        var timer = _game.Timer;
        var state = Model.state;
        // Without the state there is no server time to count from, so a backpack that is in fact
        // ready must not be announced.
        Model.state = null;
        timer.Redraw();
        Assert.Equal((false, Countdown.Empty), (timer.newBackpack!.ActiveSelf, timer.text!.Text));
        // Nor does the free backpack window open on a time it cannot know.
        _game.Home.OpenFreeBackpackWindow();
        Assert.False(_game.Free.SceneObject.ActiveSelf);
        Model.state = state;
        timer.Redraw();
        // With the state back the same backpack shows as ready, so only the missing state had
        // hidden it.
        Assert.True(timer.newBackpack.ActiveSelf);
    }

    [Fact]
    public void The_free_backpack_opened_in_the_window_leaves_the_servers_record_equal_to_the_clients()
    {
        _game.Home.OpenFreeBackpackWindow();
        _game.StepUntil(() => !_game.Free.blocked, "the free backpack");
        _game.Free.OpenBackpacks();
        var window = _game.Backpacks;
        Assert.True(window.SceneObject.ActiveSelf);
        // Counted before opening, because the cards won are added to this reserve.
        var reserveBefore = Model.user!.decks[0].reserve.Count;

        OpenOne();
        var result = Model.backpackResult!;
        // A snapshot in text form, since result is the live object which the window goes on
        // reading.
        var sent = WireJson.ToJson(result);
        var stored = _game.Stored();
        var user = Model.user;
        // The client works the prizes into its own copy of the player, so each of these fields
        // must come out as the server stored it.
        Assert.Equal((stored.gold, stored.exp, stored.level, stored.backpacks, stored.proTimeout), (user.gold, user.exp, user.level, user.backpacks, user.proTimeout));
        Assert.Equal(WireJson.ToJson(stored.decks[0].reserve), WireJson.ToJson(user.decks[0].reserve));
        Assert.Equal(reserveBefore + (result.cards?.Count ?? 0), user.decks[0].reserve.Count);
        Assert.Equal(window.Gold[0].Text, user.gold.ToString(System.Globalization.CultureInfo.InvariantCulture));

        // Showing the prizes and the cards reads the result and changes nothing in it.
        TapThroughCards();
        Assert.Equal(sent, WireJson.ToJson(result));
    }

    [Fact]
    public void Two_backpacks_in_a_row_return_to_a_closed_one_and_then_close()
    {
        // Taking the free backpack first gives the player two, enough to see the window go back to
        // a closed one.
        _game.Home.OpenFreeBackpackWindow();
        _game.StepUntil(() => !_game.Free.blocked, "the free backpack");
        _game.Free.CloseWindow();
        _game.Home.BackpacksClick();
        var window = _game.Backpacks;
        Assert.True(window.SceneObject.ActiveSelf);
        Assert.Equal("2", window.Count[0].Text);

        // Level-ups may add backpacks on the way: the window goes on until the last one is opened.
        for (int opened = 0; window.SceneObject.ActiveSelf; opened++)
        {
            // The loop ends when the window closes; the limit turns a window that stays open into
            // a failure instead of an endless run.
            Assert.True(opened < 10, "the backpacks never run out");
            OpenOne();
            // Level-up rewards still waiting are dropped, so the taps below deal with the backpack
            // alone.
            Model.upLevelReward = [];
            TapThroughCards();
            var left = BackPuckController.OwnedBackpacks(Model.user);
            Assert.Equal(left > 0, window.SceneObject.ActiveSelf);
            // While backpacks are left the window must be ready for the next OpenOne: closed,
            // small, and with its close button back.
            if (left > 0)
                Assert.Equal((false, Backpack.BackpuckType.Small, true), (window._backpack!._isOpened, window._backpack._backpuckType, window.CloseButton!.ActiveSelf));
        }
        Assert.Equal(0, _game.Stored().backpacks);
        // With none left, the window does not open.
        _game.Backpacks.OpenWindow();
        Assert.False(window.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_bought_backpack_opens_closed_at_its_size_and_two_level_ups_stack_the_earliest_on_top()
    {
        var window = _game.Backpacks;
        // Experience and gold without premium are two kinds, so experience is expected on the
        // left, gold on the right and nothing above.
        Model.backpackResult = new BackpackResult { result = 4, deltaGold = 40, deltaExp = 15, cards = [new CardMini { id = 2, level = 2 }] };
        Model.upLevelReward = [new Level { number = 2, rewardType = "gold", rewardValue = 50 }, new Level { number = 3 }];
        // The content is already in the model, as after a purchase, so the tap below opens the
        // backpack with no wait for the server.
        window.BuyBackpack(BackPuckController.BACKBACK_LEVEL_2);
        Assert.Equal((BackPuckController.SITUATION_BUY_BACKPACK_2, Backpack.BackpuckType.Middle, false, false),
            (window.situation, window._backpack!._backpuckType, window._backpack._isOpened, window.CloseButton!.ActiveSelf));

        window.Click();
        Assert.Equal((Backpack.BackpuckType.Middle, true), (window._backpack._backpuckType, window._backpack._isOpened));
        Assert.Equal((BackPuckPrize.PrizeType.Exp, 15), (window.leftCloud!.prize.prizeType, window.leftCloud.prize.count));
        Assert.Equal((BackPuckPrize.PrizeType.Gold, 40), (window.rightCloud!.prize.prizeType, window.rightCloud.prize.count));
        Assert.False(window.upCloud!.SceneObject.ActiveSelf);
        var levels = _game.Host.FindAll<NewLevelWindow>(includeInactive: false).OrderBy(l => l.Transform.GetSiblingIndex()).ToArray();
        // Sorted from the lowest sibling to the highest: level 3 lies beneath and level 2, the
        // earlier one, is on top.
        Assert.Equal(["3", "2"], levels.Select(l => l.number!.Text));
        // Showing the rewards empties the list, so they are not shown a second time.
        Assert.Empty(Model.upLevelReward);
        foreach (var level in levels)
            level.Close();

        // The card, the summary, then the window closes.
        window.Click();
        Assert.Equal(2, window.cardView!.cardID);
        window.Click();
        Assert.True(window.summary!.ActiveSelf);
        window.Click();
        Assert.False(window.SceneObject.ActiveSelf);
    }
}
