/*
 * Builds two windows from one method: the full settings window, and the first-start language
 * chooser when starte is true. Both get a SettingsWindowScript and the same language row; the
 * account, the extra buttons, the status line and the tabs are made only for the full window, so
 * in the chooser those script fields stay null or empty. The script works by position: language
 * numbers index its selector and languageButtons lists, and page numbers index pages and tabs, so
 * the order in which Build adds to these lists matters.
 */
using Brigade.Engine;
using Brigade.Engine.Text;

/// <summary>
/// The settings window: three language buttons with the player's marked, the account (address and log-out,
/// or login and registration), the coupon and newsletter buttons. The first-start chooser is the same
/// language row alone.
/// </summary>
public static class SettingsWindowLayout
{
    public const string WindowName = "SettingsWindow";
    public const string StartWindowName = "StartLangWindow";

    /// <summary>The languages' own names, shown as they are in every language.</summary>
    public static readonly string[] Languages = ["Русский", "English", "Polski"];

    public static SettingsWindowScript Build(Ui ui, HomeScene home, bool starte)
    {
        ArgumentNullException.ThrowIfNull(ui);
        var window = starte
            ? ui.Window(StartWindowName, (1200, 400), "Выберите язык", closeButton: false)
            : ui.Window(WindowName, (1200, 1000), "Настройки");
        var script = window.AddComponent<SettingsWindowScript>();
        script.homeScene = home;
        // The script reads this flag later as well, to skip the account and to start the tutorial
        // after a choice.
        script.starte = starte;

        var column = ui.Column(window, "Content", spacing: 36, at: (0, starte ? -40 : -30), size: (1040, 0));
        if (!starte)
            ui.Label(column, "Язык", Theme.Heading, size: (1040, 60), name: "LanguageHeading");
        var langs = ui.Row(column, "Languages", spacing: 30);
        for (int i = 0; i < Languages.Length; i++)
        {
            // Each button needs its own copy of the number. The handlers would otherwise share the
            // loop variable, which is 3 after the loop, and every button would ask for language 3.
            var lang = i;
            var button = ui.Button(langs, Languages[i], default, () => script.SelectLang(lang), ButtonKind.Secondary, (320, Theme.ButtonHeight), name: "Lang" + i);
            // A language's own name reads the same in every language.
            EngineObject.Destroy(button.Caption!.SceneObject.GetComponent<TranslatorScript>());
            var marker = ui.Icon(button.SceneObject, Theme.Check, 44, (-120, 0), "Marker");
            // The marker and the button are added in the same pass, so both lists hold language i
            // at index i. updateData then leaves on only the marker whose index equals the user's
            // language.
            script.selector.Add(marker.SceneObject);
            script.languageButtons.Add(button);
        }

        if (!starte)
        {
            ui.Label(column, "Аккаунт", Theme.Heading, size: (1040, 60), name: "AccountHeading");
            var account = ui.Row(column, "Account", spacing: 30, size: (1040, Theme.ButtonHeight));
            // The caption and the address sit in a row of their own, so the script can hide them
            // together when no one is logged in.
            var email = ui.Row(account, "Email", spacing: 16);
            ui.Label(email, "Почта:", Theme.BodyMuted, size: (140, 60), align: TextAlign.Right, name: "EmailCaption");
            // The address as the player typed it: never translated, never markup.
            var login = ui.Label(email, "", Theme.Body, size: (500, 60), align: TextAlign.Left, name: "MyLogin", translate: false);
            login.RichText = false;
            login.ShrinkToFit = true;
            script.email = email;
            script.myLogin = login;
            // All four account buttons are created in one row. ShowAccount then leaves two of them
            // visible: password and log-out with a login, or login and registration without one.
            script.passwordButton = ui.Button(account, "Пароль", default, script.OpenPasswordChange, ButtonKind.Secondary, (220, Theme.ButtonHeight), name: "PasswordButton");
            script.logoutButton = ui.Button(account, "Выйти", default, script.Logout, ButtonKind.Danger, (220, Theme.ButtonHeight), name: "LogoutButton");
            script.loginButton = ui.Button(account, "Войти", default, script.OpenLogin, ButtonKind.Primary, (340, Theme.ButtonHeight), name: "LoginButton");
            script.registerButton = ui.Button(account, "Регистрация", default, script.OpenRegister, ButtonKind.Secondary, (380, Theme.ButtonHeight), name: "RegisterButton");

            var more = ui.Row(column, "More", spacing: 30);
            ui.Button(more, "Купон", default, script.OpenPromo, ButtonKind.Secondary, (340, Theme.ButtonHeight), name: "PromoButton");
            ui.Button(more, "Рассылка", default, script.OpenSubscribe, ButtonKind.Secondary, (340, Theme.ButtonHeight), name: "SubscribeButton");
            script.adminButton = ui.Button(more, "Администрирование", default, script.OpenAdministration, ButtonKind.Secondary, (340, Theme.ButtonHeight), name: "AdminButton");
            // Hidden from the start; CheckAdminRole hides it again at each opening and shows it
            // only after the server's answer.
            script.adminButton.SceneObject.SetActive(false);

            var status = ui.Label(column, "", Theme.Small.With(Theme.Ruby), size: (1040, 44), name: "Status", translate: false);
            status.RichText = false;
            script.status = status;
            TutorialReplayLayout.Build(ui, column, script);
        }
        if (!starte)
        {
            // Two pages: the language and account, and the screen and sound of this computer.
            var tabs = ui.Row(window, "Tabs", spacing: 24, at: (0, 360));
            // The number given to ShowPage is the index in both tabs and pages, so a new tab must
            // be added in the same order as its page. The first tab is made Primary because its
            // page is the one shown first.
            script.tabs.Add(ui.Button(tabs, "Общие", default, () => script.ShowPage(0), ButtonKind.Primary, (360, Theme.ButtonHeight), name: "GeneralTab"));
            script.tabs.Add(ui.Button(tabs, "Экран и звук", default, () => script.ShowPage(1), ButtonKind.Secondary, (360, Theme.ButtonHeight), name: "DisplayTab"));
            // Page 0 is the whole column built above, so switching tabs hides everything in it at
            // once.
            script.pages.Add(column);
            var display = DisplaySettingsPanelLayout.Build(ui, window, (0, -20));
            script.pages.Add(display.SceneObject);
            // Build doesn't call ShowPage, so the second page is hidden here by hand to match the
            // marked tab.
            display.SceneObject.SetActive(false);
        }
        script.preloader = ui.Dots(window, (0, starte ? -150 : -440), "Preloader").SceneObject;
        script.preloader.SetActive(false);
        window.GetComponent<UiModalWindow>()!.CloseAction = script.CloseWindow;
        window.GetComponent<StackedWindow>()!.CloseAction = script.CloseWindow;
        // Refusing to close doesn't trap the player: once a language is chosen, SwitchLang turns
        // the window off directly, without going through the close action.
        if (starte)
        {
            // The first-start choice is made once, with a language, never by closing.
            window.GetComponent<StackedWindow>()!.CanClose = static () => false;
        }
        return script;
    }
}
