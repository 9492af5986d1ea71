/*
 * Checks coupons from both sides: an admin creates, changes, lists and removes codes, and players
 * redeem them for gold. AdminFixture supplies the server with one admin and one player already
 * connected. The tests build coupons with the Coupon helper, send them through the admin and read
 * the outcome of "useCoupon" through Use. They cover repeated use, time limits, the daily limit, a
 * payment that is refused and several players racing for one code.
 */
using GameModel;

namespace Brigade.Server.Tests.Net;

public sealed class CouponTests
{
    /// <summary>
    /// Type 1 makes a code that only one player can use; type 0 is open to each player once. Start
    /// and finish are seconds of the server's clock, and 0 sets no limit on that side.
    /// </summary>
    private static string Coupon(string code, int gold, int type = 0, int start = 0, int finish = 0) =>
        Brigade.Wire.Json.WireJson.ToJson(new Coupon { id = code, gold = gold, type = type, start = start, finish = finish });

    private static CouponResult Use(string reply) => ServerFixture.Read<CouponResult>(reply);

    [Fact]
    public async Task A_coupon_pays_each_player_once_and_says_why_it_does_not()
    {
        await using var f = await AdminFixture.StartAsync();
        var now = f.Server.Clock.Seconds;
        Assert.Equal("""{"result":"OK"}""", await f.Admin.AskAsync("createCoupon", Coupon("spring", 150)));
        Assert.Equal("""{"result":"OK"}""", await f.Admin.AskAsync("createCoupon", Coupon("LATER", 10, start: now + 3600)));
        // The finish is the present second, and the code already counts as over.
        Assert.Equal("""{"result":"OK"}""", await f.Admin.AskAsync("createCoupon", Coupon("OVER", 10, finish: now)));
        var gold = ServerFixture.Read<User>(await f.Player.AskAsync("hello")).gold;

        var ok = Use(await f.Player.AskAsync("useCoupon", "spring"));
        Assert.Equal(("OK", 150, gold + 150), (ok.result, ok.goldDelta, ok.gold));
        // The code was made as "spring" and used in capitals, so case makes no difference. The "is
        // var u" pattern matches whatever it is given and only names the result, so the default
        // branch is not reached.
        Assert.Equal(("USED", gold + 150), Use(await f.Player.AskAsync("useCoupon", "SPRING")) is var u ? (u.result, u.gold) : default);
        Assert.Equal("NO_COUPON", Use(await f.Player.AskAsync("useCoupon", "NOTHING")).result);
        Assert.Equal("NO_COUPON", Use(await f.Player.AskAsync("useCoupon", "LATER")).result);
        Assert.Equal("NO_COUPON", Use(await f.Player.AskAsync("useCoupon", "OVER")).result);
        // Text with quotes and SQL in it is looked up like any other code and is simply not found.
        Assert.Equal("NO_COUPON", Use(await f.Player.AskAsync("useCoupon", "' OR 1=1 --")).result);
        // Of all these requests only the first paid, so the refusals left the stored gold alone.
        Assert.Equal(gold + 150, ServerFixture.Read<User>(await f.Player.AskAsync("hello")).gold);

        // Another player may use the same code.
        Assert.Equal("OK", Use(await f.Admin.AskAsync("useCoupon", "SPRING")).result);
    }

    [Fact]
    public async Task No_more_than_the_days_limit_of_coupons_is_used_and_a_new_day_opens_it_again()
    {
        await using var f = await AdminFixture.StartAsync();
        var limit = ServerFixture.Rules.commonParams!.maxCouponsPerDay;
        // Makes one code more than the limit: with a limit of 5 these are C0 to C5, and C5 is the
        // one refused.
        for (var i = 0; i <= limit; i++)
            Assert.Equal("""{"result":"OK"}""", await f.Admin.AskAsync("createCoupon", Coupon("C" + i, 5)));
        for (var i = 0; i < limit; i++)
            Assert.Equal("OK", Use(await f.Player.AskAsync("useCoupon", "C" + i)).result);
        Assert.Equal("OVERLOAD", Use(await f.Player.AskAsync("useCoupon", "C" + limit)).result);
        f.Server.Clock.Advance(TimeSpan.FromDays(1));
        // The same code works the next day, so the "OVERLOAD" refusal did not mark it as used.
        Assert.Equal("OK", Use(await f.Player.AskAsync("useCoupon", "C" + limit)).result);
    }

    [Fact]
    public async Task A_single_use_coupon_refused_inside_its_payment_stays_free_for_the_next_player()
    {
        await using var f = await AdminFixture.StartAsync();
        Assert.Equal("""{"result":"OK"}""", await f.Admin.AskAsync("createCoupon", Coupon("FULL", 500, type: 1)));
        // Gold at its ceiling: the payment itself refuses, with no list of used codes made yet.
        await f.Server.EditPlayerAsync(f.PlayerId, u =>
        {
            u.gold = Brigade.Server.Game.Amounts.MaxGold;
            u.usedCoupons = null;
        });
        Assert.Equal("NO_COUPON", Use(await f.Player.AskAsync("useCoupon", "FULL")).result);
        // The code must still be free after the refusal, or its single use would be lost without
        // anyone being paid.
        Assert.False(ServerFixture.Read<Dictionary<string, Coupon>>(await f.Admin.AskAsync("showCoupons"))["FULL"].used);
        // The player's list is still null, so the refused payment left no trace there either.
        Assert.Null(ServerFixture.Read<User>(await f.Player.AskAsync("hello")).usedCoupons);
        Assert.Equal("OK", Use(await f.Admin.AskAsync("useCoupon", "FULL")).result);
    }

    [Fact]
    public async Task A_single_use_coupon_pays_only_the_first_of_players_racing_for_it()
    {
        await using var f = await AdminFixture.StartAsync();
        Assert.Equal("""{"result":"OK"}""", await f.Admin.AskAsync("createCoupon", Coupon("ONLYONE", 500, type: 1)));
        var clients = new List<GameClient>();
        // Each device name is a different player, so the race is for the coupon itself and not for
        // one player's record.
        for (var i = 0; i < 6; i++)
            clients.Add(await f.Server.ConnectAsync("device-racer-" + i));
        try
        {
            var replies = await Task.WhenAll(clients.Select(c => c.AskAsync("useCoupon", "ONLYONE")));
            var results = replies.Select(Use).ToList();
            Assert.Single(results, r => r.result == "OK");
            // The losers are told "USED" and gain nothing, which also rules out errors of other
            // kinds.
            Assert.All(results.Where(r => r.result != "OK"), r => Assert.Equal(("USED", 0), (r.result, r.goldDelta)));
            Assert.True(ServerFixture.Read<Dictionary<string, Coupon>>(await f.Admin.AskAsync("showCoupons"))["ONLYONE"].used);
        }
        finally
        {
            foreach (var c in clients)
                await c.DisposeAsync();
        }
    }

    [Fact]
    public async Task The_coupon_editor_lists_changes_and_removes_codes()
    {
        await using var f = await AdminFixture.StartAsync();
        Assert.Equal("""{"result":"OK"}""", await f.Admin.AskAsync("createCoupon", Coupon("gift", 10)));
        // Codes are kept in capitals, so "gift" and "GIFT" are the same coupon and the second is
        // refused.
        Assert.Equal("""{"result":"EXISTS"}""", await f.Admin.AskAsync("createCoupon", Coupon("GIFT", 20)));
        Assert.Equal("""{"result":"INVALID"}""", await f.Admin.AskAsync("createCoupon", Coupon("NO SPACES", 20)));
        Assert.Equal("""{"result":"INVALID"}""", await f.Admin.AskAsync("createCoupon", Coupon("NEG", -5)));
        Assert.Equal("""{"result":"NO_COUPON"}""", await f.Admin.AskAsync("updateCoupon", Coupon("MISSING", 20)));
        Assert.Equal("""{"result":"OK"}""", await f.Admin.AskAsync("updateCoupon", Coupon("GIFT", 70)));

        var coupons = ServerFixture.Read<Dictionary<string, Coupon>>(await f.Admin.AskAsync("showCoupons"));
        // Only "GIFT" is listed, so the refused creations and the update of a missing code added
        // nothing.
        Assert.Equal(["GIFT"], coupons.Keys);
        Assert.Equal(("GIFT", 70), (coupons["GIFT"].id, coupons["GIFT"].gold));
        Assert.Equal(70, Use(await f.Player.AskAsync("useCoupon", "GIFT")).goldDelta);

        Assert.Equal("""{"result":"OK"}""", await f.Admin.AskAsync("removeCoupon", "gift"));
        Assert.Equal("""{"result":"NO_COUPON"}""", await f.Admin.AskAsync("removeCoupon", "GIFT"));
        Assert.Equal("{}", await f.Admin.AskAsync("showCoupons"));
        // The story runs from newest to oldest and holds the three changes that succeeded. Refused
        // edits and the listing itself leave no record.
        Assert.Equal(["removeCoupon", "updateCoupon", "createCoupon"], ServerFixture.Read<List<LogRecord>>(await f.Admin.AskAsync("getUserStory")).Select(r => r.message));
    }
}
