namespace Brigade.Server.Game;

/// <summary>
/// Bounds of what a player may hold, checked before an amount or a moment is added, so that no purchase or
/// reward wraps a number round to a negative one; what would pass a bound is refused, not cut.
/// </summary>
public static class Amounts
{
    public const int MaxGold = 1_000_000_000;
    public const int MaxCount = 1_000_000;

    /// <summary>How far ahead of now a timer (premium, no advertisements) may run.</summary>
    public const int MaxAheadSeconds = 3650 * ArenaClock.Day;

    public static bool CanAdd(int current, long delta, int max) => delta >= 0 && current + delta <= max;

    /// <summary>The end of a timer running until <paramref name="end"/> extended by whole days from now at the earliest; null past the bound.</summary>
    public static int? Extend(int end, int now, long days)
    {
        var to = Math.Max(end, (long)now) + Math.Max(0, days) * ArenaClock.Day;
        return to - now <= MaxAheadSeconds && to <= int.MaxValue ? (int)to : null;
    }
}
