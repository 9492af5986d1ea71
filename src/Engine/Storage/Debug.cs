namespace Brigade.Engine;

/// <summary>The debug log of the loop on this thread (or the shared one where no loop runs).</summary>
public static class Debug
{
    private static DebugLog Target => EngineLoop.Current?.Log ?? DebugLog.Shared;

    public static void Log(string message) => Target.Log(message);

    public static void Log(object? message) => Target.Log(message?.ToString() ?? "null");

    /// <summary>Logs a text, a number and a text as one line without making the line's string.</summary>
    public static void Log(string before, long number, string after = "") => Target.Log(before, number, after);

    public static void LogWarning(string message) => Target.LogWarning(message);

    public static void LogError(string message) => Target.LogError(message);

    public static void LogException(Exception exception) => Target.LogError(exception.ToString());
}
