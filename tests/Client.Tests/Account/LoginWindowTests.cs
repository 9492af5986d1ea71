/*
 * Exercises the login and registration window as a player would, with the server deciding each
 * answer. The inherited Send opens or switches the window, types the values and waits for the
 * reply; ErrorShown then reads the refusal, or an empty string when none is shown. Success is
 * judged by a closed window and a kept session, refusal by an open window and no session. The
 * server counts failed logins per test, as each test starts its own server, so the order and
 * number of attempts matter.
 */
using Brigade.Engine;
using Brigade.Server.Game;
using GameModel;

namespace Brigade.Client.Tests.Account;

/// <summary>Login, registration and log-out through the windows, against the real server.</summary>
public sealed class LoginWindowTests : AccountTest
{
    const string Email = "scout@brigade.test";
    const string Pass = "trench-coat-42";

    [Fact]
    public void Register_log_out_and_log_in_again_keeping_the_session_and_never_the_password()
    {
        var home = StartToHome();
        Assert.False(Game.hasSession());
        // Remembered to show further down that registering keeps the name the device's player
        // already had.
        var deviceName = Game.user!.name;

        var window = Send(register: true, Email, Pass);
        Assert.Equal("", ErrorShown(window));
        Assert.False(window.SceneObject.ActiveSelf);
        // Registering logged the new account in: the screen shows the account it plays.
        Assert.True(Game.hasSession());
        Assert.Equal(Email, Game.user!.login);
        Assert.Equal(deviceName, Game.user.name);
        // Asked with the kept session token, so this proves that the token works on the server and
        // not just that the client believes it is logged in.
        Assert.Equal(Email, OnServer().login);
        Assert.True(Settings.SceneObject.ActiveSelf);
        Assert.Equal(Email, Settings.myLogin!.Text);
        // Signed in, the settings show the address in place of the login and register buttons;
        // after the log-out below the three values are reversed.
        Assert.Equal((true, false, false), (Settings.email!.ActiveSelf, Settings.loginButton!.SceneObject.ActiveSelf, Settings.registerButton!.SceneObject.ActiveSelf));
        // The typed password is nowhere on disk, and gone from the window once it closed.
        foreach (var file in Directory.EnumerateFiles(Host.DataFolder, "*", SearchOption.AllDirectories))
            Assert.DoesNotContain(Pass, File.ReadAllText(file), StringComparison.Ordinal);
        Assert.Equal("", window.Password!.Text);

        Host.Click("Home/SettingsWindow/Content/Account/LogoutButton");
        Await(() => !Settings.busy, "the log-out");
        Assert.False(Game.hasSession());
        // There is still a user after logging out, but one without a login: the game goes on as
        // the device's player.
        Assert.Equal("", Game.user!.login);
        Assert.Equal((false, true, true), (Settings.email.ActiveSelf, Settings.loginButton.SceneObject.ActiveSelf, Settings.registerButton.SceneObject.ActiveSelf));

        // A wrong password: the server's reason in the panel, the window open with what was typed.
        window = Send(register: false, Email, "wrong-password");
        Assert.Equal("Неверная почта или пароль", ErrorShown(window));
        Assert.True(window.SceneObject.ActiveSelf);
        Assert.Equal((Email, "wrong-password"), (window.EMail!.Text, window.Password!.Text));
        // The refusal belongs to the window alone and must not also be raised as the game's
        // general error.
        Assert.Null(Game.errorMessage);
        Assert.False(Game.hasSession());

        window = Send(register: false, Email, Pass);
        Assert.Equal("", ErrorShown(window));
        Assert.False(window.SceneObject.ActiveSelf);
        Assert.True(Game.hasSession());
        Assert.Equal(Email, Settings.myLogin.Text);
        Assert.Equal(home.goldText!.Text, Game.user!.gold.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    [Fact]
    public void Registration_refusals_show_why_and_send_nothing_the_player_did_not_confirm()
    {
        StartToHome();
        Send(register: true, Email, Pass);
        // Logging out leaves the address registered, which the first case needs, and clears the
        // session, without which the check for no session in the loop would fail.
        Host.Click("Home/SettingsWindow/Content/Account/LogoutButton");
        Await(() => !Settings.busy, "the log-out");

        // A null Repeat makes Send repeat the password, so just the last case has a mismatch.
        // "short" has five characters, one below the minimum of six.
        var cases = new (string Email, string Pass, string? Repeat, string Shown)[]
        {
            (Email, Pass, null, "Этот адрес уже зарегистрирован"),
            (AdminEmail, Pass, null, GameService.ReservedEmailText),
            ("no-at-sign", Pass, null, "Неверный адрес почты"),
            ("fresh@brigade.test", "short", null, "Пароль должен быть от 6 до 128 символов"),
            ("fresh@brigade.test", Pass, Pass + "x", LoginRegisterWindow.PasswordsDifferText),
        };
        // The window stays open after a refusal, so each later case overwrites the fields of the
        // same window and must replace the previous message with its own.
        foreach (var (email, pass, repeat, shown) in cases)
        {
            var window = Send(register: true, email, pass, repeat);
            Assert.Equal(shown, ErrorShown(window));
            Assert.True(window.SceneObject.ActiveSelf);
            Assert.Equal(email, window.EMail!.Text);
            Assert.False(Game.hasSession());
        }
        // The unconfirmed password made no account.
        Assert.Equal("Неверная почта или пароль", ErrorShown(Send(register: false, "fresh@brigade.test", Pass)));
    }

    [Fact]
    public void After_five_failed_logins_the_window_shows_the_servers_lock_out_and_even_the_right_password_waits()
    {
        StartToHome();
        Send(register: true, Email, Pass);
        Host.Click("Home/SettingsWindow/Content/Account/LogoutButton");
        Await(() => !Settings.busy, "the log-out");
        // All five failures still get the ordinary refusal, the fifth included; the lock shows
        // from the sixth attempt on.
        for (int i = 0; i < 5; i++)
            Assert.Equal("Неверная почта или пароль", ErrorShown(Send(register: false, Email, "wrong-" + i)));
        // The password is right here, so this refusal can only come from the lock.
        var window = Send(register: false, Email, Pass);
        Assert.Equal(GameService.TooManyLoginsText, ErrorShown(window));
        Assert.False(Game.hasSession());
    }

    [Fact]
    public void The_password_is_masked_until_shown_enter_moves_on_and_submits_and_a_second_press_sends_nothing()
    {
        StartToHome();
        Host.Click("Home/Menu/SettingsButton/Face");
        Host.Click("Home/SettingsWindow/Content/Account/LoginButton");
        var window = LoginWindow;
        Assert.Equal(InputContentType.Password, window.Password!.ContentType);
        window.showPassword!.IsOn = true;
        Assert.Equal(InputContentType.Standard, window.Password.ContentType);
        window.showPassword.IsOn = false;
        Assert.Equal(InputContentType.Password, window.Password.ContentType);
        // The repeat field belongs to registration and stays hidden when logging in.
        Assert.False(window.PasswordRepeat!.SceneObject.ActiveSelf);

        window.EMail!.Text = Email;
        window.Password.Text = "wrong-0";
        // Enter in the address field only moves the focus; Enter in the password field submits.
        // This is the first failed login the server counts.
        window.EMail.Focus();
        Host.PressKey(Key.Enter);
        Assert.True(window.Password.IsFocused);
        Host.PressKey(Key.Enter);
        Await(() => !window.busy, "the refusal of the login sent with Enter");
        Assert.Equal("Неверная почта или пароль", ErrorShown(window));

        // Two presses in one frame send one login: the server counts one failure for them.
        window.Password.Text = "wrong-1";
        // Calls the handlers directly, as the button is locked after the first call and a click
        // would not test their own guard.
        window.login();
        Assert.False(window.actionButton!.Interactable);
        window.login();
        window.OnClickLoginOrRegister();
        Await(() => !window.busy, "the refusal");
        Assert.True(window.actionButton.Interactable);
        // "wrong-0" and "wrong-1" made two failures, and these three bring the count to five. Had
        // the repeated press sent one more login, "wrong-3" would have been the fifth and
        // "wrong-4" would already meet the lock.
        for (int i = 2; i < 5; i++)
            Assert.Equal("Неверная почта или пароль", ErrorShown(Send(register: false, Email, "wrong-" + i)));
        // The fifth failure was the last one counted; only now is the account locked.
        Assert.Equal(Brigade.Server.Game.GameService.TooManyLoginsText, ErrorShown(Send(register: false, Email, "wrong-5")));
    }
}
