namespace Brigade.Engine;

/// <summary>Settings of a new engine loop.</summary>
public sealed class EngineLoopOptions
{
    public int ScreenWidth { get; init; } = 1920;

    public int ScreenHeight { get; init; } = 1080;

    /// <summary>Null keeps the process-wide data folder (<see cref="Persistence.ProcessDataFolder"/>).</summary>
    public string? DataFolder { get; init; }

    public bool LogToFile { get; init; } = true;

    public DebugLog? Log { get; init; }

    public float MaxDeltaTime { get; init; } = 0.1f;
}
