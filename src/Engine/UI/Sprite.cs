using System.Numerics;

namespace Brigade.Engine;

/// <summary>
/// A picture the backend resolves: the name of an art file (under the client's assets/art) or pixels made
/// at run time. It knows its size in pixels and its nine-slice borders (left, bottom, right, top).
/// </summary>
public sealed class Sprite
{
    private Sprite(string? artName, int width, int height, Vector4 border, byte[]? pixels)
    {
        ArtName = artName;
        Width = Math.Max(0, width);
        Height = Math.Max(0, height);
        Border = border;
        Pixels = pixels;
    }

    /// <summary>The art file's name relative to the art folder, such as "cards/frame_1.svg"; null for run-time pixels.</summary>
    public string? ArtName { get; }

    public int Width { get; }

    public int Height { get; }

    public Vector2 PixelSize => new(Width, Height);

    /// <summary>Nine-slice borders in pixels: left, bottom, right, top.</summary>
    public Vector4 Border { get; }

    /// <summary>RGBA bytes, row by row from the top, for sprites made at run time.</summary>
    public byte[]? Pixels { get; }

    /// <summary>Bumped when run-time pixels change, so the backend knows to upload them again.</summary>
    public int PixelVersion { get; private set; }

    /// <summary>Free for the backend to keep its texture in.</summary>
    public object? BackendData { get; set; }

    public static Sprite FromArt(string artName, int width, int height, Vector4 border = default)
    {
        ArgumentException.ThrowIfNullOrEmpty(artName);
        return new Sprite(artName, width, height, border, null);
    }

    public static Sprite FromPixels(int width, int height, byte[] rgba, Vector4 border = default)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        if (width <= 0 || height <= 0 || rgba.Length != width * height * 4)
            throw new ArgumentException($"Expected {width}x{height} RGBA pixels ({width * height * 4} bytes), got {rgba.Length}.", nameof(rgba));
        return new Sprite(null, width, height, border, rgba);
    }

    public void MarkPixelsChanged() => PixelVersion++;

    public override string ToString() => ArtName ?? $"pixels {Width}x{Height}";
}
