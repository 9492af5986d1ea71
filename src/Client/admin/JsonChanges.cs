using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

/// <summary>What an edit changes in a document: the paths whose values differ, with the old and the new value ("path: old -> new").</summary>
public static class JsonChanges
{
    // Titles and texts are read as written, not as escapes.
    static readonly JsonSerializerOptions Readable = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public static List<string> Between(string before, string after)
    {
        var changes = new List<string>();
        JsonNode? a, b;
        try
        {
            a = JsonNode.Parse(before);
            b = JsonNode.Parse(after);
        }
        catch (JsonException)
        {
            return changes;
        }
        Walk("", a, b, changes);
        return changes;
    }

    static void Walk(string path, JsonNode? a, JsonNode? b, List<string> changes)
    {
        switch (a, b)
        {
            case (JsonObject x, JsonObject y):
                foreach (var key in x.Select(p => p.Key).Union(y.Select(p => p.Key)))
                    Walk(path.Length == 0 ? key : path + "." + key, x[key], y[key], changes);
                return;
            case (JsonArray x, JsonArray y):
                for (int i = 0; i < Math.Max(x.Count, y.Count); i++)
                    Walk($"{path}[{i}]", i < x.Count ? x[i] : null, i < y.Count ? y[i] : null, changes);
                return;
        }
        var old = a?.ToJsonString(Readable) ?? "null";
        var now = b?.ToJsonString(Readable) ?? "null";
        if (old != now)
            changes.Add($"{path}: {old} -> {now}");
    }
}
