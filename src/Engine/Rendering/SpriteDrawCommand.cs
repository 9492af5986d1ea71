using System.Numerics;

namespace Brigade.Engine;

/// <summary>A sprite (or plain quad when <see cref="Sprite"/> is null) over a local rectangle.</summary>
public struct SpriteDrawCommand
{
    /// <summary>The component that asked for the draw.</summary>
    public Graphic Source;

    public Matrix3x2 World;

    /// <summary>The rectangle in the object's local units.</summary>
    public Rect Rect;

    public Sprite? Sprite;

    /// <summary>Colour with the canvas groups' alpha already multiplied in.</summary>
    public Color Color;

    public ImageType Type;

    public float FillAmount;

    public FillMethod FillMethod;

    public int FillOrigin;

    public bool FillClockwise;
}
