/*
 * Holds the time as UTC ticks, read and moved through Interlocked, so a test can advance it while
 * other threads read it.
 */
namespace Brigade.Server.Tests;

/// <summary>A server clock the test moves by hand.</summary>
internal sealed class ManualClock(DateTimeOffset start) : TimeProvider
{
    private long _ticks = start.UtcTicks;

    public override DateTimeOffset GetUtcNow() => new(Interlocked.Read(ref _ticks), TimeSpan.Zero);

    public void Advance(TimeSpan by) => Interlocked.Add(ref _ticks, by.Ticks);

    public int Seconds => (int)GetUtcNow().ToUnixTimeSeconds();
}
