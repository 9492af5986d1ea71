namespace Brigade.Engine;

public readonly record struct LogEntry(DateTime TimeUtc, LogLevel Level, string Message);
