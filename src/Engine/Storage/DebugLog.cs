using System.Globalization;
using System.Text;

namespace Brigade.Engine;

/// <summary>
/// The debug log: lines appended to a file in the data folder (when a path is given) and kept in memory
/// for tests (<see cref="Entries"/>, <see cref="Logged"/>). Safe to call from any thread; a file that cannot
/// be written is given up on, never thrown about.
/// </summary>
public sealed class DebugLog : IDisposable
{
    private const int MaxKept = 2000;

    /// <summary>A log file larger than this at start is kept as "….old" and a new one begun.</summary>
    public const long RotateBytes = 4 * 1024 * 1024;

    // Used by code that runs with no engine loop on its thread (start-up, the socket's completion thread).
    private static readonly Lazy<DebugLog> SharedLog = new(() => new DebugLog(null));

    private readonly object _gate = new();
    private readonly Queue<LogEntry> _entries = new();
    private readonly string? _path;
    private StreamWriter? _writer;
    private bool _fileFailed;

    public DebugLog(string? filePath) => _path = filePath;

    public static DebugLog Shared => SharedLog.Value;

    public string? FilePath => _path;

    /// <summary>Raised for every entry, on the thread that logged it.</summary>
    public event Action<LogEntry>? Logged;

    public void Log(string message) => Write(LogLevel.Info, message);

    public void LogWarning(string message) => Write(LogLevel.Warning, message);

    public void LogError(string message) => Write(LogLevel.Error, message);

    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (_gate) return _entries.ToArray();
        }
    }

    /// <summary>Logs <paramref name="before"/>, the number and <paramref name="after"/> as one line.</summary>
    public void Log(string before, long number, string after = "") =>
        Write(new LogEntry(DateTime.UtcNow, LogLevel.Info, before ?? "", number, after ?? ""));

    public void Write(LogLevel level, string message) => Write(new LogEntry(DateTime.UtcNow, level, message ?? ""));

    private void Write(in LogEntry entry)
    {
        lock (_gate)
        {
            _entries.Enqueue(entry);
            while (_entries.Count > MaxKept) _entries.Dequeue();
            WriteToFile(entry);
        }
        Logged?.Invoke(entry);
    }

    private void WriteToFile(in LogEntry e)
    {
        if (_path is null || _fileFailed) return;
        try
        {
            if (_writer is null)
            {
                Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(_path))!);
                if (File.Exists(_path) && new FileInfo(_path).Length > RotateBytes) File.Move(_path, _path + ".old", overwrite: true);
                var stream = new FileStream(_path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
                _writer = new StreamWriter(stream, new UTF8Encoding(false));
            }
            // Formatted on the stack: a line per battle action must not make garbage.
            Span<char> time = stackalloc char[32];
            e.TimeUtc.TryFormat(time, out int length, "yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture);
            _writer.Write(time[..length]);
            _writer.Write(e.Level switch { LogLevel.Warning => " WARN  ", LogLevel.Error => " ERROR ", _ => " INFO  " });
            e.WriteMessage(_writer);
            _writer.WriteLine();
            // One write to the file a line, so a crash loses nothing that was logged.
            _writer.Flush();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _fileFailed = true;
            _writer = null;
        }
    }

    public void Flush()
    {
        lock (_gate)
        {
            try
            {
                _writer?.Flush();
            }
            catch (IOException)
            {
                _fileFailed = true;
            }
        }
    }

    /// <summary>Closes the file; later entries still reach memory and reopen the file.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            try
            {
                _writer?.Dispose();
            }
            catch (IOException)
            {
            }
            _writer = null;
        }
    }
}
