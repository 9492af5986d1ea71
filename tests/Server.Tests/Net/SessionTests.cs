/*
 * Checks which player a connection's authorization text opens: an account token, a device
 * identifier or text that is neither. Most of the tests go through PlayerOf, which opens a
 * separate connection, sends "hello" and turns the reply into a player id or null. Where a null or
 * an id alone would not settle the matter, the store is asked whether a player was saved under
 * that text. Expiry and the hourly limit on new players are reached by advancing the fixture's
 * clock.
 */
using Brigade.Server.Game;
using Brigade.Server.Storage;
using GameModel;

namespace Brigade.Server.Tests.Net;

public sealed class SessionTests
{
    /// <summary>
    /// The JSON is put together without escaping, so the address and password must hold no quotes
    /// or backslashes.
    /// </summary>
    private static string Auth(string email, string pass) => $"{{\"name\":\"{email}\",\"pass\":\"{pass}\"}}";

    /// <summary>
    /// Null means the server answered that the connection has no session. An id does not prove the
    /// player existed before, since "hello" makes one for a new device identifier. The call also
    /// counts as a use of a token and so prolongs it.
    /// </summary>
    private static async Task<int?> PlayerOf(ServerFixture server, string authorization)
    {
        await using var client = await server.ConnectAsync(authorization);
        var reply = await client.AskAsync("hello");
        return reply == GameService.NotConnectedReply ? null : ServerFixture.Read<User>(reply).userID;
    }

    [Fact]
    public async Task A_token_ends_after_thirty_days_without_use_and_each_use_keeps_it()
    {
        await using var server = await ServerFixture.StartAsync();
        var (client, token, id) = await server.AccountAsync("days@example.org", "device-days");
        // The registering connection is closed first, so that from here on the token is used only
        // through PlayerOf.
        await client.DisposeAsync();

        server.Clock.Advance(TimeSpan.FromDays(29));
        Assert.Equal(id, await PlayerOf(server, token));
        // The second step brings the total to 58 days, past the thirty-day limit, so the token
        // still works only because the use on day 29 renewed it.
        server.Clock.Advance(TimeSpan.FromDays(29));
        Assert.Equal(id, await PlayerOf(server, token));
        // One second beyond thirty days, counted from the last use and not from the login.
        server.Clock.Advance(TimeSpan.FromDays(30) + TimeSpan.FromSeconds(1));
        Assert.Null(await PlayerOf(server, token));
        // Ended for good: it does not come back, and it never named a new player either.
        Assert.Null(await PlayerOf(server, token));
        Assert.Null(await server.Service<IGameStore>().FindPlayerByDeviceAsync(token, CancellationToken.None));
    }

    [Fact]
    public async Task Logout_ends_this_session_only()
    {
        await using var server = await ServerFixture.StartAsync();
        var (first, token, id) = await server.AccountAsync("out@example.org", "device-out");
        // A second login to the same account gives a second token, which must outlive the logout
        // of the first.
        var other = ServerFixture.Read<User>(await first.AskAsync("login", Auth("out@example.org", "secret-1"))).auth;
        await first.DisposeAsync();

        await using (var session = await server.ConnectAsync(token))
        {
            Assert.Equal(id, ServerFixture.Read<User>(await session.AskAsync("hello")).userID);
            Assert.Equal("OK", await session.AskAsync("logout"));
            // The open connection loses its session at once, not just later connections that bring
            // the same token.
            Assert.Equal(GameService.NotConnectedReply, await session.AskAsync("hello"));
        }
        Assert.Null(await PlayerOf(server, token));
        Assert.Equal(id, await PlayerOf(server, other));
    }

    [Theory]
    [InlineData("0000000000000000000000000000000000000000000000000000000000000000")]
    [InlineData("e3b0c44298fc1c149afbf4c8996fb92427ae41e4649b934ca495991b7852b855")]
    public async Task Text_of_a_token_s_form_opens_its_own_account_or_nothing(string unknown)
    {
        await using var server = await ServerFixture.StartAsync();
        // A device identifier unknown to the server would get a new player here. Text shaped like
        // a token must get none, and the store lookup after it confirms that nothing was saved
        // under it.
        Assert.Null(await PlayerOf(server, unknown));
        Assert.Null(await server.Service<IGameStore>().FindPlayerByDeviceAsync(unknown, CancellationToken.None));
    }

    [Fact]
    public async Task A_bare_connect_makes_no_player_until_the_first_request()
    {
        await using var server = await ServerFixture.StartAsync();
        var store = server.Service<IGameStore>();
        await using var client = await server.ConnectAsync("device-bare");
        // Replies come in order, so the "connect" before it has been taken in.
        Assert.Equal(GameService.UnknownRequestReply, await client.AskAsync("noSuchRequest"));
        Assert.Null(await store.FindPlayerByDeviceAsync("device-bare", CancellationToken.None));
        // The first real request makes the player, and a later connection with the same identifier
        // finds that one again.
        var made = ServerFixture.Read<User>(await client.AskAsync("hello")).userID;
        Assert.Equal(made, await store.FindPlayerByDeviceAsync("device-bare", CancellationToken.None));
        Assert.Equal(made, await PlayerOf(server, "device-bare"));
    }

    [Fact]
    public async Task One_address_makes_a_bounded_number_of_new_players()
    {
        // The fixture's own limit is 10,000; the configure action runs after it and lowers it to
        // 3. Players 0 to 2 use it up, so the fourth is refused.
        await using var server = await ServerFixture.StartAsync(configure: o => o.NewPlayersPerAddress = 3);
        for (var i = 0; i < 3; i++)
            Assert.NotNull(await PlayerOf(server, $"device-new-{i}"));
        await using (var refused = await server.ConnectAsync("device-new-3"))
            Assert.Equal("Слишком много новых игроков с этого адреса. Попробуйте позже.", ServerFixture.Read<ErrorMessage>(await refused.AskAsync("hello")).error);
        // The refusal must leave no half-made player behind, or the later success after an hour
        // would prove nothing.
        Assert.Null(await server.Service<IGameStore>().FindPlayerByDeviceAsync("device-new-3", CancellationToken.None));
        // Known players go on, other addresses make theirs, and the hour frees the address again.
        Assert.NotNull(await PlayerOf(server, "device-new-0"));
        await using (var far = await server.ConnectAsync("device-far", fromAddress: "127.0.0.2"))
            Assert.NotNull(ServerFixture.Read<User>(await far.AskAsync("hello")));
        server.Clock.Advance(TimeSpan.FromHours(1));
        Assert.NotNull(await PlayerOf(server, "device-new-3"));
    }

    [Fact]
    public async Task After_registering_the_device_identifier_no_longer_opens_the_account()
    {
        await using var server = await ServerFixture.StartAsync();
        int account;
        await using (var client = await server.ConnectAsync("device-reg"))
        {
            account = ServerFixture.Read<User>(await client.AskAsync("hello")).userID;
            Assert.Equal("OK", await client.AskAsync("singup", Auth("reg@example.org", "secret-1")));
            // The connection that registered stays with the account.
            Assert.Equal(account, ServerFixture.Read<User>(await client.AskAsync("hello")).userID);
        }
        // The old identifier now leads to a fresh player, so the id is neither null nor the
        // account's.
        var again = await PlayerOf(server, "device-reg");
        Assert.NotNull(again);
        Assert.NotEqual(account, again);
        await using var back = await server.ConnectAsync("device-reg");
        // The way back from the same device is the login, which moves the connection from the
        // identifier's new player to the account.
        Assert.Equal(account, ServerFixture.Read<User>(await back.AskAsync("login", Auth("reg@example.org", "secret-1"))).userID);
    }
}
