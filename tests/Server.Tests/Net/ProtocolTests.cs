/*
 * Checks the server's side of the game protocol: one reply per request in order, what happens to
 * unreadable or oversized packets, and how the connection and the server outlive bad input. Tests
 * write framed packets through GameClient, or raw bytes where the framing itself must be wrong,
 * and read the replies in turn. After an error they commonly send "hello" on the same connection,
 * because a proper answer shows that the server has found the start of the next packet. The last
 * tests cover a port already in use and a stop with clients still connected.
 */
using Brigade.Server.Game;
using GameModel;

namespace Brigade.Server.Tests.Net;

public sealed class ProtocolTests
{
    [Fact]
    public async Task Connect_gets_no_reply_and_each_request_gets_one_in_order()
    {
        await using var server = await ServerFixture.StartAsync();
        await using var client = await server.ConnectAsync("device-order");
        // Three requests in one write: the first packet back must already be the reply to "state".
        await client.SendRawAsync([.. GameClient.Packet("state", ""), .. GameClient.Packet("hello", ""), .. GameClient.Packet("nonsense", "")]);

        var state = ServerFixture.Read<ServerState>(await client.ReplyAsync());
        Assert.Equal(server.Clock.Seconds, state.servertime);
        var user = ServerFixture.Read<User>(await client.ReplyAsync());
        Assert.Equal(ServerFixture.Rules.default_user!.gold, user.gold);
        // An unknown name is answered too, in its place; without a reply, later replies would be
        // matched to the wrong requests.
        Assert.Equal(GameService.UnknownRequestReply, await client.ReplyAsync());
    }

    [Fact]
    public async Task Requests_before_connect_are_refused_and_unreadable_packets_get_an_error_but_keep_the_link()
    {
        await using var server = await ServerFixture.StartAsync();
        // Without an authorization no "connect" packet is sent, so the request below is the first
        // thing the server reads.
        await using var client = await server.ConnectAsync(authorization: null!);
        Assert.Equal(GameService.NotConnectedReply, await client.AskAsync("hello"));

        // The refusal left the link open, so the same connection can still be authorized; no reply
        // is read because "connect" has none.
        await client.SendAsync("connect", "device-bad-packets");
        // A string length that runs past the packet's end, then invalid UTF-8 in the name.
        await client.SendRawAsync([3, 0, 0, 0x7F, 0x61, 0x62]);
        // The header 3, 0, 0 announces three bytes, low byte first. The name's length 0x7F asks
        // for 127 bytes where two remain, but the packet's own length is right, so the server can
        // go on after it.
        Assert.Equal(Protocol.GameConnectionHandler.MalformedReply, await client.ReplyAsync());
        // Three bytes again: a name of length 1, the byte 0xFF, which never occurs in UTF-8, and
        // an empty body.
        await client.SendRawAsync([3, 0, 0, 1, 0xFF, 0]);
        Assert.Equal(Protocol.GameConnectionHandler.MalformedReply, await client.ReplyAsync());

        Assert.True(ServerFixture.Read<User>(await client.AskAsync("hello")).userID > 0);
    }

    [Fact]
    public async Task A_packet_over_one_mebibyte_is_refused_unread_and_its_connection_goes_on()
    {
        await using var server = await ServerFixture.StartAsync();
        await using (var big = await server.ConnectAsync("device-big"))
        {
            // The header alone is enough to refuse; the 2 MiB that follow are skipped, not read as packets.
            var packet = GameClient.Packet("updateName", new string('x', 2 * 1024 * 1024));
            // The first three bytes are the packet's length header. Sending them alone shows that
            // the refusal does not wait for the body.
            await big.SendRawAsync(packet[..3]);
            Assert.Equal(Protocol.GameConnectionHandler.TooLargeReply, await big.ReplyAsync());
            // The body must still be sent, since the server skips as many bytes as the header
            // announced; without it, the next request would be swallowed as part of the body.
            await big.SendRawAsync(packet[3..]);
            var user = ServerFixture.Read<User>(await big.AskAsync("hello"));
            // The name is still the default, so the refused request was not carried out.
            Assert.Equal(ServerFixture.Rules.default_user!.name, user.name);
        }
        await using (var exact = await server.ConnectAsync("device-big"))
        {
            // A request of exactly the limit is still read and answered.
            var body = new string('x', 1024 * 1024 - 3 - (1 + "updateName".Length) - 3);
            var packet = GameClient.Packet("updateName", body);
            // The limit counts the whole packet: 3 bytes of header, 1 + 10 for the name, 3 for the
            // body's length and 1,048,559 of body make 1,048,576. A body of this size needs three
            // length bytes, at seven bits each.
            Assert.Equal(1024 * 1024, packet.Length);
            await exact.SendRawAsync(packet);
            // "ERROR" comes from handling the request, so the packet passed the size check and the
            // name itself was refused.
            Assert.Equal("ERROR", await exact.ReplyAsync());
        }
        await using var other = await server.ConnectAsync("device-other");
        Assert.NotNull(ServerFixture.Read<User>(await other.AskAsync("hello")));
    }

    /// <summary>
    /// Bodies that are empty, too short, of the wrong type or out of range, such as 2147483648, one
    /// more than an int can hold. They must get an ordinary reply, not the internal error that
    /// stands for an exception nobody expected.
    /// </summary>
    [Theory]
    [InlineData("battle", "not/numbers/at/all")]
    [InlineData("battle_campaign", "")]
    [InlineData("battle_campaign", "9/9/9/0/1/2")]
    [InlineData("saveDeck/0", "{\"cards\":null}")]
    [InlineData("saveDeck/0", "[1,2,3]")]
    [InlineData("upgrade", "cards/999999999999")]
    [InlineData("sell", "0/0/-5")]
    [InlineData("sell", "")]
    [InlineData("sell", "1")]
    [InlineData("upgrade", "")]
    [InlineData("battle", "")]
    [InlineData("doubleReward", "x")]
    [InlineData("login", "{\"name\":5}")]
    [InlineData("singup", "not json")]
    [InlineData("lang/get", "-1")]
    [InlineData("updateLang", "x")]
    [InlineData("activeDeck", "2147483648")]
    [InlineData("setArenaTimer", "99999999999999")]
    [InlineData("getUser/", "")]
    public async Task Bad_bodies_are_answered_and_the_connection_stays_usable(string name, string body)
    {
        await using var server = await ServerFixture.StartAsync();
        await using var client = await server.ConnectAsync("device-fuzz");
        var reply = await client.AskAsync(name, body);
        Assert.False(string.IsNullOrEmpty(reply));
        Assert.NotEqual(GameService.InternalErrorReply, reply);
        // A second request on the same connection shows that the bad body neither closed it nor
        // left an extra reply behind.
        Assert.NotNull(ServerFixture.Read<User>(await client.AskAsync("hello")));
    }

    /// <summary>Every request a client may send is answered, whatever the player may do.</summary>
    public static TheoryData<string, string> AllRequests => new()
    {
        { "hello", "" }, { "state", "" }, { "rules", "" }, { "lang/base", "" }, { "lang/get", "1" }, { "updateLang", "1" },
        { "/lang/update", "" }, { "login", "{\"name\":\"a@b.cd\",\"pass\":\"x\"}" }, { "singup", "{}" }, { "updateName", "Ив" },
        { "battle", "0/1/2/-1/-1/-1/" }, { "battle_campaign", "0/0/0/0/1/2/-1/-1/-1" }, { "doubleReward", "" },
        { "activeDeck", "0" }, { "saveDeck/0", "{}" }, { "upgrade", "cards/1" }, { "sell", "0/1/0" }, { "openBackpack", "" },
        { "getFreeBackpack", "" }, { "/getStarterPackContent", "" }, { "steamPriceList", "" }, { "getArenaTimer", "" },
        { "setArenaTimer", "1" }, { "getArenaReward/", "" }, { "getTasks", "" }, { "getTasksReward", "" }, { "getTasksReward2", "1" },
        { "getTasksGeneral", "" }, { "getTaskGeneralReward", "0" }, { "getRanks", "" }, { "getArenaReward", "" },
        { "buy", "{\"data\":\"\",\"signature\":\"\",\"goodID\":5}" }, { "starterPack", "{}" }, { "useCoupon", "ABC" },
        { "getChat", "0" }, { "sendMessage", "{\"chatID\":0,\"id\":0,\"message\":\"hi\"}" }, { "getChats", "" },
        { "haveMessages", "" }, { "getAdminMessageV2", "" }, { "getAdminMessage", "" }, { "steamPurchase", "1" },
        { "completeSteamPurchase", "1" }, { "getRole", "" }, { "getUser/1", "" }, { "findUsersByText/ab", "" },
        { "topEloUsers", "" }, { "updateEloRating", "[]" }, { "setEloForAll/1000", "" }, { "sendAdminPersonelMessage", "{}" },
        { "sendAdminMessage", "{}" }, { "showCoupons", "" }, { "createCoupon", "{}" }, { "updateCoupon", "{}" },
        { "removeCoupon", "A" }, { "removeMessage/0/1/2", "" }, { "banInChats/1/60", "" }, { "updateCardJson/1", "{}" },
        { "updateBackpackContent", "[]" }, { "updateLevels", "[]" }, { "updateRulesPart", "{}" }, { "updateArea", "{}" },
        { "deleteUser/1", "" }, { "updateUser/1", "{}" }, { "getUserStory", "" },
        { "getSentAdminMessages", "" }, { "getChatBans", "" }, { "removeMessage/0/1/2/3", "" },
    };

    /// <summary>
    /// Each case starts its own server, so requests that delete or change something cannot affect
    /// another case. The player is new and has no special rights, so a refusal is a good answer
    /// here; what must not come back is one of the three general failure replies.
    /// </summary>
    [Theory]
    [MemberData(nameof(AllRequests))]
    public async Task Every_request_is_answered_with_a_known_reply(string name, string body)
    {
        await using var server = await ServerFixture.StartAsync();
        await using var client = await server.ConnectAsync("device-all");
        var reply = await client.AskAsync(name, body);
        Assert.NotEqual(GameService.UnknownRequestReply, reply);
        Assert.NotEqual(GameService.InternalErrorReply, reply);
        Assert.NotEqual(GameService.NotConnectedReply, reply);
        // With no message waiting, these two may answer with an empty string, so the check for a
        // blank reply leaves them out.
        if (name is not ("getAdminMessageV2" or "getAdminMessage"))
            Assert.NotEqual("", reply.Trim());
    }

    [Fact]
    public async Task Administrator_requests_give_nothing_to_other_players()
    {
        // An administrator's address is configured, so the refusals below are about this player
        // and not about a server without an administrator.
        await using var server = await ServerFixture.StartAsync(adminEmail: "boss@example.org");
        await using var client = await server.ConnectAsync("device-not-admin");
        // Queries answer with an empty result of their usual shape, as "[]" or "{}", while the
        // change to the levels is answered "FORBIDDEN".
        Assert.Equal("0", await client.AskAsync("getRole"));
        Assert.Equal("[]", await client.AskAsync("findUsersByText/a"));
        Assert.Equal("[]", await client.AskAsync("topEloUsers"));
        // The reply may take any form as long as the word "gold", a field of the full player, is
        // not in it.
        Assert.DoesNotContain("gold", await client.AskAsync("getUser/1"));
        Assert.Equal("FORBIDDEN", await client.AskAsync("updateLevels", "[]"));
        Assert.Equal("{}", await client.AskAsync("showCoupons"));
    }

    [Fact]
    public async Task A_port_in_use_fails_the_start_and_the_running_server_goes_on()
    {
        await using var server = await ServerFixture.StartAsync();
        // The second server gets a folder of its own, so the port is the one thing the two servers
        // compete for.
        var dir = Path.Combine(Path.GetTempPath(), "brigade-server-tests", Guid.NewGuid().ToString("N"));
        var options = ServerOptions.Embedded(dir);
        options.GamePort = server.Port;
        try
        {
            // Any exception derived from IOException is accepted. The start must fail with it and
            // not return a host that nobody can reach.
            await Assert.ThrowsAnyAsync<IOException>(() => ServerHost.StartAsync(options));
        }
        finally
        {
            // Deleting fails if the folder is missing or, on Windows, if a file in it is still
            // open, so the failed start must have let go of its files.
            Directory.Delete(dir, recursive: true);
        }
        // A new connection, made after the failed start, shows that the first server still listens
        // on the port.
        await using var client = await server.ConnectAsync("device-still-there");
        Assert.NotNull(ServerFixture.Read<User>(await client.AskAsync("hello")));
    }

    [Fact]
    public async Task Stopping_the_server_closes_connections_that_clients_keep_open()
    {
        // Not declared with "await using", because stopping the server is the step under test and
        // happens in the body, with 20 seconds allowed.
        var server = await ServerFixture.StartAsync();
        await using var client = await server.ConnectAsync("device-open");
        Assert.NotNull(ServerFixture.Read<User>(await client.AskAsync("hello")));
        // The client never closes its side; the stop must not wait for it.
        await server.DisposeAsync().AsTask().WaitAsync(TimeSpan.FromSeconds(20));
        // The reply to "hello" has already been read, so nothing is left on the stream but its end
        // or a reset, and both count as closed.
        Assert.True(await client.ClosedByServerAsync());
    }
}
