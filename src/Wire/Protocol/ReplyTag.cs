using System.Globalization;

namespace Brigade.Wire.Protocol;

/// <summary>
/// What the server says about a reply beside its text, written as a second string after the reply in
/// the packet, where a reader that knows nothing of it ignores it. <see cref="Serial"/> numbers the
/// player's applied changes; <see cref="Replayed"/> marks a reply taken from the store for a repeated
/// request, which changed nothing this time.
/// </summary>
public readonly record struct ReplyTag(long Serial, bool Replayed)
{
    const string AppliedWord = "applied ";
    const string ReplayedWord = "replayed ";

    public static ReplyTag None => default;

    public bool IsNone => Serial <= 0;

    public string Text => IsNone ? "" : (Replayed ? ReplayedWord : AppliedWord) + Serial.ToString(CultureInfo.InvariantCulture);

    /// <summary>The tag of a packet's second string; any other text, or none, is <see cref="None"/>.</summary>
    public static ReplyTag Parse(string? text)
    {
        if (string.IsNullOrEmpty(text))
            return None;
        var replayed = text.StartsWith(ReplayedWord, StringComparison.Ordinal);
        if (!replayed && !text.StartsWith(AppliedWord, StringComparison.Ordinal))
            return None;
        var number = text.AsSpan((replayed ? ReplayedWord : AppliedWord).Length);
        return long.TryParse(number, NumberStyles.None, CultureInfo.InvariantCulture, out var serial) && serial > 0
            ? new ReplyTag(serial, replayed)
            : None;
    }
}
