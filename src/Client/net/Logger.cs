using System.Globalization;

/// <summary>
/// The leveled logger of the network classes. The game discards its text: nothing reaches the
/// console or a file, and a line is only formatted when something listens (tests do, through <see cref="Sink"/>).
/// </summary>
public sealed class Logger
{
    public enum Level
    {
        Trace = 0,
        Debug = 1,
        Info = 2,
        Warn = 3,
        Success = 4,
        Error = 5,
        No_log = 6,
    }

    static Level s_consoleLevel = Level.No_log;
    static Level s_fileLevel = Level.No_log;

    /// <summary>Receives every formatted line of this logger; unset in the game.</summary>
    internal Action<Level, string>? Sink;

    Logger()
    {
    }

    public static Logger GetCurrentClassLogger() => new();

    /// <summary>Keeps the levels for <see cref="IsLogged"/>; output stays discarded, so the file is never opened.</summary>
    public static void Init(string filename, Level console_log_level, Level file_log_level, bool append, string timestampFormat)
    {
        s_consoleLevel = console_log_level;
        s_fileLevel = file_log_level;
    }

    public static bool IsLogged(Level lvl) => lvl >= s_consoleLevel || lvl >= s_fileLevel;

    public void Log(Level level, string format, params object?[] args)
    {
        var sink = Sink;
        sink?.Invoke(level, string.Format(CultureInfo.InvariantCulture, format, args));
    }

    // Typed overloads keep the discarded calls on the per-frame path free of boxing and arrays.
    public void Log<T0>(Level level, string format, T0 arg0)
    {
        var sink = Sink;
        sink?.Invoke(level, string.Format(CultureInfo.InvariantCulture, format, arg0));
    }

    public void Log<T0, T1>(Level level, string format, T0 arg0, T1 arg1)
    {
        var sink = Sink;
        sink?.Invoke(level, string.Format(CultureInfo.InvariantCulture, format, arg0, arg1));
    }

    public void Trace(string format, params object?[] args) => Log(Level.Trace, format, args);
    public void Trace<T0>(string format, T0 arg0) => Log(Level.Trace, format, arg0);
    public void Trace<T0, T1>(string format, T0 arg0, T1 arg1) => Log(Level.Trace, format, arg0, arg1);

    public void Debug(string format, params object?[] args) => Log(Level.Debug, format, args);
    public void Debug<T0>(string format, T0 arg0) => Log(Level.Debug, format, arg0);
    public void Debug<T0, T1>(string format, T0 arg0, T1 arg1) => Log(Level.Debug, format, arg0, arg1);

    public void Info(string format, params object?[] args) => Log(Level.Info, format, args);
    public void Info<T0>(string format, T0 arg0) => Log(Level.Info, format, arg0);
    public void Info<T0, T1>(string format, T0 arg0, T1 arg1) => Log(Level.Info, format, arg0, arg1);

    public void Warn(string format, params object?[] args) => Log(Level.Warn, format, args);
    public void Warn<T0>(string format, T0 arg0) => Log(Level.Warn, format, arg0);
    public void Warn<T0, T1>(string format, T0 arg0, T1 arg1) => Log(Level.Warn, format, arg0, arg1);

    public void Success(string format, params object?[] args) => Log(Level.Success, format, args);
    public void Success<T0>(string format, T0 arg0) => Log(Level.Success, format, arg0);
    public void Success<T0, T1>(string format, T0 arg0, T1 arg1) => Log(Level.Success, format, arg0, arg1);

    public void Error(string format, params object?[] args) => Log(Level.Error, format, args);
    public void Error<T0>(string format, T0 arg0) => Log(Level.Error, format, arg0);
    public void Error<T0, T1>(string format, T0 arg0, T1 arg1) => Log(Level.Error, format, arg0, arg1);
}
