namespace Brigade.Server.Game;

/// <summary>
/// Arena periods of 12 hours from midnight UTC: a few battles are free in each, and the period's end is the
/// moment that bounds them. Arena awards fall once a day at midnight UTC.
/// </summary>
public static class ArenaClock
{
    public const int Period = 43200;
    public const int FreeBattles = 3;
    public const int AdBattlesPerPeriod = 3;
    public const int Day = 86400;

    public static int PeriodStart(int now) => now - Mod(now, Period);

    public static int DropMoment(int now) => PeriodStart(now) + Period;

    /// <summary>Battles an advertisement may still pay for: a period other than the counted one starts with all of them.</summary>
    public static int AdBattlesLeft(int countedPeriodStart, int adBattles, int now) =>
        countedPeriodStart == PeriodStart(now) ? Math.Max(0, AdBattlesPerPeriod - adBattles) : AdBattlesPerPeriod;

    public static int AwardMoment(int now) => now - Mod(now, Day) + Day;

    private static int Mod(int a, int b) => ((a % b) + b) % b;
}
