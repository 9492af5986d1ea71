namespace Brigade.Engine;

/// <summary>Where children sit inside a container when they do not fill it.</summary>
public enum Alignment
{
    TopLeft,
    Top,
    TopRight,
    Left,
    Center,
    Right,
    BottomLeft,
    Bottom,
    BottomRight,
}
