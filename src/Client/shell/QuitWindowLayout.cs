/*
 * Lays out the window and wires its buttons to handlers owned elsewhere: leaving is left to the
 * given HomeScene, closing to the window's own UiModalWindow, which Build returns to its caller.
 */
using Brigade.Engine;

/// <summary>The question before leaving the game: yes quits, no (or Esc) closes it.</summary>
public static class QuitWindowLayout
{
    public const string WindowName = "QuitWindow";

    public static UiModalWindow Build(Ui ui, HomeScene home)
    {
        ArgumentNullException.ThrowIfNull(ui);
        ArgumentNullException.ThrowIfNull(home);
        var window = ui.Window(WindowName, (820, 400), "Выход", closeButton: false);
        // Relies on ui.Window having attached this component; were it null, taking modal.Close
        // below would throw.
        var modal = window.GetComponent<UiModalWindow>()!;
        ui.Label(window, "Выйти из игры?", Theme.Body, (0, 30), (700, 60), name: "Question");
        var yes = ui.Button(window, "Да", (-170, -110), home.OnQuitPressed, ButtonKind.Danger, (280, Theme.ButtonHeight), name: "YesButton");
        window.GetComponent<StackedWindow>()!.DefaultButton = yes;
        // Offsets 340 apart less the 280 width leave a 60 gap between the buttons.
        ui.Button(window, "Нет", (170, -110), modal.Close, ButtonKind.Secondary, (280, Theme.ButtonHeight), name: "NoButton");
        return modal;
    }
}
