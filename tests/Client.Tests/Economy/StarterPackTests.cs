/*
 * Follows the starter pack from the shop's tab through payment and the server's answer to the
 * backpack window, where its two parts are opened one after the other. The offer window starts the
 * purchase and the model keeps the reply in starterPackResult, whose mainContent and
 * additionContent the tests then tap through. The flag starterPackTaken, held by both the client's
 * user and the server's record, decides whether the pack is still on offer. The other tests cover
 * a second purchase, a receipt delivered after a restart, a payment that fails and the help
 * window.
 */
using Brigade.Client.Tests.Net;
using Brigade.Wire.Json;
using GameModel;
using ServerSide;
using static Brigade.Wire.Protocol.Goods;
using Task = System.Threading.Tasks.Task;

namespace Brigade.Client.Tests.Economy;

/// <summary>The starter pack: its offer, the store's price, the purchase by its own request, its two parts in the backpack window, and once only.</summary>
[Collection(NetCollection.Name)]
public sealed class StarterPackTests : IDisposable
{
    readonly EconomyHarness _game = new(store: true);

    public void Dispose() => _game.Dispose();

    GameModel.Model Model => _game.Model;

    /// <summary>
    /// The home scene holds the offer under another type, hence the cast. This and Pack are looked
    /// up at each use, so they follow a restart.
    /// </summary>
    BuyStarterPackWindow Offer => (BuyStarterPackWindow)_game.Home.buyStarterPackWindow!;

    OpenBackpackWindow Pack => Offer.openBackpackWindow!;

    /// <summary>
    /// Goes in by the tab, as a player would, so it works only while the pack is unsold: once
    /// starterPackTaken is set the tab is hidden, and the tests call Offer.OpenWindow directly.
    /// </summary>
    void OpenOfferFromTheShop()
    {
        var shop = _game.Shop;
        shop.OpenWindow();
        // The shop's first opening asks for the store's prices.
        _game.Settle();
        Assert.True(shop.starterPackTab!.ActiveSelf);
        _game.Host.Click(shop.starterPackTab);
        Assert.True(Offer.SceneObject.ActiveSelf);
    }

    /// <summary>Taps through one part of the pack: the prizes of the part on the counters, then each card, also in the row of small ones.</summary>
    void TapThroughPart(BackpackResult part, int situation)
    {
        // A part must start as a closed backpack of size 2 without a close button. From here n
        // cards take n + 2 taps, one to open, one per card and one to leave, so a part with three
        // cards takes five.
        Assert.Equal((situation, 2, false, false), (Pack.situation, Pack.ShownSize, Pack.IsOpened, Pack.CloseButton!.ActiveSelf));
        Pack.Click();
        Assert.Equal((2, true), (Pack.ShownSize, Pack.IsOpened));
        Assert.Equal((part.deltaGold > 0, part.deltaExp > 0, part.deltaPremium > 0), (Pack.GoldGO!.ActiveSelf, Pack.ExpGO!.ActiveSelf, Pack.VipGO!.ActiveSelf));
        if (part.deltaGold > 0)
            Assert.Equal("+" + part.deltaGold, Pack.GoldDelta!.Text);
        var cards = part.cards ?? [];
        Assert.Equal(cards.Count, Pack.miniCards.Count(m => m.SceneObject.ActiveSelf));
        for (int i = 0; i < cards.Count; i++)
        {
            Pack.Click();
            Assert.Equal(cards[i].id, Pack.cardView!.cardID);
            Assert.Same(cards[i], Pack.miniCards[i].card);
            // The places in the row of small cards show from the start, but each is filled only
            // when its card's turn comes; cards of the part before must be gone for the count to
            // begin at 1.
            Assert.Equal(i + 1, Pack.miniCards.Count(m => m.card is not null));
        }
        // Level windows still showing are closed before the tap that leaves the part; with none up
        // the loop does nothing.
        foreach (var level in _game.Host.FindAll<NewLevelWindow>(includeInactive: false))
            level.Close();
        Pack.Click();
    }

    [Fact]
    public void The_starter_pack_shows_the_stores_price_is_bought_once_and_opens_in_its_two_parts()
    {
        OpenOfferFromTheShop();
        var prices = ServerData.Instance.steam_prices;
        Assert.Equal(Brigade.Server.Game.GameService.PriceList(Model.rules), prices);
        Assert.Equal(prices[GOOD_STARTER_PACK], Offer.cost!.Text);
        Assert.NotEqual("", Offer.cost.Text);
        var gold = Model.user!.gold;

        _game.Host.Click(Offer.buyButton!.SceneObject);
        // A second press while the first purchase runs buys nothing more.
        Offer.Buy();
        Assert.False(Offer.buyButton.Interactable);
        _game.StepUntil(() => !Offer.buying && !GameServer.isInUse, "the starter pack purchase");
        var result = Model.starterPackResult!;
        Assert.Equal(GOOD_STARTER_PACK, result.result);
        Assert.False(Offer.SceneObject.ActiveSelf);
        Assert.True(Pack.SceneObject.ActiveSelf);
        Assert.Empty(KeptReceipts.Read(_game.World.Folder));

        var stored = _game.Stored();
        var user = Model.user;
        Assert.True(stored.starterPackTaken && user.starterPackTaken);
        Assert.Equal((stored.gold, stored.exp, stored.level, stored.backpacks3, stored.proTimeout, stored.adsDisableTimeout),
            (user.gold, user.exp, user.level, user.backpacks3, user.proTimeout, user.adsDisableTimeout));
        // Compared as JSON, so the cards are matched by content and order and not by reference.
        Assert.Equal(WireJson.ToJson(stored.decks[0].reserve), WireJson.ToJson(user.decks[0].reserve));
        // A lower bound: gold won beyond the rules' fixed amount passes too.
        Assert.True(user.gold >= gold + Model.rules.starterPack!.gold);

        // The order matters: the last tap of the main part brings up the addition, and the last
        // tap of the addition closes the window.
        TapThroughPart(result.mainContent!, OpenBackpackWindow.SITUATION_STARTER_PACK);
        TapThroughPart(result.additionContent!, OpenBackpackWindow.SITUATION_STARTER_PACK_ADD);
        Assert.False(Pack.SceneObject.ActiveSelf);

        // Bought once: the shop no longer offers it, and the offer itself sells nothing more.
        Assert.False(_game.Shop.starterPackTab!.ActiveSelf);
        Offer.OpenWindow();
        Assert.Equal(("Набор уже куплен", false), (Offer.status!.Text, Offer.buyButton.Interactable));
        // Buy is called past the disabled button, and neither flag may be raised.
        Offer.Buy();
        Assert.False(Offer.buying || GameServer.isInUse);
    }

    [Fact]
    public async Task A_second_starter_pack_is_refused_by_the_server_and_the_offer_says_so()
    {
        OpenOfferFromTheShop();
        Offer.Buy();
        _game.StepUntil(() => !Offer.buying && !GameServer.isInUse, "the first purchase");
        Assert.True(Model.user!.starterPackTaken);
        var after = _game.Stored();

        // A client that has not heard of the first purchase tries again with a new receipt.
        Model.user.starterPackTaken = false;
        // Only the client's flag was cleared. The server's record still says taken, so the request
        // goes out and is turned down there.
        Offer.OpenWindow();
        Offer.Buy();
        _game.StepUntil(() => !Offer.buying && !GameServer.isInUse, "the second purchase");
        Assert.Equal(-1, Model.starterPackResult!.result);
        Assert.True(Offer.SceneObject.ActiveSelf);
        Assert.StartsWith("Покупка отклонена: ", Offer.status!.Text, StringComparison.Ordinal);
        var again = _game.Stored();
        Assert.Equal((after.gold, after.exp, after.backpacks3, after.decks[0].reserve.Count), (again.gold, again.exp, again.backpacks3, again.decks[0].reserve.Count));
        // A refused receipt must not stay in the folder, or the next start would present it again.
        Assert.Empty(KeptReceipts.Read(_game.World.Folder));

        // The record the server sends at the next start tells the shop, which then hides the offer.
        _game.Restart();
        Assert.True(Model.user!.starterPackTaken);
        _game.Shop.OpenWindow();
        Assert.False(_game.Shop.starterPackTab!.ActiveSelf);
        await Task.CompletedTask;
    }

    [Fact]
    public async Task A_kept_starter_pack_receipt_is_delivered_by_the_starter_packs_own_request_at_the_next_start()
    {
        var (data, signature, error) = await StorePayment.PurchaseAsync(GOOD_STARTER_PACK, GameServer.Authorization);
        Assert.True(data is not null, error);
        KeptReceipts.Keep(_game.World.Folder, new KeptReceipts.Receipt(GOOD_STARTER_PACK, data!, signature!));
        var heavy = Model.user!.backpacks3;
        _game.Restart();
        _game.StepUntil(() => KeptReceipts.Read(_game.World.Folder).Count == 0 && !GameServer.isInUse, "the kept receipt's delivery");
        Assert.Equal(GOOD_STARTER_PACK, Model.starterPackResult!.result);
        var stored = _game.Stored();
        // heavy was read before the restart, so the count must have grown by the rules'
        // heavyBackbacks: 1 held and 2 in the pack would make 3.
        Assert.Equal((true, heavy + Model.rules.starterPack!.heavyBackbacks), (stored.starterPackTaken, stored.backpacks3));
        Assert.Equal((stored.gold, stored.backpacks3), (Model.user!.gold, Model.user.backpacks3));
    }

    [Fact]
    public void With_no_store_to_pay_at_the_offer_says_why_and_nothing_is_bought()
    {
        OpenOfferFromTheShop();
        // The address goes only after the offer is open, so the prices are already in and the
        // payment is the step that fails.
        StorePayment.Address = null;
        Offer.Buy();
        _game.StepUntil(() => !Offer.buying, "the payment");
        Assert.StartsWith("Оплата не прошла: ", Offer.status!.Text, StringComparison.Ordinal);
        Assert.True(Offer.buyButton!.Interactable);
        Assert.False(_game.Stored().starterPackTaken);
        // No result at all, unlike the -1 of a refusal: the purchase ended at the payment, before
        // a reply for the pack could be stored.
        Assert.Null(Model.starterPackResult);
    }

    [Fact]
    public void The_help_lists_the_rules_contents_and_scrolls_down_to_its_buy_button()
    {
        OpenOfferFromTheShop();
        Offer.OpenHelp();
        _game.Host.Step();
        var help = Offer.helpWindow!;
        var pack = Model.rules.starterPack!;
        // The values are compared position by position, so both lists must keep the same order.
        Assert.Equal(
            [pack.gold, pack.exp, pack.premiumCards, pack.card2level, pack.card3level, pack.disableAds, pack.premiumDays, pack.heavyBackbacks],
            new[] { help.gold, help.exp, help.premiumCards, help.card2level, help.card3level, help.disableAds, help.premiumDays, help.heavyBackbacks }.Select(t => t!.value));
        Assert.Equal($"Золото: {pack.gold}", help.gold!.SceneObject.GetComponent<Brigade.Engine.Label>()!.Text);
        var scroll = help.scrollRect!;
        // Position 1 is the top: half way, then the bottom, where the buy button replaces the scroll button.
        Assert.Equal((1f, true, false), (scroll.VerticalNormalizedPosition, help.downButton!.ActiveSelf, help.buyButton!.ActiveSelf));
        help.ClickDown();
        Assert.Equal((0.5f, true, false), (scroll.VerticalNormalizedPosition, help.downButton.ActiveSelf, help.buyButton.ActiveSelf));
        help.ClickDown();
        Assert.Equal((0f, false, true), (scroll.VerticalNormalizedPosition, help.downButton.ActiveSelf, help.buyButton.ActiveSelf));
    }
}
