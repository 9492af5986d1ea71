/*
 * Checks how the server limits connections and requests: caps per address and in total, deadlines
 * for quiet connections, packet size before sign-in and the request rate. Each test starts its own
 * server, most with limits set low enough to reach quickly. Player signs a device in and waits for
 * an answer, while GameClient.OpenAsync serves the connections that are expected to be closed.
 * Tests on a refusal also show that the server, or the same connection, still answers afterwards.
 */
using Brigade.Server.Game;
using Brigade.Server.Protocol;
using GameModel;

namespace Brigade.Server.Tests.Net;

public sealed class ConnectionLimitTests
{
    /// <summary>
    /// Returns only after "hello" is answered, so the connection is known to be served before the
    /// caller opens the next one. The caller disposes it.
    /// </summary>
    private static async Task<GameClient> Player(ServerFixture server, string device, string? from = null)
    {
        var client = await server.ConnectAsync(device, from);
        ServerFixture.Read<User>(await client.AskAsync("hello"));
        return client;
    }

    /// <summary>
    /// The steps build on each other. Twenty connections fill the first address, so its next one is
    /// closed. Ten from a second address bring the total to 30, and a third address with none of
    /// its own is then closed by the total cap.
    /// </summary>
    [Fact]
    public async Task Connections_are_held_at_the_caps_and_a_new_player_elsewhere_is_still_answered()
    {
        await using var server = await ServerFixture.StartAsync(configure: o =>
        {
            o.MaxConnectionsPerAddress = 20;
            o.MaxConnections = 30;
        });
        var held = new List<GameClient>();
        try
        {
            for (var i = 0; i < 20; i++)
                held.Add(await Player(server, $"device-hog-{i}"));
            await using (var over = await GameClient.OpenAsync(server.Port, "device-hog-over"))
                Assert.True(await over.ClosedByServerAsync());

            // Another machine's new player plays on while the first address sits at its cap.
            await using (var fresh = await server.ConnectAsync("device-fresh", "127.0.0.2"))
                Assert.NotNull(ServerFixture.Read<User>(await fresh.AskAsync("hello")));

            for (var i = 0; i < 10; i++)
                held.Add(await Player(server, $"device-second-{i}", "127.0.0.2"));
            await using (var full = await GameClient.OpenAsync(server.Port, "device-third", "127.0.0.3"))
                Assert.True(await full.ClosedByServerAsync());

            // A closed connection frees its place.
            await held[0].DisposeAsync();
            // Taken off the list because the finally block disposes whatever is still in it.
            held.RemoveAt(0);
            // The server may notice the closed connection a little later, so new attempts are made
            // until one is answered. An attempt cut off by the server counts as "not yet"; other
            // exceptions fail the test.
            await WaitUntilAsync(async () =>
            {
                await using var third = await server.ConnectAsync("device-third", "127.0.0.3");
                try
                {
                    return ServerFixture.Read<User>(await third.AskAsync("hello")) is not null;
                }
                catch (Exception e) when (e is EndOfStreamException or IOException)
                {
                    return false;
                }
            });
        }
        finally
        {
            foreach (var c in held)
                await c.DisposeAsync();
        }
    }

    /// <summary>
    /// Tries up to 100 times with 50 ms between, so about five seconds plus the time the attempts
    /// take, and then fails the test.
    /// </summary>
    private static async Task WaitUntilAsync(Func<Task<bool>> done)
    {
        for (var i = 0; i < 100; i++)
        {
            if (await done())
                return;
            await Task.Delay(50);
        }
        Assert.Fail("the condition was never met");
    }

    [Theory]
    [InlineData("silent")]
    [InlineData("stalled")]
    [InlineData("idle")]
    public async Task Connections_that_keep_quiet_are_closed(string how)
    {
        // The idle deadline is longer than the other two, which leaves room for pauses of 250 ms
        // between requests in the "idle" case.
        await using var server = await ServerFixture.StartAsync(configure: o =>
        {
            o.ConnectDeadline = TimeSpan.FromMilliseconds(300);
            o.StalledPacketDeadline = TimeSpan.FromMilliseconds(300);
            o.IdleDeadline = TimeSpan.FromMilliseconds(800);
        });
        // With null no sign-in is sent, which is what the connect deadline waits for.
        await using var client = await GameClient.OpenAsync(server.Port, how == "silent" ? null : "device-quiet");
        if (how == "stalled")
            await client.SendRawAsync(GameClient.Packet("hello", "")[..2]);
        if (how == "idle")
        {
            // Talking keeps it open past the idle time; silence then closes it.
            for (var i = 0; i < 6; i++)
            {
                Assert.NotNull(ServerFixture.Read<User>(await client.AskAsync("hello")));
                await Task.Delay(250);
            }
        }
        Assert.True(await client.ClosedByServerAsync());
    }

    [Fact]
    public async Task Little_is_taken_in_before_connect_and_whole_requests_after()
    {
        await using var server = await ServerFixture.StartAsync();
        await using (var stranger = await GameClient.OpenAsync(server.Port, null))
        {
            // Before sign-in, a "connect" with 8000 characters is enough to have the connection
            // closed.
            await stranger.SendRawAsync(GameClient.Packet("connect", new string('x', 8000)));
            Assert.True(await stranger.ClosedByServerAsync());
        }
        await using var player = await Player(server, "device-big");
        // After sign-in a far larger request is read whole and refused by an ordinary reply, so
        // the connection can go on.
        Assert.Equal("ERROR", await player.AskAsync("updateName", new string('x', 100_000)));
        Assert.NotNull(ServerFixture.Read<User>(await player.AskAsync("hello")));
    }

    [Fact]
    public async Task A_flooding_connection_is_refused_over_its_rate_and_others_are_answered()
    {
        await using var server = await ServerFixture.StartAsync(configure: o =>
        {
            o.RequestBurst = 20;
            o.RequestsPerSecond = 1;
        });
        await using var flood = await server.ConnectAsync("device-flood");
        await using var calm = await Player(server, "device-calm");
        // One hundred requests go out as a single block, so they arrive much faster than one per
        // second.
        var packets = Enumerable.Range(0, 100).SelectMany(_ => GameClient.Packet("state", "")).ToArray();
        await flood.SendRawAsync(packets);
        var replies = new List<string>();
        for (var i = 0; i < 100; i++)
            replies.Add(await flood.ReplyAsync());
        var refused = replies.Count(r => r == GameConnectionHandler.ThrottledReply);
        // The burst allows 20, and one more is gained for each second the run takes; the upper
        // bound of 25 leaves room for about five seconds.
        Assert.InRange(100 - refused, 20, 25);
        Assert.Equal(GameService.TooManyRequestsText, ServerFixture.Read<ErrorMessage>(GameConnectionHandler.ThrottledReply).error);
        Assert.NotNull(ServerFixture.Read<User>(await calm.AskAsync("hello")));
    }

    /// <summary>
    /// An empty name and a lone slash get the same reply, and the "hello" at the end proves that
    /// the connection was kept.
    /// </summary>
    [Fact]
    public async Task An_empty_request_name_is_an_unknown_request_and_the_connection_goes_on()
    {
        await using var server = await ServerFixture.StartAsync();
        await using var client = await Player(server, "device-empty");
        Assert.Equal(GameService.UnknownRequestReply, await client.AskAsync("", "body"));
        Assert.Equal(GameService.UnknownRequestReply, await client.AskAsync("/", ""));
        Assert.NotNull(ServerFixture.Read<User>(await client.AskAsync("hello")));
    }
}
