/*
 * Builds the confirmation window and wires it to an AdminConfirmWindow, which the frame of the
 * content editors keeps for its questions. The question label starts empty, because Ask fills it
 * each time before opening the window.
 */
using Brigade.Engine;

/// <summary>The confirmation window of the administration's editors.</summary>
public static class AdminConfirmWindowLayout
{
    public const string WindowName = "ConfirmWindow";

    public static AdminConfirmWindow Build(Ui ui)
    {
        ArgumentNullException.ThrowIfNull(ui);
        var window = ui.Window(WindowName, (1100, 420), "Подтверждение", closeButton: false);
        var confirm = window.AddComponent<AdminConfirmWindow>();
        confirm.modal = window.GetComponent<UiModalWindow>();
        // Ask receives text already translated, hence no translation here; with rich text off,
        // markup in it is shown as typed.
        var question = ui.Label(window, "", Theme.Body, (0, 30), (980, 120), name: "Question", translate: false);
        question.RichText = false;
        question.Wrap = true;
        confirm.question = question;
        var yes = ui.Button(window, "Да", (-170, -120), confirm.Yes, ButtonKind.Danger, (280, Theme.ButtonHeight), name: "YesButton");
        ui.Button(window, "Нет", (170, -120), confirm.No, ButtonKind.Secondary, (280, Theme.ButtonHeight), name: "NoButton");
        // Confirming by default runs the pending action.
        window.GetComponent<StackedWindow>()!.DefaultButton = yes;
        return confirm;
    }
}
