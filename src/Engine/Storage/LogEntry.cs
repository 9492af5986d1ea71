using System.Globalization;

namespace Brigade.Engine;

/// <summary>
/// One line of the debug log. A line made of a text, a number and a text keeps its parts and
/// writes its message only when it is read, so logging a number on every frame allocates nothing.
/// </summary>
public readonly record struct LogEntry
{
    readonly string? _message;
    readonly string? _before;
    readonly long _number;
    readonly string? _after;

    public LogEntry(DateTime timeUtc, LogLevel level, string message)
    {
        TimeUtc = timeUtc;
        Level = level;
        _message = message;
    }

    internal LogEntry(DateTime timeUtc, LogLevel level, string before, long number, string after)
    {
        TimeUtc = timeUtc;
        Level = level;
        _before = before;
        _number = number;
        _after = after;
    }

    public DateTime TimeUtc { get; }

    public LogLevel Level { get; }

    public string Message => _message ?? string.Concat(_before, _number.ToString(CultureInfo.InvariantCulture), _after);

    /// <summary>Writes the message without making it first.</summary>
    internal void WriteMessage(TextWriter writer)
    {
        if (_message is not null)
        {
            writer.Write(_message);
            return;
        }
        Span<char> digits = stackalloc char[20];
        _number.TryFormat(digits, out int length, provider: CultureInfo.InvariantCulture);
        writer.Write(_before);
        writer.Write(digits[..length]);
        writer.Write(_after);
    }

    public bool Equals(LogEntry other) => TimeUtc == other.TimeUtc && Level == other.Level && Message == other.Message;

    public override int GetHashCode() => HashCode.Combine(TimeUtc, Level, Message);
}
