using System.Diagnostics.CodeAnalysis;
using Brigade.Wire.Json;

namespace Brigade.Server.Game;

/// <summary>JSON of the shared documents in the game's dialect, and of the server's own bookkeeping.</summary>
public static class WireText
{
    public static string Write<T>(T value) => WireJson.ToJson(value);

    /// <summary>Reads a document; false (never an exception) when the text is not one.</summary>
    public static bool TryRead<T>(string? text, [NotNullWhen(true)] out T? value) where T : class =>
        WireJson.TryParse(text, out value);

    public static T Copy<T>(T value) where T : class =>
        TryRead<T>(Write(value), out var copy) ? copy : throw new InvalidOperationException("a document did not survive its own JSON");
}
