using System.Diagnostics;

namespace Brigade.Server.Operations;

/// <summary>
/// Lets through a bounded number of log lines of one kind per minute, so a client sending garbage
/// cannot fill the disk; the lines held back are counted and told with the next one let through.
/// </summary>
public sealed class LogBudget(int perMinute)
{
    private readonly Lock _lock = new();
    private long _windowStart = Stopwatch.GetTimestamp();
    private int _written;
    private int _held;

    /// <summary>True when this line may be written; <paramref name="heldBack"/> is how many were held back before it.</summary>
    public bool TryTake(out int heldBack)
    {
        lock (_lock)
        {
            heldBack = 0;
            if (Stopwatch.GetElapsedTime(_windowStart) >= TimeSpan.FromMinutes(1))
            {
                _windowStart = Stopwatch.GetTimestamp();
                _written = 0;
            }
            if (_written >= perMinute)
            {
                _held++;
                return false;
            }
            _written++;
            heldBack = _held;
            _held = 0;
            return true;
        }
    }
}
