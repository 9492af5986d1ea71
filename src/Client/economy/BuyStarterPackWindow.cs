using System.Collections;
using Brigade.Engine;
using GameModel;
using static Brigade.Wire.Protocol.Goods;

/// <summary>
/// The starter pack offer: its price from the store's price list, what it holds from the rules, and the
/// purchase paid at the store and sent by the starter pack's own request. A confirmed purchase opens the
/// pack in the backpack window in its two parts; a refusal says why; a pack already bought is sold no more.
/// </summary>
public sealed class BuyStarterPackWindow : SceneComponent, IScreenWindow
{
    public Label? cost;
    public OpenBackpackWindow? openBackpackWindow;
    public AudioClip? openSound;
    public AudioSource? sound;
    public GameModel.Model? model;
    public Button? buyButton;
    public Label? status;
    public UiLoadingDots? preloader;
    /// <summary>The pack's gold and cards in one line, from the rules.</summary>
    public Label? summary;
    public HelpStarterPackWindow? helpWindow;
    public ShopWindowScript? shop;
    /// <summary>A purchase is in flight: the button takes no second one.</summary>
    public bool buying;

    GameModel.Model Game => model = GameManager.Instance.model;

    /// <summary>True once the server has said the player bought the pack.</summary>
    public static bool Taken(GameModel.Model m) => m.user is { starterPackTaken: true };

    public void OpenWindow()
    {
        SceneObject.SetActive(true);
        Transform.SetAsLastSibling();
        if (cost)
            cost!.Text = ShopWindowScript.PriceText(GOOD_STARTER_PACK);
        if (summary)
            summary!.Text = Summary(Game.rules?.starterPack);
        Status(Taken(Game) ? "Набор уже куплен" : "");
        Busy(false);
        if (openSound is not null)
            GameManager.Instance.PlaySound(sound, openSound);
    }

    /// <summary>The pack's main prizes in one line: gold, experience, cards and premium days.</summary>
    public static string Summary(StarterPack? pack)
    {
        if (pack is null)
            return "";
        var cards = Math.Max(0, pack.premiumCards) + Math.Max(0, pack.card2level) + Math.Max(0, pack.card3level);
        static string N(int v) => Math.Max(0, v).ToString(System.Globalization.CultureInfo.InvariantCulture);
        return HomeScene.Translated("Золото") + ": " + N(pack.gold) + "   " + HomeScene.Translated("Опыт") + ": " + N(pack.exp) + "   "
            + HomeScene.Translated("Карты") + ": " + N(cards) + "   " + HomeScene.Translated("Премиум") + ": " + N(pack.premiumDays);
    }

    public void OpenHelp() => helpWindow?.OpenWindow();

    public void Buy()
    {
        if (buying || Taken(Game))
            return;
        StartRoutine(Purchase());
    }

    IEnumerator Purchase()
    {
        buying = true;
        Busy(true);
        Status("");
        var paying = StorePayment.PurchaseAsync(GOOD_STARTER_PACK, GameServer.Authorization);
        while (!paying.IsCompleted)
            yield return null;
        var (data, signature, error) = paying.Result;
        if (data is null || signature is null)
        {
            buying = false;
            Busy(false);
            Status("Оплата не прошла", error);
            yield break;
        }
        var folder = Game.services.DataFolder();
        var receipt = new KeptReceipts.Receipt(GOOD_STARTER_PACK, data, signature);
        KeptReceipts.Keep(folder, receipt);
        Game.starterPackResult = null;
        yield return Game.starterPack(data, signature);
        // A receipt the server answered, either way, is settled; one with no answer is presented again later.
        if (Game.protocolError.Length == 0)
            KeptReceipts.Forget(folder, receipt);
        buying = false;
        if (Game.starterPackResult is { result: not -1 })
        {
            Complete(GOOD_STARTER_PACK);
            yield break;
        }
        Busy(false);
        Status("Покупка отклонена", Game.protocolError.Length > 0 ? Game.protocolError
            : HomeScene.Translated(Taken(Game) ? "набор уже куплен" : "сервер не принял покупку"));
    }

    /// <summary>The purchase confirmed: the pack opens as a backpack, and the shop no longer offers it.</summary>
    public void Complete(int id)
    {
        Debug.Log($"Buy complete {id}: starter pack result {Game.starterPackResult?.result}");
        FindObjectOfType<HomeScene>()?.updateText();
        shop?.ShowStarterPackOffer();
        CloseWindow();
        helpWindow?.CloseWindow();
        openBackpackWindow?.StarterPack();
    }

    void Busy(bool busy)
    {
        if (preloader)
            preloader!.SceneObject.SetActive(busy);
        if (buyButton)
            buyButton!.Interactable = !busy && !Taken(Game);
    }

    void Status(string text, string? reason = null)
    {
        if (!status)
            return;
        status!.Text = text.Length == 0 ? "" : HomeScene.Translated(text) + (string.IsNullOrEmpty(reason) ? "" : ": " + reason);
    }

    public void CloseWindow() => SceneObject.SetActive(false);
}
