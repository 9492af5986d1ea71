using Brigade.Engine;

/// <summary>A type style of the theme: size in reference pixels, weight and colour.</summary>
public readonly record struct TextLook(float Size, bool Bold, Color Color)
{
    public TextLook With(Color color) => this with { Color = color };

    /// <summary>The same style at another size, for text that must fit a box measured from its container (a field's height).</summary>
    public TextLook Sized(float size) => this with { Size = size };
}
