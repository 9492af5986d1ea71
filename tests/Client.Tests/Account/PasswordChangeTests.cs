/*
 * Changes the password through its window while a second connection plays the part of another
 * device. That connection's session is checked after the refused changes and again after the
 * accepted one, to show exactly when it ends. Refusals and success alike are read from the
 * window's status text.
 */
using Brigade.Client.Tests.Net;
using Brigade.Server.Game;
using Brigade.Wire.Json;
using GameModel;

namespace Brigade.Client.Tests.Account;

/// <summary>Changing the password from the settings: proved by the current one, ending the account's other sessions.</summary>
public sealed class PasswordChangeTests : AccountTest
{
    const string Email = "sapper@brigade.test";
    const string Pass = "trench-coat-42";
    const string NewPass = "barbed-wire-77";

    ChangePasswordWindow Window => (ChangePasswordWindow)Settings.passwordWindow!;

    /// <summary>
    /// Fills the three fields, presses the button and returns the status text once the answer is
    /// in. Without a repeat the new password is confirmed correctly.
    /// </summary>
    string Change(string current, string next, string? repeat = null)
    {
        Window.Current!.Text = current;
        Window.Next!.Text = next;
        Window.Repeat!.Text = repeat ?? next;
        Host.Click("Home/ChangePasswordWindow/ChangeButton");
        Await(() => !Window.busy, "the server's answer to the change");
        return Window.status!.Text;
    }

    /// <summary>
    /// Uses a fresh random token for each call, so the server sees a different device. The raw
    /// reply is either the user's document or an error object.
    /// </summary>
    string LoginElsewhere(string pass)
    {
        using var link = new FixtureLink("127.0.0.1", Server.GamePort, Guid.NewGuid().ToString("N"));
        return link.Ask("login", WireJson.ToJson(new AuthCommand(Email, pass)));
    }

    /// <summary>
    /// Greets the server with a given session token; the reply tells whether that session is still
    /// alive.
    /// </summary>
    static string HelloWith(int port, string token)
    {
        using var link = new FixtureLink("127.0.0.1", port, token);
        return link.Ask("hello");
    }

    [Fact]
    public void A_new_password_needs_the_current_one_and_ends_every_other_session_but_this_one()
    {
        StartToHome();
        Send(register: true, Email, Pass);
        var elsewhere = WireJson.ParseOrNull<User>(LoginElsewhere(Pass))!.auth;
        Assert.Equal(64, elsewhere.Length);
        Host.Click("Home/SettingsWindow/Content/Account/PasswordButton");
        Assert.True(Window.SceneObject.ActiveSelf);

        Assert.Equal(GameService.WrongPasswordText, Change("not-the-password", NewPass));
        Assert.Equal(LoginRegisterWindow.PasswordsDifferText, Change(Pass, NewPass, NewPass + "!"));
        Assert.Equal("Пароль должен быть от 6 до 128 символов", Change(Pass, "short"));
        Assert.False(Window.changed);
        // Three refused changes must leave the other session alive.
        Assert.Contains(Email, HelloWith(Server.GamePort, elsewhere), StringComparison.Ordinal);

        Assert.Equal(ChangePasswordWindow.DoneText, Change(Pass, NewPass));
        Assert.True(Window.changed);
        Assert.Equal("", Window.Current!.Text);
        // This installation plays on; the other device's session is over.
        Assert.Equal(Email, OnServer().login);
        Assert.Equal(GameService.NotConnectedReply, HelloWith(Server.GamePort, elsewhere));
        // The old password must fail and the new one work from a new device, which proves that the
        // server stored the change.
        Assert.Contains("\"error\"", LoginElsewhere(Pass), StringComparison.Ordinal);
        Assert.DoesNotContain("\"error\"", LoginElsewhere(NewPass), StringComparison.Ordinal);
    }

    [Fact]
    public void A_player_known_only_by_the_device_is_told_to_log_in_first()
    {
        StartToHome();
        Settings.OpenWindow();
        Assert.False(Settings.passwordButton!.SceneObject.ActiveSelf);
        // Opened by its method because the button is hidden for a player without an account; the
        // refusal must hold even then.
        Settings.OpenPasswordChange();
        Assert.Equal(GameService.NotSignedInText, Change(Pass, NewPass));
    }
}
