namespace Brigade.Engine;

/// <summary>The window (or the headless host's virtual screen) of the engine loop running on this thread.</summary>
public static class Screen
{
    public static int Width => EngineLoop.Require().Camera.ScreenWidth;

    public static int Height => EngineLoop.Require().Camera.ScreenHeight;

    /// <summary>Asks the platform to switch full screen; the platform reports back through the loop.</summary>
    public static bool FullScreen
    {
        get => EngineLoop.Require().FullScreen;
        set => EngineLoop.Require().FullScreen = value;
    }
}
