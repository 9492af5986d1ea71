using System.Globalization;
using System.Text;
using System.Text.Json;
using Brigade.Engine;

/// <summary>
/// The game's analytics: a small local event log, one JSON line per event, in the data folder.
/// Nothing leaves the machine. Events are dropped until collection is switched on, and the file is
/// started afresh (the old one kept as ".1") once it passes <see cref="MaxBytes"/>.
/// </summary>
public sealed class AnalyticsLog
{
    public const string FileName = "analytics.log";
    public const long MaxBytes = 256 * 1024;
    public const string AdImpression = "ad_impression";

    readonly string _path;

    public AnalyticsLog(string folder)
    {
        Folder = folder;
        _path = Path.Combine(folder, FileName);
    }

    public string Folder { get; }

    public string FilePath => _path;

    public bool CollectionEnabled { get; private set; }

    /// <summary>Checks that the log can be written; the answer only decides what is reported.</summary>
    public Task<bool> CheckAndFixDependenciesAsync() => Task.Run(() =>
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
            using var _ = new FileStream(_path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    });

    public void SetAnalyticsCollectionEnabled(bool on) => CollectionEnabled = on;

    /// <summary>Appends one event; a log that cannot be written loses the event, never the game.</summary>
    public void LogEvent(string name, params (string Key, string Value)[] parameters)
    {
        if (!CollectionEnabled)
            return;
        var line = new StringBuilder();
        line.Append("{\"t\":").Append(DateTimeOffset.UtcNow.ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture));
        line.Append(",\"event\":").Append(JsonSerializer.Serialize(name));
        foreach (var (key, value) in parameters)
            line.Append(',').Append(JsonSerializer.Serialize(key)).Append(':').Append(JsonSerializer.Serialize(value));
        line.Append("}\n");
        try
        {
            var info = new FileInfo(_path);
            if (info.Exists && info.Length > MaxBytes)
                File.Move(_path, _path + ".1", overwrite: true);
            File.AppendAllText(_path, line.ToString());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning("Analytics event lost: " + e.Message);
        }
    }

    /// <summary>The events written so far, oldest first (for the player's own curiosity and for checks).</summary>
    public IReadOnlyList<string> ReadEvents()
    {
        try
        {
            return File.Exists(_path) ? File.ReadAllLines(_path) : [];
        }
        catch (IOException)
        {
            return [];
        }
    }
}
