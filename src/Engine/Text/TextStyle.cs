namespace Brigade.Engine.Text;

/// <summary>
/// The look of a run of text. <see cref="Rgba"/> is 0xRRGGBBAA; when <see cref="HasColor"/> is false
/// the run takes the colour of the label that draws it, so a label's tint and fades still apply.
/// </summary>
public readonly record struct TextStyle(float Size, bool Bold, bool HasColor, uint Rgba)
{
    public static TextStyle Plain(float size) => new(size, false, false, 0);

    public TextStyle WithColor(uint rgba) => this with { HasColor = true, Rgba = rgba };
}
