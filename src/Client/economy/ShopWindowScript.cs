using System.Collections;
using Brigade.Engine;
using GameModel;
using ServerSide;
using static Brigade.Wire.Protocol.Goods;

/// <summary>
/// The shop: a list of tabs (gold, card offers, backpacks, premium), each with its goods. Gold goods are
/// bought with the player's gold after a check; real-money goods are paid at the store in the purchase
/// window and delivered when the game server has checked the receipt. Every outcome shown is the server's.
/// </summary>
public sealed class ShopWindowScript : SceneComponent, IScreenWindow
{
    public const int TAB_GOLD = 0;
    public const int TAB_CARDS = 1;
    public const int TAB_BACKPACKS = 2;
    public const int TAB_PREMIUM = 3;
    public const int TAB_STARTER_PACK = 4;
    public const int TAB_GENERAL_TASKS = 5;
    public const int TAB_GENERAL = 6;
    public const int TAB_PREMIUM_CARDS = 7;

    public SceneObject? types;
    public List<SceneObject?> parts = [];
    public List<ShopGood> goods = [];
    public BackPuckController? openBackpackWindow;
    public SceneObject? noMoney;
    public PurchaseWindow? purchaseWindow;
    /// <summary>The question before a gold purchase.</summary>
    public ConfirmPurchaseWindow? confirmWindow;
    public IScreenWindow? buyStarterPackWindow;
    public IScreenWindow? tasksGeneralWindow;
    public DisableAdsScript? disableAdsWindow;
    /// <summary>The starter pack's button in the list of tabs, shown while the player has not bought the pack.</summary>
    public SceneObject? starterPackTab;
    public HomeScene? homeScene;
    /// <summary>What the last purchase came to, under the goods.</summary>
    public Label? status;
    /// <summary>A purchase is in flight: the buy buttons take no second one.</summary>
    public bool buying;

    static GameModel.Model model => GameManager.Instance.model;

    public void OpenWindow()
    {
        SceneObject.SetActive(true);
        Transform.SetAsLastSibling();
        Back();
        Status("");
        ShowGoods();
        ShowStarterPackOffer();
        // The store's shown prices come once per run; the goods are drawn again when they arrive.
        if (ServerData.Instance.steam_prices.Count == 0 && !_loadingPrices)
            StartRoutine(LoadPrices());
    }

    bool _loadingPrices;

    IEnumerator LoadPrices()
    {
        _loadingPrices = true;
        yield return ServerData.Instance.SteamPriceRequest();
        _loadingPrices = false;
        ShowGoods();
    }

    void ShowGoods()
    {
        foreach (var good in goods)
            good.Show();
    }

    /// <summary>The starter pack is offered until the server says it was bought.</summary>
    public void ShowStarterPackOffer()
    {
        if (starterPackTab)
            starterPackTab!.SetActive(!BuyStarterPackWindow.Taken(model));
    }

    /// <summary>
    /// A good's price as shown: gold from the rules for a gold good; for a real-money good the store's shown
    /// price from the server's price list, or "pay" until that list has come.
    /// </summary>
    public static string PriceText(int goodID)
    {
        var list = model.rules?.goods;
        if (list is null || goodID < 0 || goodID >= list.Count || list[goodID] is not { } good)
            return "";
        if (!good.real)
            return good.cost.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var prices = ServerData.Instance.steam_prices;
        return goodID < prices.Count && prices[goodID].Length > 0 ? prices[goodID] : HomeScene.Translated("Оплатить");
    }

    /// <summary>A purchase starts or ends: while it runs every buy button is disabled, so a second press buys nothing.</summary>
    void Buying(bool on)
    {
        buying = on;
        foreach (var good in goods)
        {
            if (good.buy)
                good.buy!.Interactable = !on;
        }
    }

    public void OpenDisableAds() => disableAdsWindow?.OpenWindow();

    public void OpenGoldBuy()
    {
        OpenWindow();
        SelectType(TAB_GOLD);
    }

    public void OpenBackpacksBuy()
    {
        OpenWindow();
        SelectType(TAB_BACKPACKS);
    }

    public void SelectType(int n)
    {
        if (n == TAB_STARTER_PACK)
        {
            buyStarterPackWindow?.OpenWindow();
            return;
        }
        if (n == TAB_GENERAL_TASKS)
            tasksGeneralWindow?.OpenWindow();
        for (int i = 0; i < parts.Count; i++)
        {
            if (parts[i] is { } part && part)
                part.SetActive(i == n);
        }
        if (types)
            types!.SetActive(n >= parts.Count);
    }

    public void Back() => SelectType(int.MaxValue);

    /// <summary>One level up: from a card offer to the card offers, from a tab to the list, from the list out of the shop.</summary>
    public void CloseWindow()
    {
        if (types && types!.ActiveSelf)
        {
            SceneObject.SetActive(false);
            return;
        }
        if (Shown(TAB_GENERAL) || Shown(TAB_PREMIUM_CARDS))
            SelectType(TAB_CARDS);
        else
            Back();
    }

    bool Shown(int tab) => tab < parts.Count && parts[tab] is { } part && part && part.ActiveSelf;

    public void Buy(int goodID)
    {
        if (buying || model.rules?.goods is not { } list || goodID < 0 || goodID >= list.Count || list[goodID] is not { } good)
            return;
        // The starter pack is sold by its own window and request only.
        if (goodID == GOOD_STARTER_PACK)
        {
            buyStarterPackWindow?.OpenWindow();
            return;
        }
        // The good's own mark says how it is paid, whatever its number.
        if (good.real)
        {
            if (purchaseWindow)
                purchaseWindow!.Show(goodID, good);
            return;
        }
        if ((model.user?.gold ?? 0) < good.cost)
        {
            if (noMoney)
            {
                noMoney!.SetActive(true);
                noMoney.Transform.SetAsLastSibling();
            }
            return;
        }
        // Asked once, with the price and the balance after it; without the question the purchase goes at once.
        if (confirmWindow)
            confirmWindow!.Show(goodID, good, model.user?.gold ?? 0);
        else
            StartRoutine(BuyForGold(goodID));
    }

    /// <summary>The player's yes to a gold purchase: its gold is checked again, as it may have changed meanwhile.</summary>
    public void Confirm(int goodID)
    {
        if (buying || model.rules?.goods is not { } list || goodID < 0 || goodID >= list.Count || list[goodID] is not { real: false } good)
            return;
        if ((model.user?.gold ?? 0) < good.cost)
        {
            if (noMoney)
            {
                noMoney!.SetActive(true);
                noMoney.Transform.SetAsLastSibling();
            }
            return;
        }
        StartRoutine(BuyForGold(goodID));
    }

    IEnumerator BuyForGold(int goodID)
    {
        Buying(true);
        Status("");
        yield return model.buy(goodID, "", "");
        Buying(false);
        Delivered(goodID, model.buyResult);
    }

    /// <summary>The purchase window's "pay": the store's receipt, kept until the game server has answered it.</summary>
    public void PayInStore(int goodID)
    {
        if (!buying && goodID != GOOD_STARTER_PACK)
            StartRoutine(BuyInStore(goodID));
    }

    IEnumerator BuyInStore(int goodID)
    {
        Buying(true);
        var sheet = purchaseWindow;
        sheet?.Busy(true);
        sheet?.Status("");
        var paying = StorePayment.PurchaseAsync(goodID, GameServer.Authorization);
        while (!paying.IsCompleted)
            yield return null;
        var (data, signature, error) = paying.Result;
        if (data is null || signature is null)
        {
            Buying(false);
            sheet?.Busy(false);
            sheet?.Status("Оплата не прошла", error);
            yield break;
        }
        var receipt = new KeptReceipts.Receipt(goodID, data, signature);
        var folder = model.services.DataFolder();
        KeptReceipts.Keep(folder, receipt);
        yield return model.buy(goodID, data, signature);
        Buying(false);
        sheet?.Busy(false);
        // A receipt the server answered, either way, is settled; one with no answer is presented again later.
        if (model.protocolError.Length == 0)
            KeptReceipts.Forget(folder, receipt);
        if (model.buyResult is { } bought && bought.result == goodID)
        {
            sheet?.CloseWindow();
            Delivered(goodID, bought);
        }
        else
        {
            sheet?.Status("Покупка отклонена", Reason());
        }
    }

    /// <summary>Receipts paid for earlier whose delivery the server never confirmed, presented once the player's record is in.</summary>
    public IEnumerator PresentKept()
    {
        while (!model.syncronized)
            yield return null;
        var folder = model.services.DataFolder();
        foreach (var receipt in KeptReceipts.Read(folder))
        {
            // The starter pack goes through its own request, never through "buy".
            if (receipt.good == GOOD_STARTER_PACK)
                yield return model.starterPack(receipt.data, receipt.signature);
            else
                yield return model.buy(receipt.good, receipt.data, receipt.signature);
            if (model.protocolError.Length == 0)
                KeptReceipts.Forget(folder, receipt);
        }
        homeScene?.updateText();
        ShowStarterPackOffer();
    }

    void Delivered(int goodID, BuyResult? bought)
    {
        homeScene?.updateText();
        if (bought is not { } b || b.result == REFUSED)
        {
            Status("Покупка отклонена", Reason());
            return;
        }
        Status("Покупка совершена");
        ShowGoods();
        var level = b.result switch
        {
            GOOD_BACKPACK1 => BackPuckController.BACKBACK_LEVEL_1,
            GOOD_BACKPACK2 => BackPuckController.BACKBACK_LEVEL_2,
            GOOD_BACKPACK3 => BackPuckController.BACKBACK_LEVEL_3,
            _ => 0,
        };
        if (level > 0 && openBackpackWindow)
        {
            // The shop closes under the bought backpack, which opens at once.
            CloseWindow();
            CloseWindow();
            openBackpackWindow!.BuyBackpack(level);
        }
    }

    static string Reason() => model.protocolError.Length > 0 ? model.protocolError : HomeScene.Translated("сервер не принял покупку");

    void Status(string text, string? reason = null)
    {
        if (!status)
            return;
        status!.Text = text.Length == 0 ? "" : HomeScene.Translated(text) + (string.IsNullOrEmpty(reason) ? "" : ": " + reason);
    }
}
