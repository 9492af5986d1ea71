using System.Text.Json;

namespace Brigade.Server.Game;

/// <summary>
/// The language tables: every base (Russian) text numbered from 1, and its translations under the same
/// numbers. Replies are JSON objects of number → text with the key "version", built once per change.
/// </summary>
public sealed class TextTables
{
    public const int Languages = 3;

    private readonly string[] _tables;

    public TextTables(int version, IReadOnlyList<string[]> texts)
    {
        Version = version;
        Texts = texts;
        _tables = new string[Languages + 1];
        _tables[0] = Build(version, texts, 0);
        for (var lang = 0; lang < Languages; lang++)
            _tables[lang + 1] = Build(version, texts, lang);
    }

    public int Version { get; }

    /// <summary>Entries of [Russian, English, Polish].</summary>
    public IReadOnlyList<string[]> Texts { get; }

    public string BaseTable => _tables[0];

    /// <summary>The table of language <paramref name="lang"/> (0 Russian, 1 English, 2 Polish), or null for an unknown one.</summary>
    public string? Table(int lang) => lang is >= 0 and < Languages ? _tables[lang + 1] : null;

    private static string Build(int version, IReadOnlyList<string[]> texts, int lang)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            for (var i = 0; i < texts.Count; i++)
            {
                var entry = texts[i];
                var text = lang < entry.Length && !string.IsNullOrEmpty(entry[lang]) ? entry[lang] : entry[0];
                w.WriteString((i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), text);
            }
            w.WriteString("version", version.ToString(System.Globalization.CultureInfo.InvariantCulture));
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(ms.ToArray());
    }

    /// <summary>
    /// These tables with the entries of <paramref name="more"/> whose base text they lack added at the end, so the
    /// numbers of the texts already here never change. The version is this one's.
    /// </summary>
    public TextTables With(IEnumerable<string[]> more)
    {
        var known = new HashSet<string>(Texts.Select(t => t[0]), StringComparer.Ordinal);
        var texts = new List<string[]>(Texts);
        foreach (var entry in more)
        {
            if (known.Add(entry[0]))
                texts.Add(entry);
        }
        return texts.Count == Texts.Count ? this : new TextTables(Version, texts);
    }

    /// <summary>Reads the texts file: {"version": n, "texts": [[ru, en, pl], …]}. Null when it is not of that form.</summary>
    public static TextTables? Parse(string json) => Parse(json, requireVersion: true);

    /// <summary>
    /// Reads a texts file; with <paramref name="requireVersion"/> false the version may be missing (0), as in the
    /// texts files of one part of the game that are added to the main one.
    /// </summary>
    public static TextTables? Parse(string json, bool requireVersion)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                return null;
            var version = 0;
            if (root.TryGetProperty("version", out var v) ? v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out version) : requireVersion)
                return null;
            if (!root.TryGetProperty("texts", out var list) || list.ValueKind != JsonValueKind.Array)
                return null;
            var texts = new List<string[]>();
            foreach (var item in list.EnumerateArray())
            {
                if (item.ValueKind != JsonValueKind.Array)
                    return null;
                var entry = item.EnumerateArray().Select(e => e.ValueKind == JsonValueKind.String ? e.GetString() ?? "" : "").ToArray();
                if (entry.Length == 0 || entry[0].Length == 0)
                    return null;
                texts.Add(entry);
            }
            return new TextTables(version, texts);
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
