using System.Diagnostics;

namespace Brigade.Server.Protocol;

/// <summary>
/// The requests one connection may still send: a bucket of <c>burst</c> that refills at <c>perSecond</c>.
/// A client that asks once per reply never empties it; a flood does, and only its own connection is refused.
/// </summary>
public sealed class RequestBucket(double perSecond, int burst)
{
    private double _tokens = burst;
    private long _last = Stopwatch.GetTimestamp();

    public bool TryTake()
    {
        var now = Stopwatch.GetTimestamp();
        _tokens = Math.Min(burst, _tokens + Stopwatch.GetElapsedTime(_last, now).TotalSeconds * perSecond);
        _last = now;
        if (_tokens < 1)
            return false;
        _tokens -= 1;
        return true;
    }
}
