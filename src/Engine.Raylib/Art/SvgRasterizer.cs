using SkiaSharp;
using Svg.Skia;

namespace Brigade.Engine.Raylib.Art;

/// <summary>
/// Turns SVG files into RGBA pixels at the size they are drawn (Svg.Skia). Pure CPU work, no window
/// needed. Pixels are straight (not premultiplied) alpha, row by row from the top.
/// </summary>
public static class SvgRasterizer
{
    /// <summary>The size the drawing declares (its view box), or null when the file is not a readable SVG.</summary>
    public static (float Width, float Height)? NaturalSize(string path)
    {
        using var svg = new SKSvg();
        try
        {
            var picture = svg.Load(path);
            if (picture is null)
                return null;
            return (picture.CullRect.Width, picture.CullRect.Height);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Xml.XmlException or FormatException or InvalidOperationException)
        {
            return null;
        }
    }

    /// <summary>Renders the drawing stretched to width x height pixels, or null when it cannot be read.</summary>
    public static byte[]? Rasterize(string path, int width, int height)
    {
        if (width <= 0 || height <= 0)
            return null;
        using var svg = new SKSvg();
        SKPicture? picture;
        try
        {
            picture = svg.Load(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Xml.XmlException or FormatException or InvalidOperationException)
        {
            return null;
        }
        return Render(picture, width, height);
    }

    /// <summary>Renders an SVG document given as its bytes, or null when they are not a readable SVG.</summary>
    public static byte[]? Rasterize(byte[] document, int width, int height)
    {
        if (width <= 0 || height <= 0)
            return null;
        using var svg = new SKSvg();
        SKPicture? picture;
        try
        {
            using var stream = new MemoryStream(document, writable: false);
            picture = svg.Load(stream);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Xml.XmlException or FormatException or InvalidOperationException)
        {
            return null;
        }
        return Render(picture, width, height);
    }

    static byte[]? Render(SKPicture? picture, int width, int height)
    {
        if (picture is null || picture.CullRect.Width <= 0 || picture.CullRect.Height <= 0)
            return null;

        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var bitmap = new SKBitmap(info);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            canvas.Scale(width / picture.CullRect.Width, height / picture.CullRect.Height);
            canvas.Translate(-picture.CullRect.Left, -picture.CullRect.Top);
            canvas.DrawPicture(picture);
            canvas.Flush();
        }
        return bitmap.Bytes;
    }
}
