using Brigade.Server.Protocol;
using Brigade.Server.Storage;
using Brigade.Wire.Protocol;
using GameModel;
using Task = System.Threading.Tasks.Task;

namespace Brigade.Server.Game;

public sealed partial class GameService
{
    public const string CouponOk = "OK";
    public const string CouponUsed = "USED";
    public const string NoCoupon = "NO_COUPON";
    public const string CouponOverload = "OVERLOAD";
    public const string CouponExists = "EXISTS";

    /// <summary>Coupon type whose code pays one player only, the first; every other type pays each player once.</summary>
    public const int SingleUseCoupon = 1;

    public const int MaxCouponCode = 32;
    public const int MaxCouponGold = 1_000_000;

    private void RegisterCoupons()
    {
        var players = Players("coupons");
        var admin = Administrators("coupons");
        players.On(RequestNames.UseCoupon, UseCoupon);
        admin.On(RequestNames.ShowCoupons, "{}", async (_, _, _, ct) =>
            WireText.Write((await _store.GetCouponsAsync(ct).ConfigureAwait(false)).ToDictionary(c => c.id, c => c)));
        var refused = WireText.Write(new CommonResult { result = Forbidden });
        admin.On(RequestNames.CreateCoupon, refused, (link, admin, body, ct) => EditCouponAsync(admin, body, create: true, ct));
        admin.On(RequestNames.UpdateCoupon, refused, (link, admin, body, ct) => EditCouponAsync(admin, body, create: false, ct));
        admin.On(RequestNames.RemoveCoupon, refused, async (link, admin, body, ct) =>
        {
            var code = body.Trim().ToUpperInvariant();
            if (!await _store.RemoveCouponAsync(code, ct).ConfigureAwait(false))
                return Common(NoCoupon);
            await AuditAsync(admin, null, "removeCoupon", code, ct).ConfigureAwait(false);
            return Common(CouponOk);
        });
    }

    private static string Common(string result) => WireText.Write(new CommonResult { result = result });

    public static bool ValidCouponCode(string code) =>
        code.Length is > 0 and <= MaxCouponCode && code.All(c => c is (>= 'A' and <= 'Z') or (>= '0' and <= '9') or '-' or '_');

    private async Task<string> EditCouponAsync(PlayerRecord admin, string body, bool create, CancellationToken ct)
    {
        if (!WireText.TryRead<Coupon>(body, out var coupon))
            return Common(Invalid);
        coupon.id = (coupon.id ?? "").Trim().ToUpperInvariant();
        if (!ValidCouponCode(coupon.id) || coupon.gold is < 0 or > MaxCouponGold || coupon.start < 0 || coupon.finish < 0)
            return Common(Invalid);
        var done = create
            ? await _store.CreateCouponAsync(coupon, ct).ConfigureAwait(false)
            : await _store.UpdateCouponAsync(coupon, ct).ConfigureAwait(false);
        if (!done)
            return Common(create ? CouponExists : NoCoupon);
        await AuditAsync(admin, null, create ? "createCoupon" : "updateCoupon", WireText.Write(coupon), ct).ConfigureAwait(false);
        return Common(CouponOk);
    }

    private static int DayOf(int now) => now - (((now % ArenaClock.Day) + ArenaClock.Day) % ArenaClock.Day);

    /// <summary>Coupons used today, counted from zero again on a new day.</summary>
    private static int CouponsToday(PlayerContext p, int now) => p.Book.couponDay == DayOf(now) ? p.User.todayCoupons : 0;

    private async Task<string> UseCoupon(PlayerLink link, string body, CancellationToken ct)
    {
        var code = body.Trim().ToUpperInvariant();
        if (await ReadAsync(link, ct).ConfigureAwait(false) is not { } me)
            return NotConnectedReply;
        string Reply(string result, User u, int delta = 0) => WireText.Write(new CouponResult { result = result, gold = u.gold, goldDelta = delta });

        var now = Now;
        var coupon = ValidCouponCode(code) ? await _store.GetCouponAsync(code, ct).ConfigureAwait(false) : null;
        if (coupon is null || (coupon.start > 0 && now < coupon.start) || (coupon.finish > 0 && now >= coupon.finish))
            return Reply(NoCoupon, me.User);
        var limit = Math.Max(0, Rules.commonParams!.maxCouponsPerDay);
        if ((coupon.type == SingleUseCoupon && coupon.used) || (me.User.usedCoupons ?? []).Contains(code))
            return Reply(CouponUsed, me.User);
        if (CouponsToday(me, now) >= limit)
            return Reply(CouponOverload, me.User);
        // A single-use code is taken in the same transaction as the payment, so no crash or dropped connection
        // leaves it used and unpaid, and of two players racing for it one gets it. Every code's count of uses
        // moves in that transaction too, so the count is the payments made.
        var single = coupon.type == SingleUseCoupon;
        string Pay(PlayerContext p)
        {
            var u = p.User;
            // Checked again inside the change: another request of this player may have come first. A refusal
            // touches nothing, so nothing is written and a single-use code is not taken.
            var result = (u.usedCoupons ?? []).Contains(code) ? CouponUsed
                : CouponsToday(p, now) >= limit ? CouponOverload
                : !Amounts.CanAdd(u.gold, coupon.gold, Amounts.MaxGold) ? NoCoupon
                : null;
            if (result is not null)
                return Reply(result, u);
            u.todayCoupons = CouponsToday(p, now) + 1;
            p.Book.couponDay = DayOf(now);
            (u.usedCoupons ??= []).Add(code);
            u.gold += coupon.gold;
            return Reply(CouponOk, u, coupon.gold);
        }
        var (reply, _) = await ChangeTakingCouponAsync(link, code, Pay, ct, single).ConfigureAwait(false);
        return reply ?? Reply(single ? CouponUsed : NoCoupon, me.User);
    }
}
