/*
 * Builds one window that serves both login and registration, and hands its parts to a
 * LoginRegisterWindow component by filling that component's fields. Build goes from the window and
 * its script to the input fields, the action button, the submit handlers and the error panel. The
 * handlers read the script's fields when they fire, so those fields must stay filled after Build
 * returns. Which mode is active lives in the script's isRegister; this class keeps no state.
 */
using Brigade.Engine;
using Brigade.Engine.Text;

/// <summary>The login window: the two titles, the e-mail, the masked password (typed twice to register), the show-password switch and the error panel.</summary>
public static class LoginRegisterWindowLayout
{
    public const string WindowName = "LoginRegisterWindow";

    /// <summary>
    /// Only ui is checked for null; home and settings are stored on the script as they come.
    /// </summary>
    public static LoginRegisterWindow Build(Ui ui, HomeScene home, SettingsWindowScript settings)
    {
        ArgumentNullException.ThrowIfNull(ui);
        var window = ui.Window(WindowName, (1000, 1000));
        var script = window.AddComponent<LoginRegisterWindow>();
        script.homeScene = home;
        script.settingsWindowScript = settings;
        // Both titles take the same spot, (0, 420), and Build hides neither, so it makes no choice
        // between the modes.
        script.Login = ui.Label(window, "Вход", Theme.Title, (0, 420), (700, 80), name: "Login").SceneObject;
        script.Register = ui.Label(window, "Регистрация", Theme.Title, (0, 420), (700, 80), name: "Register").SceneObject;

        var fields = ui.Column(window, "Fields", spacing: 22, at: (0, 110), size: (760, 0));
        ui.Label(fields, "Электронная почта", Theme.BodyMuted, size: (760, 44), align: TextAlign.Left, name: "EMailLabel");
        // The length limits come from the server's own constants, so the field and the server
        // share one number.
        script.EMail = ui.Input(fields, "Ваш e-mail", default, (760, Theme.FieldHeight), InputContentType.Email,
            Brigade.Server.Game.GameService.MaxEmailLength, "EMail");
        ui.Label(fields, "Пароль", Theme.BodyMuted, size: (760, 44), align: TextAlign.Left, name: "PasswordLabel");
        script.Password = ui.Input(fields, "••••••", default, (760, Theme.FieldHeight), InputContentType.Password,
            Brigade.Server.Game.GameService.MaxPasswordLength, "Password");
        script.PasswordRepeat = ui.Input(fields, "Повторите пароль", default, (760, Theme.FieldHeight), InputContentType.Password,
            Brigade.Server.Game.GameService.MaxPasswordLength, "PasswordRepeat");
        script.showPassword = ui.Toggle(fields, "Показать пароль", default, width: 760, name: "ShowPassword");
        script.showPassword.OnValueChanged.AddListener(script.SetPasswordShown);

        var action = ui.Button(window, "Войти", (0, -400), script.OnClickLoginOrRegister, ButtonKind.Primary, (460, Theme.ButtonHeight), name: "ActionButton");
        script.actionButton = action;
        // The caption's translator is kept apart from the button, which lets the script change the
        // words without looking the component up again.
        script.actionCaption = action.Caption!.SceneObject.GetComponent<TranslatorScript>();
        window.GetComponent<StackedWindow>()!.DefaultButton = action;
        script.EMail.OnSubmit.AddListener(_ => script.Password.Focus());
        // isRegister is read at the moment of submitting, so one handler serves both modes: when
        // registering it moves on to the repeat field, otherwise it sends at once.
        script.Password.OnSubmit.AddListener(_ =>
        {
            if (script.isRegister)
                script.PasswordRepeat.Focus();
            else
                script.OnClickLoginOrRegister();
        });
        script.PasswordRepeat.OnSubmit.AddListener(_ => script.OnClickLoginOrRegister());
        script.preloader = ui.Dots(window, (330, -400), "Preloader").SceneObject;
        script.preloader.SetActive(false);

        // The refusal stays between the fields and the button until the next attempt.
        var error = ui.Object(window, "Error", (820, 140), (0, -250));
        ui.Inset(error, (820, 140));
        var panel = error.AddComponent<ErrorMessage>();
        // The server's text, already in the player's language, shown as it came and never as markup.
        var text = ui.Label(error, "", Theme.Body.With(Theme.Ruby), (0, 0), (780, 120), name: "Text", translate: false);
        text.Wrap = true;
        text.RichText = false;
        panel.text = text;
        error.SetActive(false);
        script.errorMessage = panel;

        // Both window components get the same action, so closing through either one ends in
        // script.CloseWindow.
        window.GetComponent<UiModalWindow>()!.CloseAction = script.CloseWindow;
        window.GetComponent<StackedWindow>()!.CloseAction = script.CloseWindow;
        return script;
    }
}
