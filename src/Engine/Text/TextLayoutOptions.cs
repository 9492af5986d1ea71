namespace Brigade.Engine.Text;

/// <summary>
/// How to lay text out. A box side of 0 or less means "as large as the text": no wrapping for the
/// width, no vertical alignment for the height. The defaults (also those of <c>default</c>) wrap,
/// align left and top, and space lines by the font's line height.
/// </summary>
public readonly record struct TextLayoutOptions(
    float BoxWidth = 0,
    float BoxHeight = 0,
    bool NoWrap = false,
    TextAlign Align = TextAlign.Left,
    TextVerticalAlign VerticalAlign = TextVerticalAlign.Top,
    float LineSpacing = 1f)
{
    /// <summary>The line spacing in use: a zero (as in <c>default</c>) means single spacing.</summary>
    public float Spacing => LineSpacing > 0 ? LineSpacing : 1f;
}
