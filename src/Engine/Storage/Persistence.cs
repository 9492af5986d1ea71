namespace Brigade.Engine;

/// <summary>
/// The per-user data folder (preferences, log, the game's files). The process default is the user's
/// application data folder + "Brigade", or BRIGADE_DATA_DIR when set; the client overrides it from
/// --data-dir before the loop starts. Each loop may have its own (headless tests use a fresh folder each).
/// </summary>
public static class Persistence
{
    public const string FolderName = "Brigade";

    public const string EnvironmentVariable = "BRIGADE_DATA_DIR";

    // One data folder per process, like the platform's own notion of a user data path.
    private static string? s_processDataFolder;

    public static string ProcessDataFolder
    {
        get => s_processDataFolder ??= DefaultDataFolder();
        set => s_processDataFolder = System.IO.Path.GetFullPath(value);
    }

    /// <summary>The data folder of the loop on this thread, else the process's; set changes both.</summary>
    public static string DataFolder
    {
        get => EngineLoop.Current?.DataFolder ?? ProcessDataFolder;
        set
        {
            ProcessDataFolder = value;
            if (EngineLoop.Current is { } loop) loop.DataFolder = ProcessDataFolder;
        }
    }

    public static string DefaultDataFolder()
    {
        var fromEnv = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnv)) return System.IO.Path.GetFullPath(fromEnv);
        var appData = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(appData)) appData = System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return System.IO.Path.Combine(appData, FolderName);
    }

    /// <summary>A path inside the data folder; the folder is created if missing.</summary>
    public static string PathOf(string fileName)
    {
        var folder = DataFolder;
        Directory.CreateDirectory(folder);
        return System.IO.Path.Combine(folder, fileName);
    }
}
