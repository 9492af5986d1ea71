/*
 * Runs account commands against a started server over game connections: registering, logging in,
 * roles, names and what survives a restart. Each test starts its own server and connects with a
 * device name or with a token from an earlier login; either one decides which player the
 * connection speaks for. The "hello" reply shows the player currently bound to the connection, so
 * tests ask for it before and after a command to see whether the binding or the record changed.
 * Commands that fail answer with an error document, except updateName, which answers plain ERROR.
 */
using Brigade.Server.Game;
using GameModel;

namespace Brigade.Server.Tests.Net;

public sealed class AccountTests
{
    /// <summary>
    /// The values go into the JSON unescaped, so they must hold no quotes or backslashes.
    /// </summary>
    private static string Auth(string email, string pass) => $"{{\"name\":\"{email}\",\"pass\":\"{pass}\"}}";

    [Fact]
    public async Task A_registered_player_logs_in_on_a_second_device_and_finds_the_same_account()
    {
        await using var server = await ServerFixture.StartAsync();
        int userId;
        await using (var phone = await server.ConnectAsync("device-phone"))
        {
            Assert.Equal("OK", await phone.AskAsync("updateName", "Капитан"));
            // Registered in mixed case here and logged into in lower case below: the address is
            // matched without regard to case, and the account shows the lower-case form.
            Assert.Equal("OK", await phone.AskAsync("singup", Auth("Player@Example.org", "secret-1")));
            // Read after registering, so this is the id the account must show on the other device.
            userId = ServerFixture.Read<User>(await phone.AskAsync("hello")).userID;
        }

        await using var laptop = await server.ConnectAsync("device-laptop");
        var guest = ServerFixture.Read<User>(await laptop.AskAsync("hello"));
        // An unknown device gets a player of its own, so the login below has to switch the
        // connection from one player to another.
        Assert.NotEqual(userId, guest.userID);

        var reply = await laptop.AskAsync("login", Auth("player@example.org", "secret-1"));
        var account = ServerFixture.Read<User>(reply);
        Assert.Equal(userId, account.userID);
        Assert.Equal("Капитан", account.name);
        Assert.Equal("player@example.org", account.login);
        Assert.Equal("", account.pass);
        // The login reply is where the token is handed out: 64 lower-case hex digits, while the
        // password field beside it is blank.
        Assert.Matches("^[0-9a-f]{64}$", account.auth);
        Assert.DoesNotContain("\"role\":1", reply);
        // The login binds this very connection to the account.
        Assert.Equal(userId, ServerFixture.Read<User>(await laptop.AskAsync("hello")).userID);

        // The token from the reply is the authorization of later connections.
        await using var again = await server.ConnectAsync(account.auth);
        Assert.Equal(userId, ServerFixture.Read<User>(await again.AskAsync("hello")).userID);
        // The stored record never carries the token or the password.
        Assert.Equal("", ServerFixture.Read<User>(await again.AskAsync("hello")).auth);
    }

    /// <summary>
    /// In turn: a known address with a wrong password, an unknown address with a password that is
    /// right for another, and both empty.
    /// </summary>
    [Theory]
    [InlineData("player@example.org", "wrong-pass")]
    [InlineData("nobody@example.org", "secret-1")]
    [InlineData("", "")]
    public async Task A_wrong_login_is_an_error_document(string email, string pass)
    {
        await using var server = await ServerFixture.StartAsync();
        await using var client = await server.ConnectAsync("device-wrong");
        Assert.Equal("OK", await client.AskAsync("singup", Auth("player@example.org", "secret-1")));
        var before = ServerFixture.Read<User>(await client.AskAsync("hello")).userID;

        var reply = await client.AskAsync("login", Auth(email, pass));
        Assert.Contains("\"error\":", reply);
        Assert.NotEmpty(ServerFixture.Read<ErrorMessage>(reply).error);
        // A failed login leaves the connection with the player it had.
        Assert.Equal(before, ServerFixture.Read<User>(await client.AskAsync("hello")).userID);
    }

    /// <summary>
    /// The addresses fail for having no @, no dot in the domain, and two @ signs. "short" has five
    /// characters, while the eight of "secret-1" pass. The last case is well formed and fails only
    /// because the address is taken.
    /// </summary>
    [Theory]
    [InlineData("not-an-email", "secret-1")]
    [InlineData("a@b", "secret-1")]
    [InlineData("two@@example.org", "secret-1")]
    [InlineData("ok@example.org", "short")]
    [InlineData("taken@example.org", "secret-2")]
    public async Task Registration_refuses_bad_addresses_short_passwords_and_taken_addresses(string email, string pass)
    {
        await using var server = await ServerFixture.StartAsync();
        // Another device takes the address first, with a different password from the one the last
        // case tries. The closing login therefore also shows that a refused registration does not
        // replace the owner's password.
        await using (var first = await server.ConnectAsync("device-first"))
            Assert.Equal("OK", await first.AskAsync("singup", Auth("taken@example.org", "secret-1")));
        await using var client = await server.ConnectAsync("device-second");
        var reply = await client.AskAsync("singup", Auth(email, pass));
        Assert.NotEmpty(ServerFixture.Read<ErrorMessage>(reply).error);
        // The refused address cannot be logged into with the refused password.
        Assert.Contains("\"error\":", await client.AskAsync("login", Auth(email, pass)));
    }

    [Fact]
    public async Task A_player_with_an_account_who_registers_again_gets_a_second_fresh_account()
    {
        await using var server = await ServerFixture.StartAsync();
        await using var client = await server.ConnectAsync("device-twice");
        Assert.Equal("OK", await client.AskAsync("singup", Auth("one@example.org", "secret-1")));
        // The same connection registers twice and both succeed. The logins below then find two
        // separate players, so the second registration neither renames nor overwrites the first
        // account.
        Assert.Equal("OK", await client.AskAsync("singup", Auth("two@example.org", "secret-2")));
        var one = ServerFixture.Read<User>(await client.AskAsync("login", Auth("one@example.org", "secret-1")));
        var two = ServerFixture.Read<User>(await client.AskAsync("login", Auth("two@example.org", "secret-2")));
        Assert.NotEqual(one.userID, two.userID);
        // The second account starts with the default player's gold from the rules.
        Assert.Equal(ServerFixture.Rules.default_user!.gold, two.gold);
    }

    [Fact]
    public async Task The_administrator_role_comes_only_from_the_setting()
    {
        // The setting is in mixed case and the commands below use lower case, so the reserved
        // address is also matched without regard to case.
        await using var server = await ServerFixture.StartAsync(adminEmail: "Boss@Example.org");
        await using var client = await server.ConnectAsync("device-admin");
        // The operator made the account at start; nobody registers its address from a game connection.
        Assert.Equal("Этот адрес нельзя зарегистрировать", ServerFixture.Read<ErrorMessage>(await client.AskAsync("singup", Auth("boss@example.org", "secret-1"))).error);
        Assert.Equal("0", await client.AskAsync("getRole"));
        // The password from the refused registration must not open the account; only the
        // operator's does.
        Assert.Contains("\"error\":", await client.AskAsync("login", Auth("boss@example.org", "secret-1")));
        Assert.Contains("\"role\":1", await client.AskAsync("login", Auth("boss@example.org", ServerFixture.AdminPassword)));
        Assert.Equal("1", await client.AskAsync("getRole"));

        await using var other = await server.ConnectAsync("device-plain");
        Assert.Equal("OK", await other.AskAsync("singup", Auth("plain@example.org", "secret-1")));
        // An ordinary player's login reply leaves the role field out altogether, while getRole
        // still answers 0.
        Assert.DoesNotContain("\"role\"", await other.AskAsync("login", Auth("plain@example.org", "secret-1")));
        Assert.Equal("0", await other.AskAsync("getRole"));
    }

    [Fact]
    public async Task A_new_administrator_password_at_start_ends_the_old_sessions_and_the_old_password()
    {
        await using var server = await ServerFixture.StartAsync(adminEmail: "boss@example.org");
        // The token is kept past this connection, to test whether the session outlives each
        // restart.
        var (first, token, adminId) = await server.LoginAsync("boss@example.org", ServerFixture.AdminPassword, "device-boss");
        await first.DisposeAsync();

        // The same password again changes nothing.
        await server.RestartAsync();
        await using (var same = await server.ConnectAsync(token))
            Assert.Equal(adminId, ServerFixture.Read<User>(await same.AskAsync("hello")).userID);

        // The callback changes the server's options for this start, so only the administrator's
        // password differs from the run before.
        await server.RestartAsync(o => o.AdminPassword = "operator-secret-2");
        await using var stale = await server.ConnectAsync(token);
        // The old token no longer names a player, yet the connection stays open and can still log
        // in, as the next steps do.
        Assert.Equal(GameService.NotConnectedReply, await stale.AskAsync("hello"));
        Assert.Contains("\"error\":", await stale.AskAsync("login", Auth("boss@example.org", ServerFixture.AdminPassword)));
        var reply = await stale.AskAsync("login", Auth("boss@example.org", "operator-secret-2"));
        // The id is the same as before: the new password was put on the existing account, not on a
        // new one.
        Assert.Equal(adminId, ServerFixture.Read<User>(reply).userID);
        Assert.Contains("\"role\":1", reply);
    }

    [Theory]
    [InlineData("Новое имя", "OK", "Новое имя")]
    [InlineData("  padded  ", "OK", "padded")]
    [InlineData("", "ERROR", null)]
    [InlineData("a name that is far too long for the profile", "ERROR", null)]
    [InlineData("tab\there", "ERROR", null)]
    [InlineData("<b><size=40>Staff</b>", "OK", "‹b›‹size=40›Staff‹/b›")]
    [InlineData("\u202Eнимда", "OK", "нимда")]
    [InlineData("a\u2066b\u2069\u200F", "OK", "ab")]
    [InlineData("\u202E\u202C", "ERROR", null)]
    public async Task UpdateName_keeps_short_printable_names(string name, string reply, string? stored)
    {
        await using var server = await ServerFixture.StartAsync();
        await using var client = await server.ConnectAsync("device-name");
        // The name given at first contact, which a refused update must leave in place.
        var before = ServerFixture.Read<User>(await client.AskAsync("hello")).name;
        Assert.Equal(reply, await client.AskAsync("updateName", name));
        Assert.Equal(stored ?? before, ServerFixture.Read<User>(await client.AskAsync("hello")).name);
    }

    [Fact]
    public async Task A_player_who_reconnects_or_meets_a_restarted_server_keeps_everything()
    {
        await using var server = await ServerFixture.StartAsync();
        string before;
        await using (var client = await server.ConnectAsync("device-keep"))
        {
            Assert.Equal("OK", await client.AskAsync("updateName", "Стойкий"));
            Assert.Equal("OK", await client.AskAsync("updateLang", "2"));
            await client.AskAsync("battle", "0/1/2/-1/-1/-1/");
            await client.AskAsync("openBackpack");
            // Taken after all the changes. It is compared as whole text below, so any field that
            // differs after reconnecting or restarting fails the test, not only those set here.
            before = await client.AskAsync("hello");
        }
        await using (var again = await server.ConnectAsync("device-keep"))
            Assert.Equal(before, await again.AskAsync("hello"));

        await server.RestartAsync();
        await using var afterRestart = await server.ConnectAsync("device-keep");
        var user = ServerFixture.Read<User>(await afterRestart.AskAsync("hello"));
        Assert.Equal(before, await afterRestart.AskAsync("hello"));
        // Wins and losses are added up because the battle may end either way; it must be counted
        // once.
        Assert.Equal(("Стойкий", 2, 1), (user.name, user.lang, user.wins + user.fails));
    }
}
