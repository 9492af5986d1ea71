using System.Numerics;

namespace Brigade.Engine;

/// <summary>A clipping rectangle: a local rectangle and the matrix that places it in the world.</summary>
public readonly record struct ScissorRect(Matrix3x2 World, Rect Rect)
{
    /// <summary>The clip as an axis-aligned box in screen pixels (what a scissor test can use).</summary>
    public Rect ToScreen(in Matrix3x2 worldToScreen)
    {
        var m = World * worldToScreen;
        var a = Vector2.Transform(Rect.Min, m);
        var b = Vector2.Transform(Rect.Max, m);
        var c = Vector2.Transform(new Vector2(Rect.X, Rect.Y + Rect.Height), m);
        var d = Vector2.Transform(new Vector2(Rect.X + Rect.Width, Rect.Y), m);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return Rect.FromMinMax(min, max);
    }
}
