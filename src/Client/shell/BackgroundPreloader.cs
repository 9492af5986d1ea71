using System.Numerics;
using Brigade.Engine;
using SkiaSharp;

/// <summary>
/// A background picture kept as the bytes of an image file (PNG, JPEG, WebP): decoded into a picture of
/// <see cref="size"/> when the object starts and shown on its image, pivot at the lower left corner.
/// </summary>
public sealed class BackgroundPreloader : SceneComponent
{
    public const float PixelsPerUnit = 100;

    public byte[] imageTA = [];
    public Vector2 size = new(1920, 1080);

    protected override void Start()
    {
        var image = SceneObject.GetComponent<Image>();
        if (image is null)
        {
            return;
        }
        var pixels = Decode(imageTA, (int)size.X, (int)size.Y);
        if (pixels is null)
        {
            Debug.LogWarning("The preloader's background picture could not be decoded; the plain backdrop stays.");
            return;
        }
        image.Sprite = Sprite.FromPixels((int)size.X, (int)size.Y, pixels);
        Transform.Pivot = Vector2.Zero;
    }

    /// <summary>RGBA bytes of the picture scaled to the texture size, or null for bytes that are not a picture.</summary>
    internal static byte[]? Decode(byte[] file, int width, int height)
    {
        if (file.Length == 0 || width <= 0 || height <= 0)
        {
            return null;
        }
        // A codec is looked for first: decoding bytes no codec knows throws rather than failing softly.
        using var data = SKData.CreateCopy(file);
        using var codec = SKCodec.Create(data);
        if (codec is null)
        {
            return null;
        }
        using var decoded = SKBitmap.Decode(codec);
        if (decoded is null)
        {
            return null;
        }
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var scaled = decoded.Resize(info, new SKSamplingOptions(SKFilterMode.Linear));
        return scaled?.Bytes;
    }
}
