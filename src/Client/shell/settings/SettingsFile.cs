using System.Text.Json;
using Brigade.Engine;

/// <summary>
/// Reads and writes the settings file. Writing goes through a temporary file renamed over the old one; a file
/// that cannot be read is kept aside and the game starts with the defaults, so one bad edit never stops it.
/// </summary>
public static class SettingsFile
{
    public const string FileName = "settings.json";

    static readonly System.Text.Json.Serialization.Metadata.JsonTypeInfo<ClientSettings> Json = SettingsJson.Default.ClientSettings;

    public static string PathIn(string dataFolder) => Path.Combine(dataFolder, FileName);

    /// <summary>The settings in the file, in range; the defaults when there is none or it is unusable.</summary>
    public static ClientSettings Read(string path, DebugLog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        if (!File.Exists(path))
            return new ClientSettings();
        try
        {
            var read = JsonSerializer.Deserialize<ClientSettings>(File.ReadAllText(path), Json);
            if (read is not null)
                return read.Normalized();
            MoveAside(path, "empty document", log);
        }
        catch (JsonException e)
        {
            MoveAside(path, e.Message, log);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.LogError($"The settings file {path} could not be read: {e.Message}; the defaults are used.");
        }
        return new ClientSettings();
    }

    /// <summary>Writes the settings; a failure is logged and the settings stay in effect for this run.</summary>
    public static bool Write(string path, ClientSettings settings, DebugLog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        try
        {
            AtomicFile.WriteAllText(path, JsonSerializer.Serialize(settings, Json));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.LogError($"The settings could not be saved to {path}: {e.Message}");
            return false;
        }
    }

    static void MoveAside(string path, string why, DebugLog log)
    {
        var aside = path + ".damaged";
        try
        {
            File.Move(path, aside, overwrite: true);
            log.LogWarning($"The settings file was damaged ({why}); it was kept as {Path.GetFileName(aside)} and the defaults are used.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.LogWarning($"The settings file was damaged ({why}) and could not be moved aside: {e.Message}");
        }
    }
}
