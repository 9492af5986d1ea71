using Brigade.Engine;

/// <summary>The notice that the player's gold does not cover a price: a coin, the way to the shop's gold packs, and the button that closes it.</summary>
public static class NoMoneyWindowLayout
{
    public const string WindowName = "NoMoney";

    public static SceneObject Build(Ui ui, HomeScene? home = null)
    {
        ArgumentNullException.ThrowIfNull(ui);
        var window = ui.Window(WindowName, (860, 420), "Недостаточно золота");
        var notice = window.AddComponent<NoMoneyScript>();
        notice.home = home;
        ui.Icon(window, Theme.Gold64, 120, (0, 10), "Icon");
        var shop = ui.Button(window, "В магазин", (-180, -130), notice.ToShop, ButtonKind.Primary, (320, Theme.ButtonHeight), name: "ToShopButton");
        ui.Button(window, "Закрыть", (180, -130), () => window.SetActive(false), ButtonKind.Secondary, (320, Theme.ButtonHeight), name: "CloseButton2");
        window.GetComponent<StackedWindow>()!.DefaultButton = shop;
        return window;
    }
}
