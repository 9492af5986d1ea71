/*
 * Builds the shop's object tree in code and hands its pieces to one ShopWindowScript, which does
 * the selling and tab switching afterwards. Build makes the tab list, fills the script's parts by
 * tab number, adds the dialogs and ends on the list of tabs. Goods makes a grid of ShopGood cells
 * that stay without text until the script's ShowGoods fills them from the rules. The button
 * handlers call back into the script, so the layout keeps no state of its own beyond the colours.
 */
using Brigade.Engine;
using static Brigade.Wire.Protocol.Goods;

/// <summary>The shop window: the list of tabs, each tab's goods in a grid, "back", the purchase line, and the store's purchase window.</summary>
public static class ShopWindowLayout
{
    public const string WindowName = "ShopWindow";

    /// <summary>
    /// Indexed by a good's colour minus one: colour 2 shows the second entry. The length must match
    /// the three faces made in Goods and the array in ShopGood.
    /// </summary>
    static readonly Color[] Backgrounds = [Theme.Hex(0x2D4A74), Theme.Hex(0x3E6B3A), Theme.Hex(0x7A4A1E)];

    public static ShopWindowScript Build(Ui ui, HomeScene home)
    {
        ArgumentNullException.ThrowIfNull(ui);
        ArgumentNullException.ThrowIfNull(home);
        var window = ui.Window(WindowName, (1600, 960), "Магазин");
        var shop = window.AddComponent<ShopWindowScript>();
        shop.homeScene = home;
        // These references are copied once, so the home scene must have its windows set before
        // Build runs. If this one is not a BackPuckController the field is null, and a bought
        // backpack is delivered without being opened.
        shop.openBackpackWindow = home.openBackpackWindow as BackPuckController;
        shop.noMoney = home.noMoney;
        shop.tasksGeneralWindow = home.tasksGeneralWindow;
        shop.buyStarterPackWindow = home.buyStarterPackWindow;
        // Closing goes up one level through the script: from a goods tab it returns to the list,
        // and only from the list does it hide the shop.
        window.GetComponent<UiModalWindow>()!.CloseAction = shop.CloseWindow;

        var list = ui.Grid(window, "Types", 3, (460, 150), (40, 40), at: (0, -20));
        shop.types = list;
        (string Text, int Tab)[] tabs =
        [
            ("Золото", ShopWindowScript.TAB_GOLD), ("Карты", ShopWindowScript.TAB_CARDS), ("Рюкзаки", ShopWindowScript.TAB_BACKPACKS),
            ("Премиум", ShopWindowScript.TAB_PREMIUM), ("Набор новобранца", ShopWindowScript.TAB_STARTER_PACK), ("Задания генерала", ShopWindowScript.TAB_GENERAL_TASKS),
        ];
        foreach (var (text, tab) in tabs)
        {
            var button = ui.Button(list, text, default, () => shop.SelectType(tab), tab == ShopWindowScript.TAB_STARTER_PACK ? ButtonKind.Success : ButtonKind.Secondary, (460, 150), name: "Tab" + tab);
            // Kept so that ShowStarterPackOffer can hide this button once the pack has been taken.
            if (tab == ShopWindowScript.TAB_STARTER_PACK)
                shop.starterPackTab = button.SceneObject;
        }

        // Makes slots 0 to 7 so that the tabs below can be assigned by number in any order. The
        // starter pack's slot 4 stays null, because SelectType opens that pack's own window and
        // returns early. A tab numbered above TAB_PREMIUM_CARDS needs this bound raised.
        for (int i = 0; i <= ShopWindowScript.TAB_PREMIUM_CARDS; i++)
            shop.parts.Add(null);
        shop.parts[ShopWindowScript.TAB_GOLD] = Goods(ui, window, shop, "GoldTab", [GOOD_GOLD50, GOOD_GOLD350, GOOD_GOLD1000, GOOD_GOLD_PACK4, GOOD_GOLD_PACK5, GOOD_GOLD_PACK6]);
        shop.parts[ShopWindowScript.TAB_BACKPACKS] = Goods(ui, window, shop, "BackpacksTab", [GOOD_BACKPACK1, GOOD_BACKPACK2, GOOD_BACKPACK3, GOOD_BACKPACKS_X3, GOOD_BACKPACKS_X6, GOOD_BACKPACKS_X9]);
        var premium = Goods(ui, window, shop, "PremiumTab", [GOOD_VIP3, GOOD_VIP15, GOOD_VIP30, GOOD_VIP_V4, GOOD_VIP_V5, GOOD_VIP_V6]);
        shop.parts[ShopWindowScript.TAB_PREMIUM] = premium;
        var ads = ui.Button(premium, "Без рекламы", (560, 430), shop.OpenDisableAds, ButtonKind.Success, (300, Theme.ButtonHeight), name: "DisableAdsButton");
        // Takes the button out of the grid's flow; otherwise it would be laid out as a seventh
        // cell and lose its own position.
        ads.SceneObject.AddComponent<LayoutElement>().IgnoreLayout = true;
        shop.parts[ShopWindowScript.TAB_GENERAL_TASKS] = GeneralTasks(ui, window, shop);
        // This tab and the premium cards are not in the list of tabs: the two buttons in the card
        // offers row lead to them, and CloseWindow returns from them to that row.
        shop.parts[ShopWindowScript.TAB_GENERAL] = Goods(ui, window, shop, "GeneralTab", [GOOD_LEADER2, GOOD_LEADER3]);
        shop.parts[ShopWindowScript.TAB_PREMIUM_CARDS] = Goods(ui, window, shop, "PremiumCardsTab", [GOOD_CARD1, GOOD_CARD2, GOOD_CARD3, GOOD_CARD4, GOOD_CARD5]);
        var offers = ui.Row(window, "CardsTab", spacing: 60, at: (0, -20), size: (0, 150));
        ui.Button(offers, "Улучшение генерала", default, () => shop.SelectType(ShopWindowScript.TAB_GENERAL), ButtonKind.Secondary, (560, 150), name: "GeneralButton");
        ui.Button(offers, "Премиум-карты", default, () => shop.SelectType(ShopWindowScript.TAB_PREMIUM_CARDS), ButtonKind.Secondary, (560, 150), name: "PremiumCardsButton");
        shop.parts[ShopWindowScript.TAB_CARDS] = offers;

        ui.Button(window, "Назад", (-640, 400), shop.CloseWindow, ButtonKind.Secondary, (240, Theme.ButtonHeight), name: "BackButton");
        // Left untranslated here because the script's Status method translates the text before
        // setting it.
        shop.status = ui.Label(window, "", Theme.Body, (0, -420), (1400, 56), name: "Status", translate: false);
        shop.purchaseWindow = BuildPurchase(ui, shop);
        shop.disableAdsWindow = DisableAdsWindowLayout.Build(ui, shop);
        shop.confirmWindow = BuildConfirm(ui, shop);
        // The starter pack window and the no-money notice exist before the shop does, so they get
        // their link to it here.
        if (shop.buyStarterPackWindow is BuyStarterPackWindow starter)
            starter.shop = shop;
        if (home.noMoney?.GetComponent<NoMoneyScript>() is { } notice)
            notice.shop = shop;
        // Selects int.MaxValue, which matches no part, so the parts go off and the list comes on.
        // It must follow the filling of the slots, and it is also what hides the card offers row,
        // which is built switched on.
        shop.Back();
        // Hangs from the UI root and not from the shop window, so hiding the shop does not switch
        // it off with it.
        new SceneObject("KeptReceipts", ui.Root.Transform).AddComponent<KeptReceiptDelivery>().shop = shop;
        return shop;
    }

    /// <summary>
    /// Makes one cell per id, in the order given, and returns the grid hidden. Each id is also the
    /// good's index in the rules' list. Adding the cell to shop.goods is what lets ShowGoods redraw
    /// it and Buying disable its button.
    /// </summary>
    static SceneObject Goods(Ui ui, SceneObject window, ShopWindowScript shop, string name, int[] ids)
    {
        var grid = ui.Grid(window, name, 3, (440, 320), (36, 36), at: (0, -30));
        foreach (var id in ids)
        {
            var cell = ui.Object(grid, "Good" + id, (440, 320));
            var good = cell.AddComponent<ShopGood>();
            good.ID = id;
            shop.goods.Add(good);
            // The three faces lie on top of each other, and ShopGood.Show leaves on the one whose
            // number, k + 1, equals the good's colour. Until then the first is on.
            for (int k = 0; k < 3; k++)
            {
                var face = ui.Image(cell, Theme.PanelInner, (440, 320), color: Backgrounds[k], name: "Background" + k);
                face.SceneObject.SetActive(k == 0);
                good.background[k] = face;
            }
            good.title = ui.Label(cell, "", Theme.Heading, (0, 110), (400, 60), name: "Title", translate: false);
            good.CountText = ui.Label(cell, "", Theme.Number, (0, 30), (400, 56), name: "Count", translate: false);
            // Shares its place with the count label: when there is a text of chances,
            // ShopGood.Show leaves the count empty.
            if (BackpackChances.KindOf(id) >= 0)
                good.chances = ui.Label(cell, "", Theme.Fine, (0, 22), (420, 130), name: "Chances", translate: false);
            // The same six ids as ShopGood.GoldPacks, from which the best one is picked; a new
            // gold pack has to be added to both, or its mark is missing.
            if (id is GOOD_GOLD50 or GOOD_GOLD350 or GOOD_GOLD1000 or GOOD_GOLD_PACK4 or GOOD_GOLD_PACK5 or GOOD_GOLD_PACK6)
            {
                var best = ui.Label(cell, "Выгоднее всего", Theme.Fine.With(Theme.GoldLight), (0, -40), (400, 34), name: "BestValue");
                best.SceneObject.SetActive(false);
                good.bestValue = best.SceneObject;
            }
            // The mark lies where the buy button goes; ShopGood.Show turns on one and turns off
            // the other by the general's level.
            if (id is GOOD_LEADER2 or GOOD_LEADER3)
            {
                var owned = ui.Label(cell, "Уже есть", Theme.Heading.With(Theme.GoldLight), (0, -90), (300, 60), name: "Owned");
                owned.SceneObject.SetActive(false);
                good.owned = owned.SceneObject;
            }
            var buy = ui.Button(cell, "", (0, -100), () => shop.Buy(good.ID), ButtonKind.Primary, (300, Theme.ButtonHeight), name: "BuyButton");
            good.buy = buy;
            // A child of the buy button, so it disappears along with it; Show also turns it off
            // for real-money goods, whose price is not in gold.
            good.goldCoin = ui.Icon(buy.SceneObject, Theme.Gold64, 48, (-100, 3), "Coin").SceneObject;
            // The button's own caption serves as the price label, which is why the button is made
            // with no text.
            good.MoneyCount = buy.Caption;
        }
        grid.SetActive(false);
        return grid;
    }

    /// <summary>The general tasks tab: what they are and the way to their window, which selecting the tab opens too.</summary>
    static SceneObject GeneralTasks(Ui ui, SceneObject window, ShopWindowScript shop)
    {
        var tab = ui.Column(window, "GeneralTasksTab", spacing: 40, at: (0, -20), size: (1200, 400));
        ui.Label(tab, "Выполняйте задания генерала и получайте золото и рюкзаки", Theme.Body, size: (1100, 120), name: "About");
        ui.Button(tab, "Открыть задания", default, () => shop.tasksGeneralWindow?.OpenWindow(), ButtonKind.Primary, (460, Theme.ButtonHeight), name: "OpenTasksButton");
        tab.SetActive(false);
        return tab;
    }

    /// <summary>
    /// The question shop.Buy asks before spending gold. With confirmWindow unset, Buy would start
    /// the purchase at once.
    /// </summary>
    static ConfirmPurchaseWindow BuildConfirm(Ui ui, ShopWindowScript shop)
    {
        var window = ui.Window("ConfirmPurchaseWindow", (900, 520), "Покупка");
        var confirm = window.AddComponent<ConfirmPurchaseWindow>();
        confirm.shop = shop;
        window.GetComponent<UiModalWindow>()!.CloseAction = confirm.CloseWindow;
        confirm.goodTitle = ui.Label(window, "", Theme.Heading, (0, 100), (800, 64), name: "Good", translate: false);
        confirm.price = Ui.Translator(ui.Label(window, "Цена: %d золота. Останется: %2d", Theme.Body, (0, 10), (820, 100), name: "Price"));
        var yes = ui.Button(window, "Купить", (-170, -150), confirm.Yes, ButtonKind.Primary, (300, Theme.ButtonHeight), name: "YesButton");
        ui.Button(window, "Отмена", (170, -150), confirm.CloseWindow, ButtonKind.Secondary, (300, Theme.ButtonHeight), name: "NoButton");
        window.GetComponent<StackedWindow>()!.DefaultButton = yes;
        return confirm;
    }

    /// <summary>
    /// The sheet shop.Buy opens for a real-money good. Its Show method must set goodID before "pay"
    /// does anything, since the initial -1 is ignored by Pay.
    /// </summary>
    static PurchaseWindow BuildPurchase(Ui ui, ShopWindowScript shop)
    {
        var window = ui.Window("PurchaseWindow", (900, 600), "Покупка");
        var sheet = window.AddComponent<PurchaseWindow>();
        sheet.shop = shop;
        window.GetComponent<UiModalWindow>()!.CloseAction = sheet.CloseWindow;
        sheet.goodTitle = ui.Label(window, "", Theme.Heading, (0, 120), (800, 64), name: "Good", translate: false);
        sheet.price = ui.Label(window, "", Theme.Body, (0, 40), (800, 56), name: "Price", translate: false);
        sheet.status = ui.Label(window, "", Theme.Body, (0, -50), (800, 56), name: "Status", translate: false);
        // The dots and the status line share one place: BuyInStore clears the status as the dots
        // come on, and writes a refusal only after they are off.
        sheet.preloader = ui.Dots(window, (0, -50), "Preloader");
        sheet.payButton = ui.Button(window, "Оплатить", (-170, -190), sheet.Pay, ButtonKind.Primary, (300, Theme.ButtonHeight), name: "PayButton");
        ui.Button(window, "Отмена", (170, -190), sheet.CloseWindow, ButtonKind.Secondary, (300, Theme.ButtonHeight), name: "CancelButton");
        sheet.preloader.SceneObject.SetActive(false);
        window.GetComponent<StackedWindow>()!.DefaultButton = sheet.payButton;
        return sheet;
    }
}
