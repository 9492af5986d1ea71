using System.Numerics;

namespace Brigade.Engine;

/// <summary>
/// A block of text in a local rectangle. <see cref="Layout"/> is the text component's own prepared text
/// (glyph runs, font, size); the backend and the text component agree on its type.
/// </summary>
public struct TextDrawCommand
{
    public Graphic Source;

    public Matrix3x2 World;

    public Rect Rect;

    public Color Color;

    public object? Layout;
}
