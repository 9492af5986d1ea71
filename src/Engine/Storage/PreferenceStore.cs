/*
 * Loads the JSON file on first use: the public reads, writes and deletes go through EnsureLoaded,
 * which fills one dictionary shared by the three types. The boxed value's runtime type records
 * what a key holds, so typed reads test it, and Save sorts entries by it into the sections ints,
 * floats and strings that Parse reads back. Changes stay in memory and set IsDirty until Save
 * succeeds or Reload discards them.
 */
using System.Globalization;
using System.Text.Json;

namespace Brigade.Engine;

/// <summary>
/// Typed settings (int, float, string) kept in one JSON file, written atomically by <see cref="Save"/>.
/// A key holds one type at a time; reading it as another type gives the default. A damaged file is moved
/// aside (".damaged-…") and logged, and the store starts empty.
/// </summary>
public sealed class PreferenceStore
{
    public const string DefaultFileName = "preferences.json";

    /// <summary>
    /// Values are boxed as exactly int, float or string; another type would match no section in
    /// Save and be left out of the file.
    /// </summary>
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private readonly DebugLog _log;
    /// <summary>
    /// Set before the first read is attempted, so a missing or unreadable file is not tried again
    /// until Reload clears this.
    /// </summary>
    private bool _loaded;

    public PreferenceStore(string filePath, DebugLog? log = null)
    {
        // Made absolute once, so a later change of the current directory does not redirect the
        // store.
        FilePath = System.IO.Path.GetFullPath(filePath);
        _log = log ?? DebugLog.Shared;
    }

    public string FilePath { get; }

    /// <summary>True when there are changes not yet saved.</summary>
    public bool IsDirty { get; private set; }

    public bool HasKey(string key)
    {
        EnsureLoaded();
        return _values.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        EnsureLoaded();
        // Removing an absent key changes nothing, so IsDirty keeps its value.
        if (_values.Remove(key)) IsDirty = true;
    }

    public void DeleteAll()
    {
        EnsureLoaded();
        if (_values.Count == 0) return;
        _values.Clear();
        IsDirty = true;
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        EnsureLoaded();
        // The type test does not convert: after SetFloat("a", 2f), GetInt("a", 5) gives 5.
        return _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        EnsureLoaded();
        return _values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        EnsureLoaded();
        return _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;
    }

    public void SetInt(string key, int value) => Set(key, value);

    public void SetFloat(string key, float value) => Set(key, value);

    public void SetString(string key, string value) => Set(key, value ?? "");

    /// <summary>
    /// Replaces whatever the key held, even a value of another type, and marks the store dirty even
    /// when the value is the same.
    /// </summary>
    private void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        EnsureLoaded();
        _values[key] = value;
        IsDirty = true;
    }

    /// <summary>Writes the file (atomically). Failures are logged; the values stay in memory.</summary>
    public void Save()
    {
        // Without this, saving before any other call would replace the existing file with empty
        // sections.
        EnsureLoaded();
        try
        {
            AtomicFile.Write(FilePath, stream =>
            {
                // Disposed when the lambda returns, which flushes the JSON into the stream before
                // AtomicFile.Write goes on.
                using var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
                w.WriteStartObject();
                WriteSection<int>(w, "ints", (wr, v) => wr.WriteNumberValue(v));
                WriteSection<float>(w, "floats", (wr, v) => wr.WriteNumberValue(v));
                WriteSection<string>(w, "strings", (wr, v) => wr.WriteStringValue(v));
                w.WriteEndObject();
            });
            // Reached only when the write did not throw, so after a failure the changes still
            // count as unsaved and Save can be called again.
            IsDirty = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.LogError($"Preferences could not be saved to {FilePath}: {ex.Message}");
        }
    }

    private void WriteSection<T>(Utf8JsonWriter w, string name, Action<Utf8JsonWriter, T> write)
    {
        w.WriteStartObject(name);
        // Ordinal key order gives the same section text whatever order the keys were set in.
        foreach (var (key, value) in _values.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            if (value is not T typed) continue;
            w.WritePropertyName(key);
            write(w, typed);
        }
        w.WriteEndObject();
    }

    /// <summary>Forgets unsaved changes and reads the file again.</summary>
    public void Reload()
    {
        // Must be cleared first, or EnsureLoaded would return at once and leave the store empty.
        _loaded = false;
        _values.Clear();
        IsDirty = false;
        EnsureLoaded();
    }

    private void EnsureLoaded()
    {
        if (_loaded) return;
        _loaded = true;
        if (!File.Exists(FilePath)) return;
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(FilePath);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.LogError($"Preferences could not be read from {FilePath}: {ex.Message}");
            return;
        }
        try
        {
            Parse(bytes);
        }
        catch (Exception ex) when (ex is JsonException or FormatException or InvalidOperationException)
        {
            // Parse fills the dictionary as it goes, so entries read before the damaged spot are
            // dropped too.
            _values.Clear();
            MoveAside(ex.Message);
        }
    }

    private void Parse(byte[] bytes)
    {
        using var doc = JsonDocument.Parse(bytes);
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new FormatException("the file is not a JSON object");
        foreach (var section in doc.RootElement.EnumerateObject())
        {
            // Sections with unknown names must be objects as well; their entries match no case
            // below and are ignored, so the next Save writes the file without them.
            if (section.Value.ValueKind != JsonValueKind.Object) throw new FormatException($"'{section.Name}' is not an object");
            foreach (var p in section.Value.EnumerateObject())
            {
                switch (section.Name)
                {
                    case "ints":
                        // A fraction or a number outside the int range throws FormatException, a
                        // non-number InvalidOperationException; EnsureLoaded treats both as
                        // damage. A key repeated in a later section replaces the earlier value.
                        _values[p.Name] = p.Value.GetInt32();
                        break;
                    case "floats":
                        // Works on the raw JSON text, so a quoted number keeps its quotes and
                        // fails with FormatException.
                        _values[p.Name] = float.Parse(p.Value.GetRawText(), NumberStyles.Float, CultureInfo.InvariantCulture);
                        break;
                    case "strings":
                        _values[p.Name] = p.Value.GetString() ?? "";
                        break;
                }
            }
        }
    }

    private void MoveAside(string reason)
    {
        var aside = $"{FilePath}.damaged-{DateTime.UtcNow:yyyyMMddHHmmss}";
        try
        {
            // The stamp counts whole seconds, so a second damaged file within the same second
            // replaces the first.
            File.Move(FilePath, aside, overwrite: true);
            _log.LogWarning($"Preferences file {FilePath} was damaged ({reason}); moved to {aside}, starting with defaults.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.LogWarning($"Preferences file {FilePath} was damaged ({reason}) and could not be moved aside: {ex.Message}");
        }
    }
}
