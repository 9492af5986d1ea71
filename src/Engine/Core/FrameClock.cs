namespace Brigade.Engine;

/// <summary>The frame clock of one engine loop. Time only moves when a frame is stepped.</summary>
public sealed class FrameClock
{
    private float _timeScale = 1f;

    /// <summary>Seconds of scaled frame time since start; kept in double so hours of play stay exact.</summary>
    public double NowPrecise { get; private set; }

    public float Now => (float)NowPrecise;

    public double UnscaledNow { get; private set; }

    public float DeltaTime { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    public int FrameCount { get; private set; }

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0 || float.IsNaN(value) ? 0 : value;
    }

    internal void Advance(float unscaledDelta)
    {
        UnscaledDeltaTime = unscaledDelta;
        DeltaTime = unscaledDelta * _timeScale;
        NowPrecise += DeltaTime;
        UnscaledNow += unscaledDelta;
        FrameCount++;
    }
}
