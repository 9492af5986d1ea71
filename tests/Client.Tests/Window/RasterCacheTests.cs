using Brigade.Engine.Raylib.Art;

namespace Brigade.Client.Tests.Window;

public sealed class RasterCacheTests : IDisposable
{
    readonly string _folder = Directory.CreateTempSubdirectory("brigade-raster-").FullName;
    readonly List<string> _log = [];

    string Cache => Path.Combine(_folder, "cache");

    static string Square(string fill) =>
        $"""<svg xmlns="http://www.w3.org/2000/svg" width="8" height="4" viewBox="0 0 8 4"><rect width="8" height="4" fill="{fill}"/></svg>""";

    [Fact]
    public void A_picture_is_rasterized_once_per_content_and_size_and_read_back_on_later_runs()
    {
        var svg = Path.Combine(_folder, "square.svg");
        File.WriteAllText(svg, Square("#ff0000"));

        var first = new RasterCache(Cache, _log.Add).Rasterize(svg, 8, 4)!;
        Assert.Equal((8 * 4 * 4, (byte)255, (byte)0), (first.Length, first[0], first[2]));
        var entry = Assert.Single(Directory.GetFiles(Cache));

        // A mark put into the kept pixels comes back: the next run read them instead of drawing again.
        var kept = File.ReadAllBytes(entry);
        kept[^4] = 7;
        File.WriteAllBytes(entry, kept);
        Assert.Equal(7, new RasterCache(Cache, _log.Add).Rasterize(svg, 8, 4)![^4]);

        // Another size, and an edited picture, are entries of their own.
        Assert.Equal(16 * 8 * 4, new RasterCache(Cache, _log.Add).Rasterize(svg, 16, 8)!.Length);
        File.WriteAllText(svg, Square("#0000ff"));
        var blue = new RasterCache(Cache, _log.Add).Rasterize(svg, 8, 4)!;
        Assert.Equal(((byte)0, (byte)255), (blue[0], blue[2]));
        Assert.Equal(3, Directory.GetFiles(Cache).Length);

        // An entry cut short (a crash, a full disk) is drawn again, not shown.
        File.WriteAllText(svg, Square("#ff0000"));
        File.WriteAllBytes(entry, kept[..40]);
        var again = new RasterCache(Cache, _log.Add).Rasterize(svg, 8, 4)!;
        Assert.Equal((8 * 4 * 4, (byte)255, (byte)255), (again.Length, again[0], again[^1]));

        // What is not a picture is neither drawn nor kept.
        File.WriteAllText(svg, "not an svg");
        Assert.Null(new RasterCache(Cache, _log.Add).Rasterize(svg, 8, 4));
        Assert.Null(new RasterCache(Cache, _log.Add).Rasterize(Path.Combine(_folder, "missing.svg"), 8, 4));
        Assert.Equal(3, Directory.GetFiles(Cache).Length);
        Assert.DoesNotContain(Directory.GetFiles(Cache), f => f.EndsWith(".tmp", StringComparison.Ordinal));
        Assert.Empty(_log);
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
