using System.Diagnostics.CodeAnalysis;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;

namespace Brigade.Wire.Json;

/// <summary>
/// The JSON dialect of the game's documents: public fields under their exact names, unknown keys
/// ignored, absent keys keeping the record's defaults, floats as 32-bit numbers. Request bodies are
/// compact; the local model file is indented.
/// </summary>
public static class WireJson
{
    /// <summary>Compact text, as sent in request bodies and replies.</summary>
    public static readonly JsonSerializerOptions Compact = Make(indented: false);

    /// <summary>Indented text, as written to the model file.</summary>
    public static readonly JsonSerializerOptions Pretty = Make(indented: true);

    static JsonSerializerOptions Make(bool indented)
    {
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            PropertyNamingPolicy = null,
            DictionaryKeyPolicy = null,
            PropertyNameCaseInsensitive = false,
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip,
            NumberHandling = JsonNumberHandling.Strict,
            DefaultIgnoreCondition = JsonIgnoreCondition.Never,
            // A null where a record keeps a non-null text or list does not read at first; TryParse then reads it as the default.
            RespectNullableAnnotations = true,
            WriteIndented = indented,
            // Texts carry Cyrillic and markup such as "<color=#FF0000>"; keep them readable
            // rather than escaped. Peers read either form.
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
            MaxDepth = 64,
        };
        options.MakeReadOnly(populateMissingResolver: true);
        return options;
    }

    /// <summary>Compact JSON of a record.</summary>
    public static string ToJson<T>(T value) => JsonSerializer.Serialize(value, Compact);

    /// <summary>Indented JSON of a record.</summary>
    public static string ToPrettyJson<T>(T value) => JsonSerializer.Serialize(value, Pretty);

    /// <summary>
    /// Reads a document of the asked type. A null inside it reads as its field's default. Gives false,
    /// never an exception, for text that is not such a document: malformed JSON, a value of the wrong
    /// kind, a number out of range, or null as the whole document.
    /// </summary>
    public static bool TryParse<T>(string? text, [NotNullWhen(true)] out T? value)
    {
        value = default;
        if (string.IsNullOrEmpty(text))
        {
            return false;
        }
        try
        {
            value = JsonSerializer.Deserialize<T>(text, Compact);
            return value is not null;
        }
        catch (JsonException) when (text.Contains("null", StringComparison.Ordinal))
        {
            // Only a document that did not read as it stands pays for the second reading.
            return TryParseWithNullsAsDefaults(text, out value);
        }
        catch (JsonException)
        {
            return false;
        }
        catch (NotSupportedException)
        {
            return false;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    static bool TryParseWithNullsAsDefaults<T>(string text, [NotNullWhen(true)] out T? value)
    {
        value = default;
        try
        {
            var node = JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { MaxDepth = 64 });
            if (node is null)
            {
                return false;
            }
            value = NullsAsDefaults.Rewrite(node, typeof(T)).Deserialize<T>(Compact);
            return value is not null;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            return false;
        }
    }

    /// <summary>Reads a document of the asked type, or null when the text is not one.</summary>
    public static T? ParseOrNull<T>(string? text) where T : class =>
        TryParse<T>(text, out var value) ? value : null;

    /// <summary>As <see cref="TryParse{T}(string?, out T?)"/>, from the document's UTF-8 bytes as they came off the wire.</summary>
    public static bool TryParse<T>(ReadOnlySpan<byte> utf8, [NotNullWhen(true)] out T? value)
    {
        value = default;
        if (utf8.IsEmpty)
        {
            return false;
        }
        try
        {
            value = JsonSerializer.Deserialize<T>(utf8, Compact);
            return value is not null;
        }
        catch (JsonException) when (utf8.IndexOf("null"u8) >= 0)
        {
            return TryParseWithNullsAsDefaults(System.Text.Encoding.UTF8.GetString(utf8), out value);
        }
        catch (JsonException)
        {
            return false;
        }
        catch (NotSupportedException)
        {
            return false;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    /// <summary>Reads a document of the asked type from UTF-8 bytes, or null when they are not one.</summary>
    public static T? ParseOrNull<T>(ReadOnlySpan<byte> utf8) where T : class =>
        TryParse<T>(utf8, out var value) ? value : null;
}
