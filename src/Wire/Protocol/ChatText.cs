using System.Text;

namespace Brigade.Wire.Protocol;

/// <summary>
/// A chat line as the server stores it, and so its length as the server counts it: control characters dropped
/// (line breaks and tabs become spaces), direction marks dropped, the markup's angle brackets replaced, the
/// ends trimmed. The client counts a line being typed with the same rule, so its limit is the server's.
/// </summary>
public static class ChatText
{
    public static string Clean(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var b = new StringBuilder(text.Length);
        foreach (var c in text)
        {
            if (IsDirectionControl(c))
                continue;
            if (char.IsControl(c))
            {
                if (c is '\n' or '\r' or '\t')
                    b.Append(' ');
            }
            else
            {
                b.Append(c switch { '<' => '‹', '>' => '›', _ => c });
            }
        }
        return b.ToString().Trim();
    }

    /// <summary>The length the server gives the line (UTF-16 units of the stored text).</summary>
    public static int Length(string text) => Clean(text).Length;

    /// <summary>Marks and overrides of the writing direction, which would turn the text around it.</summary>
    public static bool IsDirectionControl(char c) => c is '\u061C' or '\u200E' or '\u200F' or (>= '\u202A' and <= '\u202E') or (>= '\u2066' and <= '\u2069');
}
