namespace Brigade.Client.Tests.Harness;

/// <summary>A clock that moves only when the test moves it (the device's clock, the socket's).</summary>
sealed class TestClock : TimeProvider
{
    DateTimeOffset _now;

    public TestClock(long unixSeconds = 1_800_000_000) => _now = DateTimeOffset.FromUnixTimeSeconds(unixSeconds);

    public override DateTimeOffset GetUtcNow() => _now;

    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;

    public long Seconds => _now.ToUnixTimeSeconds();

    public void Advance(long seconds) => _now = _now.AddSeconds(seconds);

    public void Advance(TimeSpan by) => _now += by;
}
