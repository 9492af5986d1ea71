using System.Text.Json;

namespace Brigade.Engine;

/// <summary>
/// Secrets in one JSON object in a file that only its owner may read or write (Unix mode 0600).
/// The file is replaced atomically: written beside it with that mode, then renamed over it.
/// </summary>
internal sealed class CredentialStoreFile(string path) : CredentialStore
{
    const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    public override string Kind => "file";

    public string FilePath => path;

    public override string? Get(string key) => Read().TryGetValue(key, out var value) ? value : null;

    public override bool Set(string key, string value)
    {
        var all = Read();
        all[key] = value;
        return Write(all);
    }

    public override bool Remove(string key)
    {
        var all = Read();
        return !all.Remove(key) || Write(all);
    }

    Dictionary<string, string> Read()
    {
        try
        {
            if (!File.Exists(path))
            {
                return new(StringComparer.Ordinal);
            }
            // A file others can read is no longer private; tighten it before trusting it further.
            if (!OperatingSystem.IsWindows() && (File.GetUnixFileMode(path) & ~OwnerOnly) != 0)
            {
                File.SetUnixFileMode(path, OwnerOnly);
            }
            var map = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(path));
            return map is null ? new(StringComparer.Ordinal) : new(map, StringComparer.Ordinal);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            return new(StringComparer.Ordinal);
        }
    }

    bool Write(Dictionary<string, string> all)
    {
        var temp = path + ".tmp";
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (folder is not null)
            {
                Directory.CreateDirectory(folder);
            }
            File.Delete(temp);
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
            if (!OperatingSystem.IsWindows())
            {
                options.UnixCreateMode = OwnerOnly;
            }
            using (var stream = new FileStream(temp, options))
            {
                JsonSerializer.Serialize(stream, all);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try
            {
                File.Delete(temp);
            }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException)
            {
                // The temporary file holds nothing that the real one does not; a leftover is harmless.
            }
            return false;
        }
    }
}
