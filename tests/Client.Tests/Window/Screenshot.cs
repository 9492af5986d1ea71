/*
 * Decodes a picture file and measures it by sampling a grid of pixels rather than reading each
 * one. Colour count and brightness deviation tell a drawn screen from a flat one, and the changed
 * share compares two pictures over the same region. The measures of brightness all rest on Luma.
 */
using SkiaSharp;

namespace Brigade.Client.Tests.Window;

/// <summary>A saved screenshot's pixels, with the measures that tell a drawn screen from a blank one.</summary>
sealed class Screenshot
{
    readonly SKBitmap _bitmap;

    Screenshot(SKBitmap bitmap) => _bitmap = bitmap;

    public static Screenshot Load(string path)
    {
        Assert.True(File.Exists(path), $"no screenshot at {path}");
        var bitmap = SKBitmap.Decode(path);
        Assert.NotNull(bitmap);
        return new Screenshot(bitmap);
    }

    public int Width => _bitmap.Width;
    public int Height => _bitmap.Height;

    /// <summary>
    /// The weights add up to 1, so the result runs from 0 for black to 255 for white.
    /// </summary>
    static double Luma(SKColor c) => 0.2126 * c.Red + 0.7152 * c.Green + 0.0722 * c.Blue;

    /// <summary>Colours in use, counted at 5 bits a channel, over a grid of sample points.</summary>
    public int DistinctColours()
    {
        var seen = new HashSet<int>();
        for (int y = 0; y < Height; y += 3)
            for (int x = 0; x < Width; x += 3)
            {
                var c = _bitmap.GetPixel(x, y);
                // Packs the three 5-bit values into one 15-bit key, so near shades count once:
                // (255, 128, 0) becomes 31, 16, 0 and the key 32256.
                seen.Add((c.Red >> 3) << 10 | (c.Green >> 3) << 5 | c.Blue >> 3);
            }
        return seen.Count;
    }

    public double MeanLuma(int x0 = 0, int y0 = 0, int w = -1, int h = -1)
    {
        // A negative size means the full width or height, so the defaults measure the whole
        // picture.
        if (w < 0) w = Width;
        if (h < 0) h = Height;
        double sum = 0;
        int n = 0;
        for (int y = y0; y < y0 + h; y += 2)
            for (int x = x0; x < x0 + w; x += 2)
            {
                sum += Luma(_bitmap.GetPixel(x, y));
                n++;
            }
        return sum / n;
    }

    public double LumaDeviation()
    {
        double mean = MeanLuma(), sum = 0;
        int n = 0;
        for (int y = 0; y < Height; y += 2)
            for (int x = 0; x < Width; x += 2)
            {
                var d = Luma(_bitmap.GetPixel(x, y)) - mean;
                sum += d * d;
                n++;
            }
        // A picture of one colour gives 0; half black and half white gives 127.5.
        return Math.Sqrt(sum / n);
    }

    /// <summary>Share of sampled pixels in a region that differ noticeably from another screenshot's.</summary>
    public double ChangedShare(Screenshot other, int x0, int y0, int w, int h)
    {
        int changed = 0, n = 0;
        for (int y = y0; y < y0 + h; y += 2)
            for (int x = x0; x < x0 + w; x += 2)
            {
                // Only brightness is compared, so a change of hue at nearly equal luma does not
                // count. The region must lie within both pictures.
                if (Math.Abs(Luma(_bitmap.GetPixel(x, y)) - Luma(other._bitmap.GetPixel(x, y))) > 12)
                    changed++;
                n++;
            }
        return changed / (double)n;
    }
}
