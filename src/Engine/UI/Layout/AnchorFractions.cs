using System.Numerics;

namespace Brigade.Engine;

/// <summary>Anchors and alignments as fractions of a rectangle: (0,0) lower left, (1,1) upper right.</summary>
public static class AnchorFractions
{
    public static (Vector2 Min, Vector2 Max) Of(Anchor anchor) => anchor switch
    {
        Anchor.Top => (new(0.5f, 1), new(0.5f, 1)),
        Anchor.Bottom => (new(0.5f, 0), new(0.5f, 0)),
        Anchor.Left => (new(0, 0.5f), new(0, 0.5f)),
        Anchor.Right => (new(1, 0.5f), new(1, 0.5f)),
        Anchor.TopLeft => (new(0, 1), new(0, 1)),
        Anchor.TopRight => (new(1, 1), new(1, 1)),
        Anchor.BottomLeft => (new(0, 0), new(0, 0)),
        Anchor.BottomRight => (new(1, 0), new(1, 0)),
        Anchor.StretchTop => (new(0, 1), new(1, 1)),
        Anchor.StretchBottom => (new(0, 0), new(1, 0)),
        Anchor.StretchLeft => (new(0, 0), new(0, 1)),
        Anchor.StretchRight => (new(1, 0), new(1, 1)),
        Anchor.StretchWidth => (new(0, 0.5f), new(1, 0.5f)),
        Anchor.StretchHeight => (new(0.5f, 0), new(0.5f, 1)),
        Anchor.Fill => (Vector2.Zero, Vector2.One),
        _ => (new(0.5f, 0.5f), new(0.5f, 0.5f)),
    };

    public static Vector2 Of(Alignment alignment) => alignment switch
    {
        Alignment.TopLeft => new(0, 1),
        Alignment.Top => new(0.5f, 1),
        Alignment.TopRight => new(1, 1),
        Alignment.Left => new(0, 0.5f),
        Alignment.Right => new(1, 0.5f),
        Alignment.BottomLeft => new(0, 0),
        Alignment.Bottom => new(0.5f, 0),
        Alignment.BottomRight => new(1, 0),
        _ => new(0.5f, 0.5f),
    };

    /// <summary>
    /// Holds the rectangle to the parent's edge, corner or centre that <paramref name="anchor"/> names. On an
    /// axis held to a point, <paramref name="offset"/> is the pivot's distance from that point (y up); on a
    /// stretched axis the rectangle keeps its present margins to the parent's edges and follows its size.
    /// </summary>
    public static void AnchorTo(this Transform transform, Anchor anchor, Vector2 offset = default)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var (min, max) = Of(anchor);
        transform.SetAnchors(min, max);
        var kept = transform.AnchoredPosition;
        transform.AnchoredPosition = new Vector2(min.X == max.X ? offset.X : kept.X, min.Y == max.Y ? offset.Y : kept.Y);
    }
}
