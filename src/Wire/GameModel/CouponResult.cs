namespace GameModel;

/// <summary>Reply to a coupon: "OK", "USED", "NO_COUPON" or "OVERLOAD".</summary>
public sealed class CouponResult
{
    public string result = "";
    public int gold;
    public int goldDelta;
}
