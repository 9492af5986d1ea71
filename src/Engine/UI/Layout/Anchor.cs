namespace Brigade.Engine;

/// <summary>
/// Where a rectangle is held in its parent's: a corner, an edge's middle or the centre keep the child's size;
/// the stretched kinds make it follow the parent's width, height or both.
/// </summary>
public enum Anchor
{
    Center,
    Top,
    Bottom,
    Left,
    Right,
    TopLeft,
    TopRight,
    BottomLeft,
    BottomRight,

    /// <summary>Along the top edge, as wide as the parent.</summary>
    StretchTop,

    /// <summary>Along the bottom edge, as wide as the parent.</summary>
    StretchBottom,

    /// <summary>Along the left edge, as tall as the parent.</summary>
    StretchLeft,

    /// <summary>Along the right edge, as tall as the parent.</summary>
    StretchRight,

    /// <summary>Across the middle, as wide as the parent.</summary>
    StretchWidth,

    /// <summary>Down the middle, as tall as the parent.</summary>
    StretchHeight,

    /// <summary>The parent's whole rectangle.</summary>
    Fill,
}
