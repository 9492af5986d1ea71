/// <summary>The error panel: the message over the screen and the button that closes it.</summary>
public static class ErrorMessageWindowLayout
{
    public const string WindowName = "ErrorMessage";

    public static ErrorMessage Build(Ui ui)
    {
        ArgumentNullException.ThrowIfNull(ui);
        var window = ui.Window(WindowName, (900, 440), closeButton: false);
        var panel = window.AddComponent<ErrorMessage>();
        // The message arrives already in the player's language (the server's refusal or a translated fixed text).
        var text = ui.Label(window, "", Theme.Body, (0, 50), (780, 220), name: "Text", translate: false);
        text.Wrap = true;
        panel.text = text;
        window.GetComponent<UiModalWindow>()!.CloseAction = panel.CloseWindow;
        ui.Button(window, "Закрыть", (0, -140), panel.CloseWindow, ButtonKind.Secondary, (320, Theme.ButtonHeight), name: "CloseButton");
        return panel;
    }
}
