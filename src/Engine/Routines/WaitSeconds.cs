namespace Brigade.Engine;

/// <summary>Yielded by a frame routine: resume once this many seconds of frame-clock time have passed.</summary>
public sealed class WaitSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}
