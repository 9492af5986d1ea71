namespace Brigade.Client.Tests.Net;

/// <summary>A time base that moves only when the test says so.</summary>
sealed class ManualClock : TimeProvider
{
    DateTimeOffset _now = new(2026, 1, 1, 12, 0, 0, TimeSpan.Zero);

    public override DateTimeOffset GetUtcNow() => _now;

    public void Advance(TimeSpan by) => _now += by;
}
