using System.Collections;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Brigade.Wire.Protocol;

namespace GameModel;

public sealed partial class Model
{
    /// <summary>Base text to its number, from "lang/base".</summary>
    [JsonIgnore] public Dictionary<string, int> langBase = new(StringComparer.Ordinal);

    /// <summary>Number to text in the current language, from "lang/get".</summary>
    [JsonIgnore] public Dictionary<int, string> langData = new();

    /// <summary>Version of the loaded language table; -1 until one is loaded.</summary>
    [JsonIgnore] public int currentLangVersion = -1;

    public IEnumerator getLangBase() => send(RequestNames.LangBase, "", reply =>
    {
        if (!IsErrorReply(reply))
        {
            loadLangBase(reply);
        }
    });

    public IEnumerator getLang(int id) => send(RequestNames.LangGet, D(id), reply =>
    {
        if (!IsErrorReply(reply))
        {
            loadLang(id, reply);
            me().langV = currentLangVersion;
        }
    });

    /// <summary>Records the player's language on the server.</summary>
    public IEnumerator updateLang(int id) => send(RequestNames.UpdateLang, D(id), static _ => { });

    public IEnumerator getLangUpdate() => send(RequestNames.LangUpdate, "", static _ => { });

    /// <summary>An object with the key "error" is a refusal; anything that is not a table at all is a protocol error.</summary>
    static bool IsErrorReply(string reply)
    {
        if (reply.Length == 0)
        {
            return false;
        }
        using var table = ParseTable(reply);
        return table.RootElement.TryGetProperty("error", out _);
    }

    static JsonDocument ParseTable(string data)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(data);
        }
        catch (JsonException)
        {
            throw new ProtocolException("not a text table");
        }
        if (document.RootElement.ValueKind != JsonValueKind.Object)
        {
            document.Dispose();
            throw new ProtocolException("not a text table");
        }
        return document;
    }

    /// <summary>Entries of a table: decimal keys with text values. A key or value of another kind is a protocol error.</summary>
    static List<(string Key, string Value)> ReadTable(string data)
    {
        using var document = ParseTable(data);
        var entries = new List<(string, string)>();
        foreach (var property in document.RootElement.EnumerateObject())
        {
            var value = property.Value.ValueKind switch
            {
                JsonValueKind.String => property.Value.GetString()!,
                JsonValueKind.Number => property.Value.GetRawText(),
                _ => throw new ProtocolException($"the entry \"{property.Name}\" is not a text"),
            };
            entries.Add((property.Name, value));
        }
        return entries;
    }

    static int TableNumber(string key) =>
        int.TryParse(key, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var number)
            ? number
            : throw new ProtocolException($"the key \"{key}\" is not a text number");

    /// <summary>Rebuilds <see cref="langBase"/>; the first number of a repeated text wins.</summary>
    public void loadLangBase(string data)
    {
        if (data.Length == 0)
        {
            langBase = new(StringComparer.Ordinal);
            return;
        }
        // The whole table is read before anything changes, so a faulty one leaves the old table in place.
        var table = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var (key, value) in ReadTable(data))
        {
            if (key == "version")
            {
                continue;
            }
            table.TryAdd(value, TableNumber(key));
        }
        langBase = table;
    }

    /// <summary>Rebuilds <see cref="langData"/> from the table of language <paramref name="id"/> and refreshes every label.</summary>
    public void loadLang(int id, string data)
    {
        if (data.Length == 0)
        {
            langData = new();
            return;
        }
        var table = new Dictionary<int, string>();
        var version = currentLangVersion;
        foreach (var (key, value) in ReadTable(data))
        {
            if (key == "version")
            {
                version = TableNumber(value);
                continue;
            }
            table[TableNumber(key)] = value;
        }
        langData = table;
        currentLangVersion = version;
        services.RefreshLabels();
    }

    /// <summary>The number of a base text, or -1 when the base table lacks it.</summary>
    public int getTextId(string text) => langBase.TryGetValue(text, out var id) ? id : -1;

    /// <summary>The text of a number in the current language; ask <see cref="haveText"/> first.</summary>
    public string getText(int id) => langData.TryGetValue(id, out var text) ? text : "";

    public bool haveText(int id) => langData.ContainsKey(id);
}
