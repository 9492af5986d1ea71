/*
 * Plays the shop's windows, and the purchases made in them, and compares what the client then
 * holds with the server's record. A purchase test presses through the confirm window or the
 * payment sheet, steps frames until the purchase is over, and sets Model.user beside
 * _game.Stored(). Where a receipt is needed that the windows would not send, the test gets one
 * from StorePayment and hands it to Model.buy or keeps it in the data folder. The sums rest on a
 * player who starts with 300 gold. GameServer and StorePayment are used through static members, so
 * their state is shared.
 */
using Brigade.Client.Tests.Net;
using GameModel;
using static Brigade.Wire.Protocol.Goods;
using Task = System.Threading.Tasks.Task;

namespace Brigade.Client.Tests.Economy;

/// <summary>The shop against the in-process server with its test store: gold purchases, the notice, store purchases and kept receipts.</summary>
[Collection(NetCollection.Name)]
public sealed class ShopTests : IDisposable
{
    readonly EconomyHarness _game = new(store: true);

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Read from the harness at each use: a reference taken before Restart could belong to the game
    /// that ended.
    /// </summary>
    GameModel.Model Model => _game.Model;

    /// <summary>
    /// Waits for the window's flag and the channel's together, so the gold compared afterwards is
    /// not read halfway through an exchange.
    /// </summary>
    void WaitPurchase(ShopWindowScript shop) => _game.StepUntil(() => !shop.buying && !GameServer.isInUse, "the purchase");

    [Fact]
    public void A_backpack_bought_for_gold_opens_closed_at_its_size_without_a_close_button()
    {
        var shop = _game.Shop;
        shop.OpenBackpacksBuy();
        // The store's price list, asked when the shop first opens, is in before the purchase.
        _game.Settle();
        Assert.Equal(300, Model.user!.gold);
        shop.Buy(GOOD_BACKPACK2);
        // Asked once, with the price and the gold left after it; nothing is sent before the yes.
        var confirm = shop.confirmWindow!;
        Assert.Equal((true, false), (confirm.SceneObject.ActiveSelf, GameServer.isInUse));
        // A frame runs before the label is read. The backpack costs 150, so 300 - 150 leaves 150.
        _game.Host.Step();
        Assert.Equal("Цена: 150 золота. Останется: 150", confirm.price!.SceneObject.GetComponent<Brigade.Engine.Label>()!.Text);
        confirm.Yes();
        Assert.False(confirm.SceneObject.ActiveSelf);
        // A second press while the first purchase runs buys nothing more.
        shop.Buy(GOOD_BACKPACK2);
        // Confirm is called directly as well, to try the step behind the confirm window; a second
        // payment would take another 150 and break the sum below.
        shop.Confirm(GOOD_BACKPACK2);
        WaitPurchase(shop);
        var window = _game.Backpacks;
        Assert.Equal((false, true), (shop.SceneObject.ActiveSelf, window.SceneObject.ActiveSelf));
        Assert.Equal((BackPuckController.SITUATION_BUY_BACKPACK_2, Backpack.BackpuckType.Middle, false, false),
            (window.situation, window._backpack!._backpuckType, window._backpack._isOpened, window.CloseButton!.ActiveSelf));
        var stored = _game.Stored();
        // The price leaves 300 - 150 = 150 and the backpack's own gold comes on top: with a
        // deltaGold of 20 the client and the record would both hold 170.
        Assert.Equal((150 + Model.backpackResult!.deltaGold, stored.gold), (Model.user.gold, Model.user.gold));

        window.Click();
        Assert.Equal((Backpack.BackpuckType.Middle, true), (window._backpack._backpuckType, window._backpack._isOpened));
        Assert.Equal(stored.decks[0].reserve.Count, Model.user.decks[0].reserve.Count);
    }

    [Fact]
    public void Too_little_gold_shows_the_notice_and_sends_nothing()
    {
        var shop = _game.Shop;
        shop.OpenBackpacksBuy();
        // The store's price list, asked when the shop first opens, is in before the purchase.
        _game.Settle();
        // 300 gold does not cover this good, so Buy must stop at the notice, before the purchase
        // flag or the channel is taken.
        shop.Buy(GOOD_BACKPACK3);
        Assert.Equal((true, false, false), (_game.Home.noMoney!.ActiveSelf, shop.buying, GameServer.isInUse));
        Assert.Equal((300, 300), (Model.user!.gold, _game.Stored().gold));
        Assert.True(shop.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Closing_goes_up_one_level_at_a_time_and_goods_show_their_own_background()
    {
        var shop = _game.Shop;
        shop.OpenWindow();
        shop.SelectType(ShopWindowScript.TAB_PREMIUM_CARDS);
        bool Tab(int n) => shop.parts[n]!.ActiveSelf;
        // Three closes walk back from the premium cards to the cards, then to the list of types,
        // and only the third hides the shop.
        shop.CloseWindow();
        Assert.Equal((true, false, false), (Tab(ShopWindowScript.TAB_CARDS), Tab(ShopWindowScript.TAB_PREMIUM_CARDS), shop.types!.ActiveSelf));
        shop.CloseWindow();
        Assert.Equal((false, true, true), (Tab(ShopWindowScript.TAB_CARDS), shop.types.ActiveSelf, shop.SceneObject.ActiveSelf));
        shop.CloseWindow();
        Assert.False(shop.SceneObject.ActiveSelf);

        var good = shop.goods.Single(g => g.ID == GOOD_BACKPACK2);
        Assert.Equal(2, Model.rules.goods![GOOD_BACKPACK2].color);
        // Colours count from 1 and the backgrounds from 0, so colour 2 lights index 1 alone.
        Assert.Equal([false, true, false], good.background.Select(b => b!.SceneObject.ActiveSelf));
    }

    [Fact]
    public async Task A_store_purchase_completes_once_the_server_has_checked_the_receipt_and_pays_nothing_twice()
    {
        var shop = _game.Shop;
        shop.OpenGoldBuy();
        shop.Buy(GOOD_GOLD50);
        var sheet = shop.purchaseWindow!;
        Assert.True(sheet.SceneObject.ActiveSelf);
        Assert.Equal(300, Model.user!.gold);
        sheet.Pay();
        WaitPurchase(shop);
        Assert.Equal((350, 350), (Model.user.gold, _game.Stored().gold));
        Assert.Equal("Покупка совершена", shop.status!.Text);
        Assert.False(sheet.SceneObject.ActiveSelf);
        Assert.Empty(KeptReceipts.Read(_game.World.Folder));

        // The same receipt again is no second purchase.
        var (data, signature, _) = await StorePayment.PurchaseAsync(GOOD_GOLD50, GameServer.Authorization);
        // This receipt is new to the server, so its first delivery pays: 350 + 50 = 400. The same
        // data and signature are then refused and the stored gold stays at 400.
        var routine = _game.Home.StartRoutine(Model.buy(GOOD_GOLD50, data!, signature!));
        _game.StepUntil(() => routine.IsDone && !GameServer.isInUse, "the first delivery");
        Assert.Equal(400, _game.Stored().gold);
        routine = _game.Home.StartRoutine(Model.buy(GOOD_GOLD50, data!, signature!));
        _game.StepUntil(() => routine.IsDone && !GameServer.isInUse, "the receipt presented again");
        Assert.Equal((REFUSED, 400), (Model.buyResult!.result, _game.Stored().gold));
    }

    [Fact]
    public async Task A_store_purchase_refused_says_why_and_pays_nothing()
    {
        var shop = _game.Shop;
        shop.OpenGoldBuy();
        shop.Buy(GOOD_GOLD350);
        var sheet = shop.purchaseWindow!;
        // A receipt made out for another good: the server refuses it and the sheet says so.
        var (data, signature, _) = await StorePayment.PurchaseAsync(GOOD_GOLD50, GameServer.Authorization);
        // The request names a good other than the receipt's; neither the 350 asked for nor the 50
        // paid for is credited.
        var routine = _game.Home.StartRoutine(Model.buy(GOOD_GOLD350, data!, signature!));
        _game.StepUntil(() => routine.IsDone && !GameServer.isInUse, "the refusal");
        Assert.Equal((REFUSED, 300, 300), (Model.buyResult!.result, Model.user!.gold, _game.Stored().gold));

        // With no store to pay at, the sheet stays open with the reason and nothing is bought.
        var address = StorePayment.Address;
        StorePayment.Address = null;
        sheet.Pay();
        WaitPurchase(shop);
        Assert.True(sheet.SceneObject.ActiveSelf);
        Assert.StartsWith("Оплата не прошла: ", sheet.status!.Text, StringComparison.Ordinal);
        Assert.Equal((300, 300), (Model.user.gold, _game.Stored().gold));
        Assert.True(sheet.payButton!.Interactable);
        StorePayment.Address = address;
    }

    [Fact]
    public async Task A_kept_receipt_is_delivered_at_the_next_start()
    {
        var (data, signature, error) = await StorePayment.PurchaseAsync(GOOD_GOLD350, GameServer.Authorization);
        Assert.True(data is not null, error);
        // Writing the receipt by hand stands for a game that stopped after the payment and before
        // the delivery.
        KeptReceipts.Keep(_game.World.Folder, new KeptReceipts.Receipt(GOOD_GOLD350, data!, signature!));
        _game.Restart();
        // The receipt leaves the folder once delivered: 300 + 350 = 650, in the client, the record
        // and the label.
        _game.StepUntil(() => KeptReceipts.Read(_game.World.Folder).Count == 0 && !GameServer.isInUse, "the kept receipt's delivery");
        Assert.Equal((650, 650), (Model.user!.gold, _game.Stored().gold));
        Assert.Equal("650", _game.Home.goldText!.Text);
    }
}
