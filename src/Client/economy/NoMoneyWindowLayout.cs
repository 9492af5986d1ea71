using Brigade.Engine;

/// <summary>The notice that the player's gold does not cover a price: a coin and the button that closes it.</summary>
public static class NoMoneyWindowLayout
{
    public const string WindowName = "NoMoney";

    public static SceneObject Build(Ui ui)
    {
        ArgumentNullException.ThrowIfNull(ui);
        var window = ui.Window(WindowName, (860, 420), "Недостаточно золота");
        ui.Icon(window, Theme.Gold64, 120, (0, 10), "Icon");
        ui.Button(window, "Закрыть", (0, -130), () => window.SetActive(false), ButtonKind.Secondary, (320, Theme.ButtonHeight), name: "CloseButton2");
        return window;
    }
}
