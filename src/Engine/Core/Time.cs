namespace Brigade.Engine;

/// <summary>The frame clock of the engine loop running on this thread.</summary>
public static class Time
{
    private static FrameClock Clock => EngineLoop.Require().Clock;

    /// <summary>Scaled seconds the current frame advanced the clock by.</summary>
    public static float DeltaTime => Clock.DeltaTime;

    public static float UnscaledDeltaTime => Clock.UnscaledDeltaTime;

    /// <summary>Scaled seconds since the loop started, as of the current frame.</summary>
    public static float Now => Clock.Now;

    public static double UnscaledNow => Clock.UnscaledNow;

    public static int FrameCount => Clock.FrameCount;

    public static float TimeScale
    {
        get => Clock.TimeScale;
        set => Clock.TimeScale = value;
    }
}
