/*
 * Checks that coupons, purchases and receipts change a player's gold and premium time exactly once
 * and within bounds. Requests go over real connections to a ServerFixture server, and the results
 * are then compared with the store or with the figures in the reply. The coupon tests put pressure
 * on timing, through reset connections and racing players; the purchase tests set the player close
 * to a bound or move the server's clock. In the purchase replies, result holds the number of the
 * good when it is granted and -1 when it is refused.
 */
using System.Net;
using System.Net.Sockets;
using Brigade.Server.Game;
using Brigade.Server.Storage;
using GameModel;

namespace Brigade.Server.Tests.Net;

public sealed class MoneyTests(Xunit.Abstractions.ITestOutputHelper output)
{
    [Fact]
    public async Task Single_use_coupons_under_a_storm_of_reset_connections_are_used_exactly_when_paid()
    {
        const int Players = 120;
        await using var server = await ServerFixture.StartAsync();
        var store = server.Service<IGameStore>();
        var ids = new int[Players];
        for (var i = 0; i < Players; i++)
        {
            // One coupon per player, so a mismatch found later belongs to one connection and not
            // to a race between players.
            Assert.True(await store.CreateCouponAsync(new Coupon { id = $"STORM-{i}", type = GameService.SingleUseCoupon, gold = 77 }, CancellationToken.None));
            await using var c = await server.ConnectAsync($"device-storm-{i}");
            ids[i] = ServerFixture.Read<User>(await c.AskAsync("hello")).userID;
        }
        // New players start with this much gold, so the expected balance is this figure, or 77
        // more once the coupon is paid.
        var startGold = ServerFixture.Rules.default_user!.gold;

        // Each player asks for its coupon and drops the connection with a reset at once, staggered over the work.
        await Task.WhenAll(Enumerable.Range(0, Players).Select(async i =>
        {
            // Lingering for zero seconds makes closing send a reset instead of an orderly end, so
            // the server sees the connection break.
            using var tcp = new TcpClient { NoDelay = true, LingerState = new LingerOption(true, 0) };
            await tcp.ConnectAsync(IPAddress.Loopback, server.Port);
            var stream = tcp.GetStream();
            // Both packets go in one write, so the coupon request is already on its way when the
            // reset follows.
            await stream.WriteAsync(GameClient.Packet("connect", $"device-storm-{i}").Concat(GameClient.Packet("useCoupon", $"STORM-{i}")).ToArray());
            // Waits of 0 to 6 milliseconds spread the resets over different stages of the server's
            // work.
            await Task.Delay(i % 7);
        }));
        // The server may still be working on requests whose clients are gone; the store is read
        // after giving it time to finish.
        await Task.Delay(500);

        var paid = 0;
        for (var i = 0; i < Players; i++)
        {
            var used = (await store.GetCouponAsync($"STORM-{i}", CancellationToken.None))!.used;
            var user = new PlayerContext((await store.GetPlayerAsync(ids[i], CancellationToken.None))!).User;
            var got = (user.usedCoupons ?? []).Contains($"STORM-{i}");
            // The coupon's mark and the player's own list must agree: both changed or neither. The
            // gold is then checked against the same answer.
            Assert.Equal(used, got);
            Assert.Equal(startGold + (got ? 77 : 0), user.gold);
            paid += got ? 1 : 0;
        }
        // The rest are still there to be used.
        for (var i = 0; i < Players; i++)
        {
            // Asking again must leave the coupon used in either case: a player not paid before
            // gets it now, and one already paid is told it is used.
            await using var c = await server.ConnectAsync($"device-storm-{i}");
            var result = ServerFixture.Read<CouponResult>(await c.AskAsync("useCoupon", $"STORM-{i}")).result;
            Assert.True((await store.GetCouponAsync($"STORM-{i}", CancellationToken.None))!.used);
            Assert.True(result is GameService.CouponOk or GameService.CouponUsed, result);
        }
        output.WriteLine($"{Players} coupons under connection resets: {paid} taken and paid, {Players - paid} left untaken, none taken unpaid");
    }

    [Fact]
    public async Task A_single_use_coupon_raced_by_two_players_pays_one()
    {
        await using var server = await ServerFixture.StartAsync();
        var store = server.Service<IGameStore>();
        await store.CreateCouponAsync(new Coupon { id = "ONCE", type = GameService.SingleUseCoupon, gold = 5 }, CancellationToken.None);
        // The players are connected and known to the server before the race starts, so the eight
        // requests differ in little but their arrival.
        var clients = await Task.WhenAll(Enumerable.Range(0, 8).Select(async i =>
        {
            var c = await server.ConnectAsync($"device-race-{i}");
            await c.AskAsync("hello");
            return c;
        }));
        var results = await Task.WhenAll(clients.Select(async c => ServerFixture.Read<CouponResult>(await c.AskAsync("useCoupon", "ONCE")).result));
        // Exactly one winner is expected, and the other seven must be told the coupon is used, not
        // be given some other error.
        Assert.Equal(1, results.Count(r => r == GameService.CouponOk));
        Assert.All(results.Where(r => r != GameService.CouponOk), r => Assert.Equal(GameService.CouponUsed, r));
        foreach (var c in clients)
            await c.DisposeAsync();
    }

    [Fact]
    public async Task Premium_time_and_gold_are_refused_before_they_pass_their_bounds()
    {
        await using var server = await ServerFixture.StartAsync();
        await using var client = await server.ConnectAsync("device-rich");
        var me = ServerFixture.Read<User>(await client.AskAsync("hello")).userID;
        var now = server.Clock.Seconds;
        // Ten days short of the furthest allowed end: good 8 adds 3 days and fits, while good 6
        // must be refused.
        var farEnd = now + Amounts.MaxAheadSeconds - 10 * 86400;
        await server.EditPlayerAsync(me, u =>
        {
            u.gold = 10_000_000;
            u.proTimeout = farEnd;
        });
        var refused = ServerFixture.Read<BuyResult>(await client.AskAsync("buy", ServerFixture.Bill(6)));
        // A refusal must change nothing, so the end time and the gold are compared with the values
        // set above.
        Assert.Equal((-1, farEnd, 10_000_000), (refused.result, refused.proTimeout, refused.gold));
        var three = ServerFixture.Read<BuyResult>(await client.AskAsync("buy", ServerFixture.Bill(8)));
        Assert.Equal((8, farEnd + 3 * 86400), (three.result, three.proTimeout));

        // With room for just 500 more gold, good 0 would pass the bound. The purchase is properly
        // signed, so the receipt itself gives no reason for the refusal.
        await server.EditPlayerAsync(me, u => u.gold = Amounts.MaxGold - 500);
        var (data, signature) = await server.PurchaseAsync("device-rich", 0);
        var gold = ServerFixture.Read<BuyResult>(await client.AskAsync("buy", ServerFixture.Bill(0, data, signature)));
        Assert.Equal((-1, Amounts.MaxGold - 500), (gold.result, gold.gold));
    }

    [Fact]
    public async Task A_receipt_is_paid_within_its_lifetime_only_and_the_paid_list_forgets_old_ones()
    {
        await using var server = await ServerFixture.StartAsync();
        await using var client = await server.ConnectAsync("device-receipts");
        var me = ServerFixture.Read<User>(await client.AskAsync("hello")).userID;
        var (data, signature) = await server.PurchaseAsync("device-receipts", 2);
        // The same receipt is sent twice: the first is paid, the second is refused as already
        // used.
        Assert.Equal(2, ServerFixture.Read<BuyResult>(await client.AskAsync("buy", ServerFixture.Bill(2, data, signature))).result);
        Assert.Equal(-1, ServerFixture.Read<BuyResult>(await client.AskAsync("buy", ServerFixture.Bill(2, data, signature))).result);

        // This receipt is made before the clock moves and never used, so its refusal nine days
        // later comes from its age alone.
        var (late, lateSignature) = await server.PurchaseAsync("device-receipts", 2);
        server.Clock.Advance(TimeSpan.FromDays(9));
        Assert.Equal(-1, ServerFixture.Read<BuyResult>(await client.AskAsync("buy", ServerFixture.Bill(2, late, lateSignature))).result);
        // The receipt paid at the start must stay refused when it is old, so forgetting it cannot
        // let it be paid again.
        Assert.Equal(-1, ServerFixture.Read<BuyResult>(await client.AskAsync("buy", ServerFixture.Bill(2, data, signature))).result);

        var (fresh, freshSignature) = await server.PurchaseAsync("device-receipts", 2);
        Assert.Equal(2, ServerFixture.Read<BuyResult>(await client.AskAsync("buy", ServerFixture.Bill(2, fresh, freshSignature))).result);
        var book = new PlayerContext((await server.Service<IGameStore>().GetPlayerAsync(me, CancellationToken.None))!).Book;
        // Two receipts were paid, yet one entry remains in both lists: paying the fresh one
        // dropped the nine-day-old one.
        Assert.Single(book.paidReceipts);
        Assert.Single(book.paidMoments);
    }

    [Fact]
    public async Task With_the_test_store_off_it_is_not_served_and_its_receipts_pay_nothing()
    {
        // The store is switched off for this server alone; the other receipt tests run with the
        // fixture's own setting.
        await using var server = await ServerFixture.StartAsync(configure: o => o.TestStore = false);
        await using var client = await server.ConnectAsync("device-nostore");
        var me = ServerFixture.Read<User>(await client.AskAsync("hello")).userID;
        using var http = server.NewHttp();
        using var request = new HttpRequestMessage(HttpMethod.Post, "teststore/purchase?good=2");
        // The HTTP side takes the same device name that the game connection sent as its
        // authorization.
        request.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", "device-nostore");
        using var answer = await http.SendAsync(request);
        Assert.Equal(HttpStatusCode.NotFound, answer.StatusCode);

        // The service signs the receipt directly, past the missing HTTP page, so the refusal shows
        // that the setting also counts when a receipt is paid.
        var signed = server.Service<Shop.TestStore>().Purchase(me, 2, server.Clock.Seconds);
        Assert.Equal(-1, ServerFixture.Read<BuyResult>(await client.AskAsync("buy", ServerFixture.Bill(2, signed.Data, signed.Signature))).result);
    }
}
