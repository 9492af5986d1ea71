/*
 * Builds the window with two offers side by side, both made by Offer, and wires them to
 * DisableAdsScript. The price labels are handed to the script, which fills them when the window
 * opens. A buy button closes this window and passes its good on to the shop.
 */
using Brigade.Engine;

/// <summary>The removal of advertisements: a day for gold, thirty days at the store, and how long they are off already.</summary>
public static class DisableAdsWindowLayout
{
    public const string WindowName = "DisableAdsWindow";

    public static DisableAdsScript Build(Ui ui, ShopWindowScript shop)
    {
        ArgumentNullException.ThrowIfNull(ui);
        var window = ui.Window(WindowName, (1100, 620), "Без рекламы");
        var ads = window.AddComponent<DisableAdsScript>();
        ads.shop = shop;
        window.GetComponent<UiModalWindow>()!.CloseAction = ads.CloseWindow;
        var row = ui.Row(window, "Offers", spacing: 60, at: (0, -10), size: (1000, 320));
        (ads.costLittle, _) = Offer(ui, row, "Little", "На один день", ads.BuyLittle, coin: true);
        (ads.costBig, var big) = Offer(ui, row, "Big", "На тридцать дней", ads.BuyBig, coin: false);
        ads.until = ui.Label(window, "", Theme.Body, (0, -230), (1000, 56), name: "Until", translate: false);
        window.GetComponent<StackedWindow>()!.DefaultButton = big;
        return ads;
    }

    /// <summary>
    /// The price has no label of its own: it is the button's caption, created empty and returned
    /// for the script to write into.
    /// </summary>
    static (Label Price, Button Buy) Offer(Ui ui, SceneObject parent, string name, string text, Action buy, bool coin)
    {
        var cell = ui.Column(parent, name, spacing: 30, size: (440, 300));
        var face = cell.AddComponent<Image>();
        face.Sprite = Theme.PanelInner;
        face.Type = ImageType.Sliced;
        ui.Label(cell, text, Theme.Heading, size: (400, 70), name: "Title");
        var button = ui.Button(cell, "", default, buy, ButtonKind.Primary, (320, Theme.ButtonHeight), name: "BuyButton");
        // The coin marks a price in gold, so the thirty days paid at the store go without it.
        if (coin)
            ui.Icon(button.SceneObject, Theme.Gold64, 48, (-110, 3), "Coin");
        return (button.Caption!, button);
    }
}
