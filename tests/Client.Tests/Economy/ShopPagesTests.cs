/*
 * Covers the shop from the screen down to two of its rules. ShopPagesTests runs the home screen
 * and the in-process server with the store's HTTP side on, and follows a purchase from Buy through
 * the confirm window to the server's record. BackpackChancesTests and BestValueTests need neither
 * scene nor server: they hand small made-up rules to the functions that write a backpack's chances
 * and choose the best gold pack. Tests that buy must wait for both the shop and the request
 * channel before they read the result.
 */
using Brigade.Client.Tests.Net;
using Brigade.Engine;
using GameModel;
using static Brigade.Wire.Protocol.Goods;

namespace Brigade.Client.Tests.Economy;

/// <summary>The shop's pages and the ways to them: the notice, the home screen's shortcuts, advertisement removal, general tasks, owned upgrades, the free backpack's badge.</summary>
[Collection(NetCollection.Name)]
public sealed class ShopPagesTests : IDisposable
{
    /// <summary>
    /// With store set, the harness opens the server's HTTP port and points the static
    /// StorePayment.Address at it. Dispose sets that address back to null, so it does not reach
    /// later tests.
    /// </summary>
    readonly EconomyHarness _game = new(store: true);

    public void Dispose() => _game.Dispose();

    GameModel.Model Model => _game.Model;

    /// <summary>
    /// A tab with no part of its own counts as not shown, the same as one that is hidden.
    /// </summary>
    bool Tab(int n) => _game.Shop.parts[n] is { } part && part.ActiveSelf;

    /// <summary>
    /// Waits for both flags, so that a later request does not meet a channel still in use.
    /// </summary>
    void WaitPurchase() => _game.StepUntil(() => !_game.Shop.buying && !GameServer.isInUse, "the purchase");

    [Fact]
    public void The_notice_of_too_little_gold_leads_to_the_gold_packs_and_closes_the_card_window()
    {
        var shop = _game.Shop;
        shop.OpenBackpacksBuy();
        _game.Settle();
        // The card window may be open under the notice (the shop's premium card offer).
        var cards = _game.Home.cardsUpgrade;
        // The window may be missing from the scene; this step and the last check are then skipped.
        cards?.OpenWindow();
        // The starting gold does not cover this backpack, so Buy ends at the notice.
        shop.Buy(GOOD_BACKPACK3);
        var notice = _game.Home.noMoney!;
        Assert.True(notice.ActiveSelf);
        _game.Host.Click("Home/NoMoney/ToShopButton");
        Assert.Equal((false, true, true, false), (notice.ActiveSelf, shop.SceneObject.ActiveSelf, Tab(ShopWindowScript.TAB_GOLD), Tab(ShopWindowScript.TAB_BACKPACKS)));
        if (cards is SceneComponent window)
            Assert.False(window.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_home_screens_counters_open_the_shops_gold_and_backpack_pages()
    {
        _game.Host.Click("Home/TopBar/Counters/Gold");
        Assert.Equal((true, true), (_game.Shop.SceneObject.ActiveSelf, Tab(ShopWindowScript.TAB_GOLD)));
        _game.Shop.CloseWindow();
        _game.Shop.CloseWindow();
        Assert.False(_game.Shop.SceneObject.ActiveSelf);

        // With a backpack the counter opens the backpack window; with none, the shop's backpacks.
        _game.Host.Click("Home/TopBar/Counters/Backpacks");
        Assert.True(_game.Backpacks.SceneObject.ActiveSelf);
        _game.Backpacks.CloseWindow();
        // Changed in the client's model alone, since the counter chooses its window by that
        // number.
        Model.user!.backpacks = 0;
        _game.Host.Click("Home/TopBar/Counters/Backpacks");
        Assert.Equal((false, true, true), (_game.Backpacks.SceneObject.ActiveSelf, _game.Shop.SceneObject.ActiveSelf, Tab(ShopWindowScript.TAB_BACKPACKS)));
    }

    [Fact]
    public void Advertisements_are_removed_for_a_day_for_gold_and_the_servers_time_reaches_the_players_record()
    {
        var shop = _game.Shop;
        shop.OpenWindow();
        _game.Settle();
        shop.SelectType(ShopWindowScript.TAB_PREMIUM);
        _game.Host.Click("Home/ShopWindow/PremiumTab/DisableAdsButton");
        var ads = shop.disableAdsWindow!;
        Assert.True(ads.SceneObject.ActiveSelf);
        var goods = Model.rules.goods!;
        // The short removal is priced in gold from the rules, the long one in the store's money
        // from the server's price table.
        Assert.Equal(goods[GOOD_DISABLE_ADS_LITTLE].cost.ToString(System.Globalization.CultureInfo.InvariantCulture), ads.costLittle!.Text);
        Assert.Equal(ServerSide.ServerData.Instance.steam_prices[GOOD_DISABLE_ADS_BIG], ads.costBig!.Text);
        // Empty because no removal is running yet.
        Assert.Equal("", ads.until!.Text);

        var gold = Model.user!.gold;
        ads.BuyLittle();
        // Buy only puts the question; the yes sends the purchase.
        shop.confirmWindow!.Yes();
        WaitPurchase();
        var stored = _game.Stored();
        // The first pair checks that the client paid exactly the cost, the second that the
        // server's record agrees.
        Assert.Equal((gold - goods[GOOD_DISABLE_ADS_LITTLE].cost, stored.gold), (Model.user.gold, Model.user.gold));
        Assert.True(stored.adsDisableTimeout > 0);
        Assert.Equal(stored.adsDisableTimeout, Model.user.adsDisableTimeout);
        // The removal is also noted in the preferences, outside the player's record.
        Assert.True(_game.World.Preferences.ContainsKey("ads"));
        Assert.Equal("Покупка совершена", shop.status!.Text);
        // Opened again so that the window writes the time now left.
        ads.OpenWindow();
        Assert.StartsWith("Без рекламы ещё ", ads.until.Text, StringComparison.Ordinal);

        // Thirty days are paid at the store, in the purchase window.
        ads.BuyBig();
        Assert.True(shop.purchaseWindow!.SceneObject.ActiveSelf);
        Assert.EndsWith(ServerSide.ServerData.Instance.steam_prices[GOOD_DISABLE_ADS_BIG], shop.purchaseWindow.price!.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void A_gold_purchase_declined_at_its_question_sends_nothing_and_one_whose_gold_ran_out_meanwhile_shows_the_notice()
    {
        var shop = _game.Shop;
        shop.OpenBackpacksBuy();
        _game.Settle();
        var gold = Model.user!.gold;
        shop.Buy(GOOD_BACKPACK1);
        var confirm = shop.confirmWindow!;
        Assert.Equal((true, GOOD_BACKPACK1), (confirm.SceneObject.ActiveSelf, confirm.goodID));
        _game.Host.PressKey(Key.Escape);
        // Neither flag is raised after Escape, so the refusal ended the purchase before a request
        // was made.
        Assert.Equal((false, false, false), (confirm.SceneObject.ActiveSelf, shop.buying, GameServer.isInUse));
        Assert.Equal((gold, gold), (Model.user.gold, _game.Stored().gold));

        // The gold spent elsewhere while the question was open: the yes meets the notice, not the server.
        shop.Buy(GOOD_BACKPACK1);
        // One below the cost is the largest sum that is still too little. Only the client's copy
        // changes, so the server's gold below stays whole unless a request slips through.
        Model.user.gold = Model.rules.goods![GOOD_BACKPACK1].cost - 1;
        confirm.Yes();
        // Yes has to check the gold again, because the check made by Buy is out of date by then.
        Assert.Equal((true, false, false), (_game.Home.noMoney!.ActiveSelf, shop.buying, GameServer.isInUse));
        Assert.Equal(gold, _game.Stored().gold);
    }

    [Fact]
    public void The_general_tasks_tab_opens_their_window_and_shows_itself()
    {
        var shop = _game.Shop;
        shop.OpenWindow();
        shop.SelectType(ShopWindowScript.TAB_GENERAL_TASKS);
        var tasks = (SceneComponent)shop.tasksGeneralWindow!;
        // The list of sections hides while a tab is open.
        Assert.Equal((true, true, false), (tasks.SceneObject.ActiveSelf, Tab(ShopWindowScript.TAB_GENERAL_TASKS), shop.types!.ActiveSelf));

        // The starter pack tab opens its window and changes no tab.
        shop.Back();
        shop.SelectType(ShopWindowScript.TAB_STARTER_PACK);
        Assert.True(((SceneComponent)shop.buyStarterPackWindow!).SceneObject.ActiveSelf);
        Assert.True(shop.types.ActiveSelf);
        // This section has a window instead of a tab, so the list stays and no part is lit.
        Assert.False(Tab(ShopWindowScript.TAB_STARTER_PACK));
    }

    [Fact]
    public void The_generals_upgrade_bought_shows_as_owned()
    {
        var shop = _game.Shop;
        shop.OpenWindow();
        _game.Settle();
        shop.SelectType(ShopWindowScript.TAB_GENERAL);
        var second = shop.goods.Single(g => g.ID == GOOD_LEADER2);
        var third = shop.goods.Single(g => g.ID == GOOD_LEADER3);
        Assert.Equal((false, true), (second.owned!.ActiveSelf, second.buy!.SceneObject.ActiveSelf));
        // A precondition: with less gold, Buy would show the notice and there would be no question
        // to answer.
        Assert.True(Model.user!.gold >= Model.rules.goods![GOOD_LEADER2].cost);
        shop.Buy(GOOD_LEADER2);
        shop.confirmWindow!.Yes();
        // While it runs no buy button takes a press.
        Assert.All(shop.goods, g => Assert.False(g.buy!.Interactable));
        WaitPurchase();
        Assert.All(shop.goods, g => Assert.True(g.buy!.Interactable));
        // The general is the first card of the deck, and the upgrade shows in the record as its
        // level.
        Assert.Equal(2, _game.Stored().decks[0].cards[0].level);
        Assert.Equal((true, false), (second.owned.ActiveSelf, second.buy.SceneObject.ActiveSelf));
        // Owning the second upgrade must not mark the third as owned.
        Assert.Equal((false, true), (third.owned!.ActiveSelf, third.buy!.SceneObject.ActiveSelf));
    }

    [Fact]
    public void The_backpack_tile_shows_its_badge_while_the_free_backpack_is_ready()
    {
        var badge = _game.Host.Find<FreeBackpackBadge>()!;
        badge.Redraw();
        Assert.True(badge.badge!.ActiveSelf);
        _game.Home.OpenFreeBackpackWindow();
        _game.StepUntil(() => !_game.Free.blocked, "the free backpack");
        // The badge follows by itself within a second.
        _game.Host.Step(70);
        // Taking the backpack starts a new wait, so the badge goes out without a call to Redraw.
        Assert.False(badge.badge.ActiveSelf);
        _game.World.Clock.Advance(Model.rules.commonParams!.freeBackpackTimer);
        // The whole period has passed on the clock; these frames let the badge notice it by its
        // own refresh.
        _game.Host.Step(70);
        Assert.True(badge.badge.ActiveSelf);
    }

    [Fact]
    public void Only_the_best_value_gold_pack_carries_its_mark()
    {
        var shop = _game.Shop;
        shop.OpenGoldBuy();
        var best = ShopGood.BestValueGold(Model.rules);
        Assert.NotEqual(-1, best);
        // Goods without a mark are passed over. The whole list is compared, so a second marked
        // pack fails the test as surely as a missing one.
        var marked = shop.goods.Where(g => g.bestValue is { } mark && mark.ActiveSelf).Select(g => g.ID);
        Assert.Equal([best], marked);
    }

    [Fact]
    public void A_bought_backpack_shows_the_chance_of_each_of_its_prizes_from_the_rules()
    {
        var shop = _game.Shop;
        shop.OpenBackpacksBuy();
        var small = shop.goods.Single(g => g.ID == GOOD_BACKPACK1);
        Assert.Equal(BackpackChances.Text(Model.rules, GOOD_BACKPACK1), small.chances!.Text);
        Assert.NotEqual("", small.chances.Text);
        // The bundle of three has no text for chances, in line with the empty string expected for
        // it in the table below.
        Assert.Null(shop.goods.Single(g => g.ID == GOOD_BACKPACKS_X3).chances);
    }
}

/// <summary>The chances of a paid backpack's prizes, read from the rules' backpack kinds.</summary>
public sealed class BackpackChancesTests
{
    /// <summary>
    /// The list is read by position: small, middle, big. The last two are fixed and differ, so the
    /// text shows which kind was read: gold 99 for the middle one, a level 3 card for the big one.
    /// </summary>
    static Rules Rules(BackpackContent small) => new()
    {
        backpackContent = [small, new BackpackContent { gold = [new PValue(99, 100)] }, new BackpackContent { cards = [new PValue(3, 60)] }],
    };

    /// <summary>
    /// PValue takes the amount, then the chance in percent. Each kind with a possible prize makes
    /// one line, its amounts joined by commas: (20, 100) and (50, 25) give "20 (100%), 50 (25%)".
    /// In the third case the amount 0 and the chance 0 drop out, and 150 is cut to 100.
    /// </summary>
    public static TheoryData<BackpackContent, int, string> Cases => new()
    {
        { new BackpackContent { gold = [new PValue(20, 100), new PValue(50, 25)] }, GOOD_BACKPACK1, "Золото: 20 (100%), 50 (25%)" },
        {
            new BackpackContent { exp = [new PValue(30, 100)], cards = [new PValue(1, 100)], premium = [new PValue(1, 5)] }, GOOD_BACKPACK1,
            "Опыт: 30 (100%)\nКарта уровня: 1 (100%)\nПремиум, дней: 1 (5%)"
        },
        // Prizes that cannot come are left out; a chance above certain reads as certain.
        { new BackpackContent { gold = [new PValue(0, 100), new PValue(10, 0), new PValue(10, 150)] }, GOOD_BACKPACK1, "Золото: 10 (100%)" },
        { new BackpackContent(), GOOD_BACKPACK1, "" },
        // The good's own backpack kind: middle and big.
        { new BackpackContent(), GOOD_BACKPACK2, "Золото: 99 (100%)" },
        { new BackpackContent(), GOOD_BACKPACK3, "Карта уровня: 3 (60%)" },
        { new BackpackContent { gold = [new PValue(20, 100)] }, GOOD_BACKPACKS_X3, "" },
    };

    /// <summary>
    /// The translator passed in returns its text unchanged, so the expected strings hold whatever
    /// language is set.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_prize_is_listed_with_its_chance(BackpackContent small, int good, string shown) =>
        Assert.Equal(shown, BackpackChances.Text(Rules(small), good, static t => t));
}

/// <summary>The gold pack marked as the best value: the most gold for its price.</summary>
public sealed class BestValueTests
{
    /// <summary>Rules whose six gold packs have these (count, cost); other goods stay empty.</summary>
    static Rules Rules(params (int Count, int Cost)[] packs)
    {
        // Packs are matched to these ids by position, so the third pair given becomes
        // GOOD_GOLD1000.
        int[] ids = [GOOD_GOLD50, GOOD_GOLD350, GOOD_GOLD1000, GOOD_GOLD_PACK4, GOOD_GOLD_PACK5, GOOD_GOLD_PACK6];
        // Goods are looked up by id as an index, so the list must reach past the highest id used
        // above. Entries not replaced keep no count and no cost.
        var goods = Enumerable.Range(0, 28).Select(i => new Good { id = i }).ToList();
        for (int i = 0; i < packs.Length; i++)
            goods[ids[i]] = new Good { id = ids[i], count = packs[i].Count, cost = packs[i].Cost, real = true };
        return new Rules { goods = goods };
    }

    /// <summary>
    /// The rate is count divided by cost. In the first row it climbs from about 1.0 (50 / 49) to
    /// about 8.8 (15000 / 1699), so the last pack wins; in the second, 50 / 5 = 10 beats 1000 /
    /// 199, about 5. In the fourth only 10 / 100 has both a price and gold, so even that poor rate
    /// wins. With no pack that counts the answer is -1.
    /// </summary>
    public static TheoryData<Rules, int> Cases => new()
    {
        { Rules((50, 49), (350, 99), (1000, 199), (2500, 399), (6000, 799), (15000, 1699)), GOOD_GOLD_PACK6 },
        // The first pack wins when it gives the most for its price.
        { Rules((50, 5), (350, 99), (1000, 199)), GOOD_GOLD50 },
        // On the same rate the larger pack is marked.
        { Rules((100, 100), (1000, 1000)), GOOD_GOLD350 },
        // A pack with no price or no gold is never marked.
        { Rules((100, 0), (0, 10), (10, 100)), GOOD_GOLD1000 },
        { Rules(), -1 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_pack_with_the_most_gold_for_its_price_is_marked(Rules rules, int best) =>
        Assert.Equal(best, ShopGood.BestValueGold(rules));
}
