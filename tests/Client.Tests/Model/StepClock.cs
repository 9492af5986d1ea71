namespace Brigade.Client.Tests.Model;

/// <summary>A device clock that moves only when the test moves it.</summary>
sealed class StepClock : TimeProvider
{
    DateTimeOffset _now;

    public StepClock(long unixSeconds = 1_800_000_000) => _now = DateTimeOffset.FromUnixTimeSeconds(unixSeconds);

    public override DateTimeOffset GetUtcNow() => _now;

    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;

    public long Seconds => _now.ToUnixTimeSeconds();

    public void Advance(long seconds) => _now = _now.AddSeconds(seconds);
}
