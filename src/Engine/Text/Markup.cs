/*
 * Turns markup into plain text and styled runs in three passes. Tokenize cuts the source into text
 * and tag tokens that together cover it without gaps, PairTags marks the tags that have a partner,
 * and Parse walks the tokens, copying text and unpaired tags while paired tags push and pop
 * styles. Pairing has to be finished first, because an opening tag may change the style only if
 * its closing tag exists further on. MergeRuns then joins neighbouring runs of equal style.
 */
using System.Globalization;
using System.Text;

namespace Brigade.Engine.Text;

/// <summary>
/// Reads the label markup: <c>&lt;color=#RRGGBB&gt;</c> (or #RRGGBBAA), <c>&lt;size=N&gt;</c>, <c>&lt;b&gt;</c>
/// and their closing tags; line feeds pass through. Anything that is not a well-formed, properly
/// paired tag is shown as it was typed, so a stray "&lt;" in a chat line or a tag left open never
/// swallows text.
/// </summary>
public static class Markup
{
    const float MaxSize = 400;

    enum TagKind { Bold, Color, Size }

    /// <summary>
    /// Start and End (exclusive) are offsets into the source, so an unpaired tag can be copied out
    /// exactly as typed. For text tokens only these two matter; closing tags carry zero for Size
    /// and Rgba.
    /// </summary>
    readonly record struct Token(int Start, int End, bool IsTag, TagKind Kind, bool Closing, float Size, uint Rgba);

    public static MarkupText Parse(string? source, TextStyle baseStyle)
    {
        source ??= "";
        // Without a "<" there can be no tag, so the source string itself becomes the plain text,
        // in one run, or none when empty.
        if (source.IndexOf('<') < 0)
            return new MarkupText(source, source.Length == 0 ? [] : [new StyledRun(0, source.Length, baseStyle)]);

        var tokens = Tokenize(source);
        var paired = PairTags(tokens);

        var plain = new StringBuilder(source.Length);
        var runs = new List<StyledRun>();
        var styles = new Stack<TextStyle>();
        var style = baseStyle;
        int runStart = 0;

        // Ends the current run at the text gathered so far. It must run before the style changes,
        // since the run takes the style in force; tags with no text between them add no run.
        void Close()
        {
            if (plain.Length > runStart)
                runs.Add(new StyledRun(runStart, plain.Length - runStart, style));
            runStart = plain.Length;
        }

        for (int i = 0; i < tokens.Count; i++)
        {
            var t = tokens[i];
            // Unpaired tags are copied like text and do not end the run, so they take on the
            // surrounding style.
            if (!t.IsTag || !paired[i])
            {
                plain.Append(source, t.Start, t.End - t.Start);
                continue;
            }
            Close();
            if (t.Closing)
            {
                // The stack cannot be empty here: a closing tag is paired only with an earlier
                // opening tag, which pushed the style to return to.
                style = styles.Pop();
                continue;
            }
            styles.Push(style);
            style = t.Kind switch
            {
                TagKind.Bold => style with { Bold = true },
                TagKind.Size => style with { Size = t.Size },
                _ => style.WithColor(t.Rgba),
            };
        }
        // Adds the text after the last paired tag, which no later tag would close.
        Close();
        return new MarkupText(plain.ToString(), MergeRuns(runs));
    }

    /// <summary>The text without its markup, as a reader would see it.</summary>
    public static string Strip(string? source) => Parse(source, TextStyle.Plain(1)).Plain;

    static List<Token> Tokenize(string s)
    {
        var tokens = new List<Token>();
        int textStart = 0, i = 0;
        while (i < s.Length)
        {
            if (s[i] == '<' && TryReadTag(s, i, out var tag))
            {
                if (i > textStart)
                    tokens.Add(new Token(textStart, i, false, default, false, 0, 0));
                tokens.Add(tag);
                // Resumes right after the tag; a "<" that starts no valid tag is stepped over
                // instead and stays in the pending text.
                i = textStart = tag.End;
                continue;
            }
            i++;
        }
        if (s.Length > textStart)
            tokens.Add(new Token(textStart, s.Length, false, default, false, 0, 0));
        return tokens;
    }

    /// <summary>
    /// Accepts a tag only when name and value are both valid; names ignore case. On false the
    /// caller treats the "&lt;" as text.
    /// </summary>
    static bool TryReadTag(string s, int at, out Token tag)
    {
        tag = default;
        int close = s.IndexOf('>', at + 1);
        if (close < 0)
            return false;
        var body = s.AsSpan(at + 1, close - at - 1);
        // In "a < b <b>", the first "<" finds the ">" of the real tag; rejecting a body that holds
        // another "<" lets the scan reach "<b>" on its own.
        if (body.IndexOf('<') >= 0)
            return false;
        bool closing = body.Length > 0 && body[0] == '/';
        if (closing)
            body = body[1..];
        int eq = body.IndexOf('=');
        var name = eq < 0 ? body : body[..eq];
        var value = eq < 0 ? ReadOnlySpan<char>.Empty : body[(eq + 1)..];
        if (closing && eq >= 0)
            return false;

        if (name.Equals("b", StringComparison.OrdinalIgnoreCase))
        {
            if (eq >= 0)
                return false;
            tag = new Token(at, close + 1, true, TagKind.Bold, closing, 0, 0);
            return true;
        }
        if (name.Equals("size", StringComparison.OrdinalIgnoreCase))
        {
            float size = 0;
            // A closing tag has no value to check. For an opening one the range is above 0 up to
            // MaxSize, so "0", "-5" and "401" leave the tag as text.
            if (!closing && !(float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out size)
                              && size > 0 && size <= MaxSize))
                return false;
            tag = new Token(at, close + 1, true, TagKind.Size, closing, size, 0);
            return true;
        }
        if (name.Equals("color", StringComparison.OrdinalIgnoreCase))
        {
            uint rgba = 0;
            if (!closing && !TryParseColor(value, out rgba))
                return false;
            tag = new Token(at, close + 1, true, TagKind.Color, closing, 0, rgba);
            return true;
        }
        return false;
    }

    /// <summary>Reads #RRGGBB or #RRGGBBAA into 0xRRGGBBAA.</summary>
    public static bool TryParseColor(ReadOnlySpan<char> value, out uint rgba)
    {
        rgba = 0;
        if (value.Length is not (7 or 9) || value[0] != '#')
            return false;
        if (!uint.TryParse(value[1..], NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var hex))
            return false;
        // Six digits get full alpha: #112233 is read as 0x112233 and becomes 0x112233FF. Eight
        // digits already hold their alpha in the low byte.
        rgba = value.Length == 7 ? (hex << 8) | 0xFF : hex;
        return true;
    }

    /// <summary>
    /// Matches each closing tag against the innermost open tag only. In
    /// "&lt;b&gt;&lt;size=20&gt;x&lt;/b&gt;" the open size tag hides the bold one, so nothing pairs
    /// and all three tags show as text.
    /// </summary>
    static bool[] PairTags(List<Token> tokens)
    {
        var paired = new bool[tokens.Count];
        var open = new Stack<int>();
        for (int i = 0; i < tokens.Count; i++)
        {
            var t = tokens[i];
            if (!t.IsTag)
                continue;
            if (!t.Closing)
                open.Push(i);
            else if (open.Count > 0 && tokens[open.Peek()].Kind == t.Kind)
                paired[open.Pop()] = paired[i] = true;
        }
        return paired;
    }

    static List<StyledRun> MergeRuns(List<StyledRun> runs)
    {
        var merged = new List<StyledRun>(runs.Count);
        foreach (var r in runs)
        {
            // "<b>a</b><b>b</b>" yields bold runs (0, 1) and (1, 1), joined here into (0, 2). The
            // offset test allows joining only runs that touch.
            if (merged.Count > 0 && merged[^1].Style == r.Style && merged[^1].Start + merged[^1].Length == r.Start)
                merged[^1] = merged[^1] with { Length = merged[^1].Length + r.Length };
            else
                merged.Add(r);
        }
        return merged;
    }
}
