namespace Brigade.Engine;

/// <summary>Application services of the engine loop running on this thread.</summary>
public static class Application
{
    private static ApplicationState State => EngineLoop.Require().App;

    public static int TargetFrameRate
    {
        get => State.TargetFrameRate;
        set => State.TargetFrameRate = value;
    }

    public static bool IsFocused => State.IsFocused;

    public static void Quit() => State.Quit();

    public static void SetCursor(Sprite? sprite, System.Numerics.Vector2 hotSpot) => State.SetCursor(sprite, hotSpot);

    public static bool OpenUrl(string url) => State.OpenUrl(url);

    /// <summary>The persistent data folder (see <see cref="Persistence.DataFolder"/>).</summary>
    public static string PersistentDataPath => Persistence.DataFolder;
}
