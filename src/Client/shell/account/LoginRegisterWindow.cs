using System.Collections;
using Brigade.Engine;
using GameModel;

/// <summary>
/// Login and registration with an e-mail address and a password. The server decides; its refusal is shown
/// in the window's error panel with what the player typed kept. What is kept after a success is the
/// account's session (by the model), never the password. Registering logs the new account in.
/// </summary>
public sealed class LoginRegisterWindow : SceneComponent, IScreenWindow
{
    public const string PasswordsDifferText = "Пароли не совпадают";

    public bool isRegister;
    public SceneObject? Login;
    public SceneObject? Register;
    public InputField? EMail;
    public InputField? Password;
    /// <summary>The password typed again; shown and checked in registration mode only.</summary>
    public InputField? PasswordRepeat;
    public Toggle? showPassword;
    public ErrorMessage? errorMessage;
    public Button? actionButton;
    public TranslatorScript? actionCaption;
    public SceneObject? preloader;
    public SettingsWindowScript? settingsWindowScript;
    public HomeScene? homeScene;
    public Model? model;

    /// <summary>True while a login or registration waits for the server.</summary>
    public bool busy;

    Model Game => model ??= GameManager.Instance.model;

    protected override void Start() => model = GameManager.Instance.model;

    public void OpenWindow() => OpenLoginWindow();

    public void OpenLoginWindow()
    {
        isRegister = false;
        Show();
    }

    public void OpenRegisterWindow()
    {
        isRegister = true;
        Show();
    }

    void Show()
    {
        SceneObject.SetActive(true);
        Transform.SetAsLastSibling();
        Login?.SetActive(!isRegister);
        Register?.SetActive(isRegister);
        PasswordRepeat?.SceneObject.SetActive(isRegister);
        actionCaption?.SetText(isRegister ? "Зарегистрироваться" : "Войти");
        errorMessage?.CloseWindow();
        EMail?.Focus();
    }

    public void CloseWindow()
    {
        if (Password is not null)
        {
            Password.Text = "";
        }
        if (PasswordRepeat is not null)
        {
            PasswordRepeat.Text = "";
        }
        SceneObject.SetActive(false);
    }

    /// <summary>The show-password switch: the typed password is shown as it is while it is on.</summary>
    public void SetPasswordShown(bool shown)
    {
        var type = shown ? InputContentType.Standard : InputContentType.Password;
        if (Password is not null)
        {
            Password.ContentType = type;
        }
        if (PasswordRepeat is not null)
        {
            PasswordRepeat.ContentType = type;
        }
    }

    public void OnClickLoginOrRegister()
    {
        if (busy || string.IsNullOrEmpty(EMail?.Text) || string.IsNullOrEmpty(Password?.Text))
        {
            return;
        }
        if (isRegister)
        {
            register();
        }
        else
        {
            login();
        }
    }

    public void login()
    {
        if (!busy)
        {
            StartRoutine(Send(false));
        }
    }

    public void register()
    {
        if (busy)
        {
            return;
        }
        if (PasswordRepeat is not null && PasswordRepeat.Text != (Password?.Text ?? ""))
        {
            errorMessage?.ShowMessage(HomeScene.Translated(PasswordsDifferText));
            return;
        }
        StartRoutine(Send(true));
    }

    IEnumerator Send(bool registering)
    {
        var email = (EMail?.Text ?? "").Trim();
        var pass = Password?.Text ?? "";
        SetBusy(true);
        errorMessage?.CloseWindow();
        yield return registering ? Game.singup(email, pass) : Game.login(email, pass);
        SetBusy(false);
        if (Game.errorMessage is { } refused)
        {
            // The server's own text, already in the player's language.
            errorMessage?.ShowMessage(refused.error ?? "");
            Game.errorMessage = null;
            yield break;
        }
        if (Game.protocolError.Length > 0 || !Game.hasSession())
        {
            errorMessage?.ShowMessage(Game.protocolError.Length > 0 ? Game.protocolError : HomeScene.Translated("Сервер не ответил. Попробуйте ещё раз."));
            yield break;
        }
        CloseWindow();
        settingsWindowScript?.OpenWindow();
        homeScene?.updateText();
    }

    void SetBusy(bool on)
    {
        busy = on;
        if (actionButton is not null)
        {
            actionButton.Interactable = !on;
        }
        preloader?.SetActive(on);
    }
}
