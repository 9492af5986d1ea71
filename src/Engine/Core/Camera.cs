using System.Numerics;

namespace Brigade.Engine;

/// <summary>
/// Maps world units (y up, origin at the screen centre) to screen pixels (y down, origin top left).
/// The view is <see cref="WorldHeight"/> units high; its width follows the window's aspect.
/// </summary>
public sealed class Camera
{
    public const float WorldHeight = 10.8f;

    internal Camera(int width, int height) => SetScreenSize(width, height);

    public static Camera Main => EngineLoop.Require().Camera;

    public int ScreenWidth { get; private set; }

    public int ScreenHeight { get; private set; }

    public Vector2 ScreenSize => new(ScreenWidth, ScreenHeight);

    /// <summary>Screen pixels per world unit.</summary>
    public float PixelsPerUnit => ScreenHeight / WorldHeight;

    /// <summary>Height over width, what screen-fitting code reads.</summary>
    public float Ratio => ScreenWidth == 0 ? 0 : (float)ScreenHeight / ScreenWidth;

    public float WorldWidth => ScreenHeight == 0 ? 0 : WorldHeight * ScreenWidth / ScreenHeight;

    /// <summary>World to screen pixels, for a renderer to append to an object's world matrix.</summary>
    public Matrix3x2 WorldToScreenMatrix
    {
        get
        {
            var k = PixelsPerUnit;
            return new Matrix3x2(k, 0, 0, -k, ScreenWidth * 0.5f, ScreenHeight * 0.5f);
        }
    }

    public Vector2 WorldToScreen(Vector2 world) => Vector2.Transform(world, WorldToScreenMatrix);

    public Vector2 WorldToScreen(Vector3 world) => WorldToScreen(new Vector2(world.X, world.Y));

    public Vector2 ScreenToWorld(Vector2 screen)
    {
        var k = PixelsPerUnit;
        if (k == 0) return Vector2.Zero;
        return new Vector2((screen.X - ScreenWidth * 0.5f) / k, (ScreenHeight * 0.5f - screen.Y) / k);
    }

    /// <summary>The world point under a screen point on the plane z = <paramref name="z"/>; the view is orthographic.</summary>
    public Vector3 ScreenToWorldPoint(Vector2 screen, float z = 0) => new(ScreenToWorld(screen), z);

    internal void SetScreenSize(int width, int height)
    {
        ScreenWidth = Math.Max(1, width);
        ScreenHeight = Math.Max(1, height);
    }
}
