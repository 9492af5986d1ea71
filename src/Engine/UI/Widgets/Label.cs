using System.Numerics;
using System.Runtime.InteropServices;
using Brigade.Engine.Text;

namespace Brigade.Engine;

/// <summary>
/// Text in the object's rectangle: size, colour, bold, alignment, wrapping and the markup
/// <c>&lt;color=#RRGGBB&gt;</c>, <c>&lt;size=N&gt;</c>, <c>&lt;b&gt;</c>. The layout is cached and redone only when
/// the text, its look, the rectangle or the font metrics change.
/// </summary>
public sealed class Label : Graphic
{
    PreparedText? _prepared;
    // The plain text a change is laid out from, refilled in place: a number counting up allocates nothing.
    MarkupText _plain = new();
    (string Text, float Size, bool Bold, bool Rich, Vector2 Box, TextAlign Align, TextVerticalAlign VAlign, bool Wrap, float Spacing, int Revision, bool Shrink) _key;

    public Label() => RaycastTarget = false;

    /// <summary>A copy lays its text out in buffers of its own: the template's are refilled in place.</summary>
    private protected override void OnCopied()
    {
        base.OnCopied();
        _prepared = null;
        _plain = new MarkupText();
        _own = _spare = null;
    }

    public string Text { get; set; } = "";

    // The strings SetText writes into, in turn: neither the one shown nor the one the layout was made from is written.
    string? _own, _spare;

    /// <summary>
    /// Shows <paramref name="text"/> without making a string for it: the characters are copied into a string
    /// the label owns (one of two it alternates between), so a clock redrawn every second allocates nothing.
    /// <see cref="Text"/> then reads that string until the next call; copy it to keep it.
    /// </summary>
    public void SetText(ReadOnlySpan<char> text)
    {
        if (text.SequenceEqual(Text))
            return;
        var into = _spare is { } spare && spare.Length == text.Length && !ReferenceEquals(spare, Text) && !ReferenceEquals(spare, _key.Text)
            ? spare
            : new string('\0', text.Length);
        text.CopyTo(MemoryMarshal.CreateSpan(ref MemoryMarshal.GetReference(into.AsSpan()), into.Length));
        _spare = _own;
        _own = into;
        Text = into;
    }

    public float FontSize { get; set; } = 32;

    public bool Bold { get; set; }

    /// <summary>Reads the markup tags; when false the text is shown exactly as it is.</summary>
    public bool RichText { get; set; } = true;

    public TextAlign Alignment { get; set; } = TextAlign.Left;

    public TextVerticalAlign VerticalAlignment { get; set; } = TextVerticalAlign.Middle;

    public bool Wrap { get; set; } = true;

    public float LineSpacing { get; set; } = 1f;

    /// <summary>Makes the text smaller (down to half its size) when it would overflow the rectangle.</summary>
    public bool ShrinkToFit { get; set; }

    /// <summary>The size the text is drawn at: <see cref="FontSize"/>, or less when shrunk to fit.</summary>
    public float ShownFontSize { get; private set; }

    /// <summary>The text as laid out in the current rectangle.</summary>
    public TextLayout Layout => Prepare().Layout;

    /// <summary>Size the text needs with the rectangle's width (when wrapping) and no height limit.</summary>
    public Vector2 PreferredSize
    {
        get
        {
            var l = Layout;
            return new Vector2(l.Width, l.Height);
        }
    }

    /// <summary>The height the text needs when wrapped at <paramref name="width"/>.</summary>
    public float PreferredHeight(float width)
    {
        var metrics = Metrics;
        if (metrics is IGlyphSource glyphs)
            glyphs.Require(Text ?? "");
        return TextLayout.Build(Parse(), metrics, new TextLayoutOptions(width, 0, !Wrap, Alignment, TextVerticalAlign.Top, LineSpacing), FontSize).Height;
    }

    IFontMetrics Metrics => Fonts.Of(SceneObject.EngineLoop);

    MarkupText Parse() => Parse(FontSize, reuse: false);

    /// <summary>The text to lay out; with <paramref name="reuse"/>, text without markup fills the label's own copy.</summary>
    MarkupText Parse(float size, bool reuse)
    {
        var style = new TextStyle(size, Bold, false, 0);
        var text = Text ?? "";
        bool plain = !RichText || text.IndexOf('<') < 0;
        if (plain && reuse)
        {
            _plain.SetPlain(text, style);
            return _plain;
        }
        return plain ? new MarkupText(text, text.Length == 0 ? [] : [new StyledRun(0, text.Length, style)]) : Markup.Parse(text, style);
    }

    PreparedText Prepare()
    {
        var metrics = Metrics;
        var size = Transform.Size;
        var key = (Text ?? "", FontSize, Bold, RichText, size, Alignment, VerticalAlignment, Wrap, LineSpacing, metrics.Revision, ShrinkToFit);
        if (_prepared is not null && key == _key)
            return _prepared;
        if (metrics is IGlyphSource glyphs)
            glyphs.Require(key.Item1);
        var options = new TextLayoutOptions(size.X, size.Y, !Wrap, Alignment, VerticalAlignment, LineSpacing);
        var prepared = _prepared ??= new PreparedText();
        var layout = prepared.Layout;
        layout.Lay(Parse(FontSize, reuse: true), metrics, options, FontSize);
        ShownFontSize = FontSize;
        if (ShrinkToFit && size.X > 0 && size.Y > 0 && (layout.Width > size.X + 0.5f || layout.Height > size.Y + 0.5f))
        {
            // Step down until it fits: wrapping makes the needed size jump, so no single factor is exact.
            for (float f = 0.92f; f >= 0.5f; f -= 0.06f)
            {
                layout.Lay(Parse(FontSize * f, reuse: true), metrics, options, FontSize * f);
                ShownFontSize = FontSize * f;
                if (layout.Width <= size.X + 0.5f && layout.Height <= size.Y + 0.5f)
                    break;
            }
        }
        // Requiring new glyphs may change the metrics; key on the revision that measured this layout.
        key.Item10 = metrics.Revision;
        _key = key;
        prepared.Encode();
        return prepared;
    }

    public override void Draw(IRenderer renderer, in DrawContext context)
    {
        if (string.IsNullOrEmpty(Text))
            return;
        var alpha = Color.A * context.Alpha;
        if (alpha <= 0)
            return;
        renderer.DrawText(new TextDrawCommand
        {
            Source = this,
            World = context.World,
            Rect = Transform.LocalRect,
            Color = Color.WithAlpha(alpha),
            Layout = Prepare(),
        });
    }
}
