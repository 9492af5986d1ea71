using System.Runtime.InteropServices;
using SkiaSharp;

namespace Brigade.Engine.Raylib.Art;

/// <summary>
/// Turns PNG or JPEG bytes (an uploaded card picture, a file the player chose) into a sprite of straight-alpha
/// RGBA pixels with SkiaSharp. Pure CPU work: the headless host uses it as the window does, and the texture is
/// made only when the sprite is first drawn. Anything else, or a picture too large, is refused with a reason.
/// </summary>
public static class PictureDecoder
{
    /// <summary>The longest side accepted; a larger picture would not fit a texture on modest graphics cards.</summary>
    public const int MaxSide = 4096;

    public static Sprite? Decode(byte[] bytes, out string? error)
    {
        error = null;
        if (bytes is null || bytes.Length == 0)
        {
            error = "empty file";
            return null;
        }
        if (!IsPng(bytes) && !IsJpeg(bytes))
        {
            error = "not a PNG or JPEG picture";
            return null;
        }
        try
        {
            using var data = SKData.CreateCopy(bytes);
            using var codec = SKCodec.Create(data);
            if (codec is null || codec.EncodedFormat is not (SKEncodedImageFormat.Png or SKEncodedImageFormat.Jpeg))
            {
                error = "the picture cannot be read";
                return null;
            }
            var (w, h) = (codec.Info.Width, codec.Info.Height);
            if (w <= 0 || h <= 0 || w > MaxSide || h > MaxSide)
            {
                error = $"the picture is {w}x{h} pixels; at most {MaxSide} on a side";
                return null;
            }
            var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul);
            var pixels = new byte[info.BytesSize];
            var handle = GCHandle.Alloc(pixels, GCHandleType.Pinned);
            SKCodecResult result;
            try
            {
                result = codec.GetPixels(info, handle.AddrOfPinnedObject());
            }
            finally
            {
                handle.Free();
            }
            // A truncated file still gives the rows it has; the rest stays transparent.
            if (result is not (SKCodecResult.Success or SKCodecResult.IncompleteInput))
            {
                error = $"the picture cannot be read ({result})";
                return null;
            }
            return Sprite.FromPixels(w, h, pixels);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or OutOfMemoryException)
        {
            error = "the picture cannot be read: " + e.Message;
            return null;
        }
    }

    public static bool IsPng(ReadOnlySpan<byte> b) =>
        b.Length >= 8 && b[0] == 0x89 && b[1] == (byte)'P' && b[2] == (byte)'N' && b[3] == (byte)'G' && b[4] == 0x0D && b[5] == 0x0A && b[6] == 0x1A && b[7] == 0x0A;

    public static bool IsJpeg(ReadOnlySpan<byte> b) => b.Length >= 3 && b[0] == 0xFF && b[1] == 0xD8 && b[2] == 0xFF;
}
