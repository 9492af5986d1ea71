using System.Text;

namespace Brigade.Engine.Text;

/// <summary>
/// Text broken into lines and placed in a box: word wrapping (long words break between letters,
/// CJK text between any two characters), hard line feeds, horizontal and vertical alignment, and the
/// measured size that layouts use to fit panels around labels. Also answers where the caret of a
/// character index sits and which index a point falls on, for input fields.
/// </summary>
public sealed class TextLayout
{
    // Every buffer below is kept and reused when a label lays its text out again, so a label whose
    // text changes allocates nothing once they have grown to its longest text.
    float[] _x = [];      // left edge of every UTF-16 index, and of the end, relative to its line
    int[] _lineOf = [];   // line of every UTF-16 index
    float[] _adv = [];
    float[] _sizeAt = [];
    readonly List<TextLine> _lines = [];
    readonly List<TextSpan> _spans = [];
    readonly List<(int Start, int Length, int Visible)> _breaks = [];

    internal TextLayout() => Text = new MarkupText("", []);

    public MarkupText Text { get; private set; }
    public IReadOnlyList<TextLine> Lines => _lines;
    public IReadOnlyList<TextSpan> Spans => _spans;

    /// <summary>Width of the widest line.</summary>
    public float Width { get; private set; }

    /// <summary>Height of all lines together.</summary>
    public float Height { get; private set; }

    public static TextLayout Build(string plain, TextStyle style, IFontMetrics metrics, TextLayoutOptions options) =>
        Build(new MarkupText(plain, plain.Length == 0 ? [] : [new StyledRun(0, plain.Length, style)]), metrics, options, style.Size);

    public static TextLayout Build(MarkupText text, IFontMetrics metrics, TextLayoutOptions options, float emptyLineSize)
    {
        var layout = new TextLayout();
        layout.Lay(text, metrics, options, emptyLineSize);
        return layout;
    }

    static T[] Room<T>(T[] buffer, int size) => buffer.Length >= size ? buffer : new T[Math.Max(size, buffer.Length * 2)];

    /// <summary>Lays <paramref name="text"/> out again in place of what this layout held.</summary>
    internal void Lay(MarkupText text, IFontMetrics metrics, TextLayoutOptions options, float emptyLineSize)
    {
        var s = text.Plain;
        int n = s.Length;
        var adv = _adv = Room(_adv, n);
        var sizeAt = _sizeAt = Room(_sizeAt, n);
        // A low surrogate is skipped below and must read as no advance.
        Array.Clear(adv, 0, n);
        Array.Clear(sizeAt, 0, n);
        var runs = text.Runs;
        for (int r = 0; r < runs.Count; r++)
        {
            var run = runs[r];
            for (int i = run.Start; i < run.Start + run.Length; i++)
            {
                sizeAt[i] = run.Style.Size;
                if (char.IsLowSurrogate(s[i]) && i > 0 && char.IsHighSurrogate(s[i - 1]))
                    continue;
                int cp = char.IsHighSurrogate(s[i]) && i + 1 < n && char.IsLowSurrogate(s[i + 1])
                    ? char.ConvertToUtf32(s[i], s[i + 1])
                    : s[i];
                adv[i] = cp == '\n' ? 0 : metrics.Advance(cp, run.Style.Size, run.Style.Bold);
            }
        }

        float maxWidth = !options.NoWrap && options.BoxWidth > 0 ? options.BoxWidth : float.PositiveInfinity;
        var ranges = _breaks;
        BreakLines(s, adv, maxWidth, ranges);

        var lines = _lines;
        lines.Clear();
        var x = _x = Room(_x, n + 1);
        var lineOf = _lineOf = Room(_lineOf, n + 1);
        float y = 0, widest = 0;
        for (int r = 0; r < ranges.Count; r++)
        {
            var (start, length, visible) = ranges[r];
            float lineSize = 0;
            for (int i = start; i < start + length; i++)
                lineSize = Math.Max(lineSize, sizeAt[i]);
            if (lineSize <= 0)
                lineSize = emptyLineSize;
            float height = metrics.LineHeight(lineSize) * options.Spacing;
            float w = 0;
            for (int i = start; i < start + visible; i++)
                w += adv[i];
            widest = Math.Max(widest, w);
            lines.Add(new TextLine(start, length, 0, y, w, height));
            y += height;
        }

        float boxWidth = options.BoxWidth > 0 ? options.BoxWidth : widest;
        float offsetY = options.BoxHeight > 0
            ? (options.BoxHeight - y) * options.VerticalAlign switch
            {
                TextVerticalAlign.Middle => 0.5f,
                TextVerticalAlign.Bottom => 1f,
                _ => 0f,
            }
            : 0;
        float alignFactor = options.Align switch { TextAlign.Center => 0.5f, TextAlign.Right => 1f, _ => 0f };

        var spans = _spans;
        spans.Clear();
        for (int li = 0; li < lines.Count; li++)
        {
            var line = lines[li];
            float lineX = (boxWidth - line.Width) * alignFactor;
            line = line with { X = lineX, Y = line.Y + offsetY };
            lines[li] = line;

            float cx = 0;
            for (int i = line.Start; i < line.Start + line.Length; i++)
            {
                x[i] = cx;
                lineOf[i] = li;
                cx += adv[i];
            }
            AddSpans(text, s, line, adv, metrics, options.Spacing, spans);
        }
        if (lines.Count > 0)
        {
            lineOf[n] = lines.Count - 1;
            var last = lines[^1];
            float endX = 0;
            for (int i = last.Start; i < n; i++)
                endX += adv[i];
            x[n] = endX;
        }
        Text = text;
        Width = widest;
        Height = y;
    }

    static void AddSpans(MarkupText text, string s, TextLine line, float[] adv,
        IFontMetrics metrics, float spacing, List<TextSpan> spans)
    {
        int lineEnd = line.Start + line.Length;
        float x = line.X;
        var runs = text.Runs;
        for (int r = 0; r < runs.Count; r++)
        {
            var run = runs[r];
            int a = Math.Max(run.Start, line.Start);
            int b = Math.Min(run.Start + run.Length, lineEnd);
            if (a >= b)
                continue;
            // Line feeds and the spaces a wrap ends on are not drawn.
            int drawEnd = b;
            while (drawEnd > a && (s[drawEnd - 1] == '\n' || (drawEnd == lineEnd && s[drawEnd - 1] == ' ')))
                drawEnd--;
            float w = 0;
            for (int i = a; i < b; i++)
                w += adv[i];
            if (drawEnd > a)
            {
                float dw = 0;
                for (int i = a; i < drawEnd; i++)
                    dw += adv[i];
                // Smaller text on a line sits on the line's bottom so mixed sizes share a base.
                float y = line.Y + line.Height - metrics.LineHeight(run.Style.Size) * spacing;
                spans.Add(new TextSpan(a, drawEnd - a, x, y, dw, run.Style));
            }
            x += w;
        }
    }

    /// <summary>Lines as (start, length including the break, characters that count for width).</summary>
    static void BreakLines(string s, float[] adv, float maxWidth, List<(int Start, int Length, int Visible)> result)
    {
        result.Clear();
        int n = s.Length;
        int lineStart = 0;
        float width = 0;
        int breakAt = -1;        // first index of the next line if we break at the last opportunity
        int i = 0;
        while (i < n)
        {
            char c = s[i];
            if (c == '\n')
            {
                result.Add((lineStart, i + 1 - lineStart, TrimTrailingSpaces(s, lineStart, i)));
                lineStart = i + 1;
                width = 0;
                breakAt = -1;
                i++;
                continue;
            }
            int step = char.IsHighSurrogate(c) && i + 1 < n && char.IsLowSurrogate(s[i + 1]) ? 2 : 1;
            float a = adv[i];
            bool isSpace = c == ' ';
            if (!isSpace && width + a > maxWidth && i > lineStart)
            {
                int next = breakAt > lineStart ? breakAt : i;
                result.Add((lineStart, next - lineStart, TrimTrailingSpaces(s, lineStart, next)));
                lineStart = next;
                width = 0;
                for (int k = lineStart; k < i; k++)
                    width += adv[k];
                breakAt = -1;
                continue;
            }
            width += a;
            i += step;
            if (isSpace)
            {
                breakAt = i;
            }
            else if (IsWideScript(c) || (i < n && IsWideScript(s[i])))
            {
                breakAt = i;
            }
        }
        if (lineStart < n || result.Count == 0 || s[n - 1] == '\n')
            result.Add((lineStart, n - lineStart, TrimTrailingSpaces(s, lineStart, n)));
    }

    static int TrimTrailingSpaces(string s, int start, int end)
    {
        int e = end;
        while (e > start && s[e - 1] == ' ')
            e--;
        return e - start;
    }

    /// <summary>Scripts written without spaces between words, which may wrap between any two characters.</summary>
    static bool IsWideScript(char c) =>
        c is >= '\u2E80' and <= '\u9FFF' or >= '\uAC00' and <= '\uD7AF' or >= '\uF900' and <= '\uFAFF' or >= '\uFF00' and <= '\uFFEF';

    /// <summary>Top-left of the caret in front of the character at <paramref name="index"/>, and the height of its line.</summary>
    public (float X, float Y, float Height) CaretAt(int index)
    {
        if (Lines.Count == 0)
            return (0, 0, 0);
        index = Math.Clamp(index, 0, Text.Plain.Length);
        var line = Lines[_lineOf[index]];
        return (line.X + _x[index], line.Y, line.Height);
    }

    /// <summary>The caret index nearest to a point given in layout coordinates (y down).</summary>
    public int IndexAt(float x, float y)
    {
        if (Lines.Count == 0)
            return 0;
        int li = 0;
        while (li < Lines.Count - 1 && y >= Lines[li].Y + Lines[li].Height)
            li++;
        var line = Lines[li];
        int end = line.Start + line.Length;
        if (end > line.Start && li < Lines.Count - 1)
            end--; // the character the line breaks on belongs to the next caret stop
        float local = x - line.X;
        for (int i = line.Start; i < end; i++)
        {
            if (char.IsLowSurrogate(Text.Plain[i]))
                continue;
            float mid = (_x[i] + NextX(i, line)) / 2;
            if (local < mid)
                return i;
        }
        return end;
    }

    float NextX(int i, TextLine line)
    {
        int j = i + 1;
        while (j < Text.Plain.Length && char.IsLowSurrogate(Text.Plain[j]))
            j++;
        return j < line.Start + line.Length || j == Text.Plain.Length ? _x[j] : line.Width;
    }

    /// <summary>The UTF-8 bytes of every span, each ending in a zero, for backends that draw C strings.</summary>
    public byte[] EncodeSpans(out int[] offsets)
    {
        byte[] bytes = [];
        offsets = [];
        EncodeSpans(ref bytes, ref offsets);
        return bytes;
    }

    /// <summary>
    /// Like <see cref="EncodeSpans(out int[])"/> into the given buffers, replaced only when too small;
    /// returns the number of bytes written.
    /// </summary>
    internal int EncodeSpans(ref byte[] bytes, ref int[] offsets)
    {
        var spans = _spans;
        var s = Text.Plain;
        int total = 0;
        for (int i = 0; i < spans.Count; i++)
            total += Encoding.UTF8.GetByteCount(s.AsSpan(spans[i].Start, spans[i].Length)) + 1;
        if (bytes.Length < total)
            bytes = new byte[Math.Max(total, bytes.Length * 2)];
        if (offsets.Length < spans.Count)
            offsets = new int[Math.Max(spans.Count, offsets.Length * 2)];
        int at = 0;
        for (int i = 0; i < spans.Count; i++)
        {
            offsets[i] = at;
            at += Encoding.UTF8.GetBytes(s.AsSpan(spans[i].Start, spans[i].Length), bytes.AsSpan(at));
            bytes[at++] = 0;
        }
        return at;
    }
}
