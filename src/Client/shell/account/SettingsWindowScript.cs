using System.Collections;
using System.Globalization;
using Brigade.Engine;
using GameModel;

/// <summary>
/// Settings: the language (one marker per language, on the player's), the account's address and log-out,
/// or the login and register buttons; the coupon and newsletter windows. The instance marked
/// <see cref="starte"/> is the first-start language chooser shown before the tutorial.
/// </summary>
public sealed class SettingsWindowScript : SceneComponent, IScreenWindow
{
    public Model? model;
    public List<SceneObject> selector = [];
    /// <summary>The language buttons, by language number; none sends twice while a switch runs.</summary>
    public List<Button> languageButtons = [];
    public Button? loginButton;
    public Button? registerButton;
    public Button? logoutButton;
    public Button? passwordButton;
    public IScreenWindow? passwordWindow;
    public SceneObject? email;
    public Label? myLogin;
    public SceneObject? preloader;
    public Label? status;
    public HomeScene? homeScene;
    public LoginRegisterWindow? loginWindow;
    public IScreenWindow? promoWindow;
    public IScreenWindow? subscribeWindow;
    /// <summary>The way into the administration, shown only once the server has just confirmed the role.</summary>
    public Button? adminButton;
    public bool starte;

    /// <summary>The window's pages (the language and account, screen and sound) and the tab buttons that show them.</summary>
    public List<SceneObject> pages = [];
    public List<Button> tabs = [];

    /// <summary>True while a language switch or a log-out waits for the server.</summary>
    public bool busy;

    Model Game => model ??= GameManager.Instance.model;

    protected override void Start()
    {
        model = GameManager.Instance.model;
        updateData();
    }

    public void OpenWindow()
    {
        SceneObject.SetActive(true);
        Transform.SetAsLastSibling();
        if (status is not null)
        {
            status.Text = "";
        }
        ShowAccount();
        updateData();
        if (starte)
        {
            PreselectDesktopLanguage();
        }
        else
        {
            StartRoutine(CheckAdminRole());
        }
    }

    /// <summary>Asks the server for the account's role; the flag kept from earlier answers is not taken for it.</summary>
    IEnumerator CheckAdminRole()
    {
        adminButton?.SceneObject.SetActive(false);
        if (adminButton is null || !Game.hasSession())
        {
            yield break;
        }
        Game.admin = false;
        yield return Game.getRole();
        adminButton.SceneObject.SetActive(Game.admin && Game.protocolError.Length == 0);
    }

    public void OpenAdministration() => GameManager.Instance.LoadScene(AdminScenes.Menu);

    public void CloseWindow() => SceneObject.SetActive(false);

    /// <summary>Shows one page and marks its tab.</summary>
    public void ShowPage(int page)
    {
        for (int i = 0; i < pages.Count; i++)
        {
            pages[i].SetActive(i == page);
        }
        for (int i = 0; i < tabs.Count; i++)
        {
            var kind = i == page ? ButtonKind.Primary : ButtonKind.Secondary;
            tabs[i].SetNormalLook(Theme.ButtonFace(kind), Color.White);
            if (tabs[i].Caption is { } caption)
            {
                caption.Color = Theme.ButtonCaption(kind);
            }
        }
    }

    void ShowAccount()
    {
        if (starte)
        {
            return;
        }
        var login = Game.hasSession() ? Game.user?.login ?? "" : "";
        var logged = login.Length > 0;
        email?.SetActive(logged);
        myLogin?.SceneObject.SetActive(logged);
        loginButton?.SceneObject.SetActive(!logged);
        registerButton?.SceneObject.SetActive(!logged);
        logoutButton?.SceneObject.SetActive(logged);
        passwordButton?.SceneObject.SetActive(logged);
        if (myLogin is not null)
        {
            myLogin.Text = login;
        }
    }

    /// <summary>Redraws the language markers.</summary>
    public void updateData()
    {
        var lang = Game.user?.lang ?? 0;
        for (int i = 0; i < selector.Count; i++)
        {
            selector[i].SetActive(i == lang);
        }
    }

    /// <summary>The language of the desktop when it is one of the game's, else Russian.</summary>
    public static int DesktopLanguage(CultureInfo culture) => culture.TwoLetterISOLanguageName switch
    {
        "en" => 1,
        "pl" => 2,
        _ => 0,
    };

    void PreselectDesktopLanguage()
    {
        var lang = DesktopLanguage(CultureInfo.CurrentUICulture);
        if (GetComponent<StackedWindow>() is { } stacked && lang < languageButtons.Count)
        {
            stacked.DefaultButton = languageButtons[lang];
        }
    }

    public void OpenLogin() => loginWindow?.OpenLoginWindow();

    public void OpenRegister() => loginWindow?.OpenRegisterWindow();

    public void OpenPasswordChange() => passwordWindow?.OpenWindow();

    public void OpenPromo() => promoWindow?.OpenWindow();

    public void OpenSubscribe() => subscribeWindow?.OpenWindow();

    public void SelectLang(int lang)
    {
        if (!busy)
        {
            StartRoutine(SwitchLang(lang));
        }
    }

    IEnumerator SwitchLang(int lang)
    {
        SetBusy(true);
        yield return Game.updateLangAndLoadData(lang);
        SetBusy(false);
        updateData();
        if (Game.protocolError.Length > 0 && status is not null)
        {
            status.Text = Game.protocolError;
        }
        if (starte)
        {
            Preferences.SetInt(HomeScene.LangKey, 0);
            Preferences.Save();
            SceneObject.SetActive(false);
            homeScene?.StartTutorial();
        }
    }

    /// <summary>Ends this device's session of the account; the game goes on as the device's player.</summary>
    public void Logout()
    {
        if (!busy)
        {
            StartRoutine(LogoutRoutine());
        }
    }

    IEnumerator LogoutRoutine()
    {
        SetBusy(true);
        yield return Game.logout();
        SetBusy(false);
        ShowAccount();
        updateData();
        homeScene?.updateText();
    }

    void SetBusy(bool on)
    {
        busy = on;
        foreach (var button in languageButtons)
        {
            button.Interactable = !on;
        }
        if (logoutButton is not null)
        {
            logoutButton.Interactable = !on;
        }
        if (!starte)
        {
            preloader?.SetActive(on);
        }
    }
}
