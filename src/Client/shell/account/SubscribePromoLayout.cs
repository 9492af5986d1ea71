/*
 * Builds the newsletter window in code and hands its parts to the SubscribePromo component placed
 * on it. Build creates the controls and result panels, stores them in the script's fields, and
 * returns the script with the panels and preloader hidden. From then on the script switches them:
 * OpenWindow sets the starting state, and Subscribe shows the outcome of a request.
 */
using Brigade.Engine;

/// <summary>The newsletter window: the address, the subscribe button, and the done, already-subscribed and error panels.</summary>
public static class SubscribePromoLayout
{
    public const string WindowName = "SubscribeWindow";

    public static SubscribePromo Build(Ui ui)
    {
        ArgumentNullException.ThrowIfNull(ui);
        var window = ui.Window(WindowName, (1100, 600), "Рассылка");
        var script = window.AddComponent<SubscribePromo>();
        var column = ui.Column(window, "Content", spacing: 30, at: (0, -30), size: (960, 0));
        var about = ui.Label(column, "Новости игры и подарки — на вашу почту", Theme.BodyMuted, size: (960, 60), name: "About");
        about.Wrap = true;
        // The row fills the column's width: 560 for the field, 20 spacing and 380 for the button
        // make 960.
        var row = ui.Row(column, "MailRow", spacing: 20);
        script.inputField = ui.Input(row, "Ваш e-mail", default, (560, Theme.FieldHeight), InputContentType.Email,
            Brigade.Server.Game.GameService.MaxEmailLength, "Mail");
        script.subscribeBtn = ui.Button(row, "Подписаться", default, script.Subscribe, ButtonKind.Primary, (380, Theme.ButtonHeight), name: "SubscribeButton");
        // Submitting the field takes the same path as the button; Subscribe returns at once while
        // the button is disabled, so this cannot start a second request.
        script.inputField.OnSubmit.AddListener(_ => script.Subscribe());

        var panels = ui.Object(column, "Panels", (960, 160));
        script.donePanel = ui.Label(panels, "Вы подписаны. Спасибо!", Theme.Body.With(Theme.Emerald), (0, 30), (960, 70), name: "DonePanel").SceneObject;
        // Sits exactly where the done label does, so the two must not be shown together.
        script.alredySubscribed = ui.Label(panels, "Вы уже подписаны на рассылку", Theme.Body.With(Theme.GoldLight), (0, 30), (960, 70), name: "AlreadySubscribed").SceneObject;
        var error = ui.Object(panels, "ErrorPanel", (960, 160));
        ui.Label(error, "Не удалось подписаться", Theme.Body.With(Theme.Ruby), (0, 40), (960, 60), name: "ErrorTitle");
        // The request's own text, as it came.
        var detail = ui.Label(error, "", Theme.Small, (0, -20), (960, 60), name: "ErrorDetail", translate: false);
        // The text comes from the server or an exception, so any markup in it is shown literally.
        detail.RichText = false;
        detail.Wrap = true;
        script.errorDetail = detail;
        script.errorPanel = error;
        foreach (var panel in new[] { script.donePanel, script.alredySubscribed, error })
            panel.SetActive(false);

        script.preloader = ui.Dots(window, (0, -240), "Preloader").SceneObject;
        script.preloader.SetActive(false);
        window.GetComponent<UiModalWindow>()!.CloseAction = script.CloseWindow;
        window.GetComponent<StackedWindow>()!.CloseAction = script.CloseWindow;
        return script;
    }
}
