/*
 * Lists the account windows as entries, each pairing a player fixture with a routine that brings
 * its window into the wanted state. A routine first yields to Home, which reuses the loaded home
 * screen or loads it, then calls the same methods the windows' own scripts expose and fills their
 * fields. Routines build on one another: Refused runs OpenLogin, which runs Settings, which runs
 * Home. Those that need an answer submit and then wait on the window's own flags.
 */
using System.Collections;
using Brigade.Engine;
using static ScreenStage;

/// <summary>The account windows in the screen browser, each opened the way a player opens it, its answers the server's own.</summary>
static class AccountScreens
{
    /// <summary>
    /// A row's fixture is repeated in the Home call its routine reaches, so change both together.
    /// Rows with the same fixture stand next to each other, which lets Home reuse the loaded screen
    /// between them.
    /// </summary>
    public static readonly ScreenEntry[] Entries =
    [
        new("SettingsWindowScript", "settings of a player known by the device: languages, login and registration", ScreenFixtures.New, Settings),
        new("SettingsWindowScript-start", "the first-start language chooser before the tutorial", ScreenFixtures.New, StartLang),
        new("LoginRegisterWindow", "the login window with an address typed and the password masked", ScreenFixtures.New, Login),
        new("LoginRegisterWindow-register", "registration: the password typed twice", ScreenFixtures.New, Register),
        new("LoginRegisterWindow-refused", "a login the server refused: its reason in the error panel, the typed address kept", ScreenFixtures.New, Refused),
        new("SettingsWindowScript-account", "settings of a logged-in account: its address and the log-out button", ScreenFixtures.Admin, SettingsAccount),
        new("ChangePasswordWindow", "the change of password of a logged-in account, the passwords masked", ScreenFixtures.Admin, ChangePassword),
        new("ProfileWindowScript", "the veteran's profile: name, level and premium bars, wins, defeats and hours", ScreenFixtures.Rich, Profile),
        new("PromoWindowScript", "the coupon window with the server's answer to an unknown code", ScreenFixtures.Rich, Promo),
        new("SubscribePromo", "the newsletter window before subscribing", ScreenFixtures.Rich, Subscribe),
        new("SubscribePromo-error", "the newsletter's error panel with the server's own reason", ScreenFixtures.Rich, SubscribeError),
    ];

    /// <summary>
    /// Shares its name with the routine that takes a ScreenStage; the argument type picks the
    /// overload. This one only fetches the window and opens nothing.
    /// </summary>
    static SettingsWindowScript Settings(HomeScene home) => Part(home.settingsWindow as SettingsWindowScript, "settings window");

    /// <summary>
    /// The fixture's home screen with no window open: the one already shown when it is that player's, so the
    /// account windows, shot one after another, do not load the screen each time.
    /// </summary>
    static IEnumerator Home(ScreenStage s, string fixture)
    {
        // Reuse needs the same player, the home scene active with its HomeScene found, and
        // GameServer not in use; if one of these fails, the screen is loaded through the stage.
        if (s.Player == fixture && s.Loop.Scenes.ActiveScene.Name == SceneTable.Home && Find<HomeScene>() is { } home && !GameServer.isInUse)
        {
            var stack = WindowStack.Of(home.SceneObject);
            // The count is read once, so the loop ends after that many closes even if a window
            // stays on the stack.
            for (int i = stack.Count; i > 0 && stack.Top is { } top; i--)
                top.Close();
            yield return Frames(2);
            yield break;
        }
        yield return s.Home(fixture);
    }

    static IEnumerator Settings(ScreenStage s)
    {
        yield return Home(s, ScreenFixtures.New);
        Require<HomeScene>().OpenSettingsWindow();
    }

    static IEnumerator SettingsAccount(ScreenStage s)
    {
        yield return Home(s, ScreenFixtures.Admin);
        Require<HomeScene>().OpenSettingsWindow();
    }

    static IEnumerator StartLang(ScreenStage s)
    {
        yield return Home(s, ScreenFixtures.New);
        Require<HomeScene>().StartLang();
    }

    static IEnumerator OpenLogin(ScreenStage s, bool register)
    {
        // The login window is reached through the settings window, so that is opened first.
        yield return Settings(s);
        var settings = Settings(Require<HomeScene>());
        if (register)
            settings.OpenRegister();
        else
            settings.OpenLogin();
        // Only fills the fields and submits nothing, which lets Refused continue from the same
        // state.
        var window = Part(settings.loginWindow, "login window");
        Part(window.EMail, "e-mail field").Text = "scout@brigade.test";
        Part(window.Password, "password field").Text = "secret-pass";
        if (register)
            Part(window.PasswordRepeat, "repeated password").Text = "secret-pass";
    }

    static IEnumerator Login(ScreenStage s) => OpenLogin(s, register: false);

    static IEnumerator Register(ScreenStage s) => OpenLogin(s, register: true);

    static IEnumerator Refused(ScreenStage s)
    {
        yield return OpenLogin(s, register: false);
        var window = Part(Settings(Require<HomeScene>()).loginWindow, "login window");
        window.OnClickLoginOrRegister();
        // Checking busy alone is not enough: it is also false before the request starts. Send
        // hides the error panel first, so a visible panel afterwards belongs to this answer.
        yield return Until(() => !window.busy && window.errorMessage is { } e && e.SceneObject.ActiveSelf, "the server's refusal");
    }

    static IEnumerator ChangePassword(ScreenStage s)
    {
        yield return SettingsAccount(s);
        var settings = Settings(Require<HomeScene>());
        settings.OpenPasswordChange();
        var window = Part(settings.passwordWindow as ChangePasswordWindow, "change of password");
        Part(window.Current, "current password").Text = "old-password";
        // The repeat field stays empty and Change is not called, so the shot shows a half-filled
        // form.
        Part(window.Next, "new password").Text = "new-password";
    }

    static IEnumerator Profile(ScreenStage s)
    {
        yield return Home(s, ScreenFixtures.Rich);
        Require<HomeScene>().OpenProfileWindow();
    }

    static IEnumerator Promo(ScreenStage s)
    {
        yield return Home(s, ScreenFixtures.Rich);
        var settings = Settings(Require<HomeScene>());
        // Opens the settings window directly, since the coupon window is a field of it and opens
        // over it.
        settings.OpenWindow();
        settings.OpenPromo();
        var promo = Part(settings.promoWindow as PromoWindowScript, "coupon window");
        Part(promo.code, "code field").Text = "spring-gift";
        promo.ActivateCode();
        // Waits for both the end of the request and a stored result, as the window shows the
        // answer only then.
        yield return Until(() => !promo.busy && Game.couponResult is not null, "the coupon's answer");
    }

    /// <summary>
    /// A plain method, not a routine: it runs at once, so the home screen must already be there
    /// when it is called.
    /// </summary>
    static SubscribePromo OpenSubscribe()
    {
        var settings = Settings(Require<HomeScene>());
        settings.OpenWindow();
        settings.OpenSubscribe();
        return Part(settings.subscribeWindow as SubscribePromo, "newsletter window");
    }

    static IEnumerator Subscribe(ScreenStage s)
    {
        yield return Home(s, ScreenFixtures.Rich);
        Part(OpenSubscribe().inputField, "address field").Text = "veteran@brigade.test";
    }

    static IEnumerator SubscribeError(ScreenStage s)
    {
        yield return Home(s, ScreenFixtures.Rich);
        var panel = OpenSubscribe();
        // Unlike the address in Subscribe, this one has no @ sign; the routine submits it and
        // waits for the error panel.
        Part(panel.inputField, "address field").Text = "veteran.brigade.test";
        panel.Subscribe();
        yield return Until(() => panel.errorPanel is { ActiveSelf: true }, "the newsletter's error");
    }
}
