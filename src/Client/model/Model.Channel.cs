using System.Collections;
using System.Text;
using System.Text.Json;
using Brigade.Wire.Json;
using Brigade.Wire.Net;
using Brigade.Wire.Protocol;

namespace GameModel;

public sealed partial class Model
{
    /// <summary>
    /// Runs one request through the request channel with the device identifier as authorization and
    /// ends right after <paramref name="worker"/> has run with the reply.
    /// </summary>
    public IEnumerator loadDataFromServer(string url, Func<string, int> worker, string body, bool handleError)
    {
        yield return GameServer.LoadData(url, worker, deviceID, body, false);
    }

    /// <summary>As <see cref="loadDataFromServer"/>, for a reply that is a document: the worker reads its UTF-8 bytes.</summary>
    public IEnumerator loadDocumentFromServer(string url, ReplyBytesHandler worker, string body)
    {
        yield return GameServer.LoadDocument(url, worker, deviceID, body);
    }

    /// <summary>Compact JSON of a record.</summary>
    public static string toJSON<T>(T record) => WireJson.ToJson(record);

    /// <summary>A record of the asked type read from text, or null when the text is not one.</summary>
    public static T? parseJSON<T>(string text) where T : class => WireJson.ParseOrNull<T>(text);

    /// <summary>The whole text of a file, or "" when it cannot be read.</summary>
    public static string FileContent(string path)
    {
        try
        {
            return File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return "";
        }
    }

    /// <summary>
    /// Wraps a reply handler so that a reply it cannot use stops it without breaking the routine that
    /// waits for the request: the fault goes to the debug log and into <see cref="protocolError"/>.
    /// </summary>
    Func<string, int> Handler(string url, Action<string> handle) => reply =>
    {
        protocolError = "";
        refusalReason = "";
        if (!RequestNames.RepliesWithErrorDocument(url) && RefusalOf(reply) is { } why)
        {
            // An error object is never the document a request names: applying it would blank what it replaces.
            refusalReason = why;
            protocolError = $"The server refused \"{url}\": {why}";
            services.LogWarning(protocolError);
            return 0;
        }
        try
        {
            handle(reply);
        }
        catch (ProtocolException e)
        {
            Fault(url, e.Message, reply);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or FormatException or OverflowException
            or IndexOutOfRangeException or KeyNotFoundException or InvalidCastException or NullReferenceException)
        {
            Fault(url, e.GetType().Name + ": " + e.Message, reply);
        }
        return 0;
    };

    /// <summary>As <see cref="Handler"/>, for a document read from the reply's bytes; a string is made only to report a fault.</summary>
    ReplyBytesHandler DocumentHandler(string url, ReplyBytesHandler handle) => reply =>
    {
        protocolError = "";
        if (!RequestNames.RepliesWithErrorDocument(url) && RefusalOf(reply) is { } why)
        {
            protocolError = $"The server refused \"{url}\": {why}";
            services.LogWarning(protocolError);
            return;
        }
        try
        {
            handle(reply);
        }
        catch (ProtocolException e)
        {
            Fault(url, e.Message, Encoding.UTF8.GetString(reply));
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or FormatException or OverflowException
            or IndexOutOfRangeException or KeyNotFoundException or InvalidCastException or NullReferenceException)
        {
            Fault(url, e.GetType().Name + ": " + e.Message, Encoding.UTF8.GetString(reply));
        }
    };

    void Fault(string url, string why, string reply)
    {
        protocolError = $"Protocol error in the reply to \"{url}\": {why}";
        services.LogError(protocolError + " Reply: " + Shorten(reply));
    }

    /// <summary>The reason of a refusal (<c>{"error": …}</c>), or null when the reply is not one.</summary>
    internal static string? RefusalOf(string reply)
    {
        var text = reply.AsSpan().TrimStart();
        if (text.IsEmpty || text[0] != '{' || !reply.Contains("\"error\"", StringComparison.Ordinal))
        {
            return null;
        }
        try
        {
            using var document = JsonDocument.Parse(reply);
            if (document.RootElement.ValueKind != JsonValueKind.Object || !document.RootElement.TryGetProperty("error", out var error))
            {
                return null;
            }
            return error.ValueKind == JsonValueKind.String ? error.GetString() ?? "" : error.GetRawText();
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>As <see cref="RefusalOf(string)"/>, from the reply's UTF-8 bytes.</summary>
    internal static string? RefusalOf(ReadOnlySpan<byte> reply)
    {
        var text = reply.TrimStart(" \t\r\n"u8);
        if (text.IsEmpty || text[0] != (byte)'{' || reply.IndexOf("\"error\""u8) < 0)
        {
            return null;
        }
        try
        {
            var reader = new Utf8JsonReader(reply);
            using var document = JsonDocument.ParseValue(ref reader);
            if (document.RootElement.ValueKind != JsonValueKind.Object || !document.RootElement.TryGetProperty("error", out var error))
            {
                return null;
            }
            return error.ValueKind == JsonValueKind.String ? error.GetString() ?? "" : error.GetRawText();
        }
        catch (JsonException)
        {
            return null;
        }
    }

    static string Shorten(string text) => text.Length <= 200 ? text : text[..200] + "…";

    /// <summary>The reply read as the document the handler expects; anything else is a protocol error.</summary>
    static T Expect<T>(string reply) where T : class =>
        WireJson.ParseOrNull<T>(reply) ?? throw new ProtocolException($"not a {Describe(typeof(T))} document");

    /// <summary>The reply's bytes read as the document the handler expects; anything else is a protocol error.</summary>
    static T Expect<T>(ReadOnlySpan<byte> reply) where T : class =>
        WireJson.ParseOrNull<T>(reply) ?? throw new ProtocolException($"not a {Describe(typeof(T))} document");

    static string Describe(Type type) =>
        type.IsGenericType ? type.Name[..type.Name.IndexOf('`')] + " of " + string.Join(", ", type.GetGenericArguments().Select(Describe)) : type.Name;

    /// <summary>The player's record, made fresh when no record has arrived yet so a reply is never lost.</summary>
    User me() => user ??= new User();
}
