/*
 * Exercises the raster cache on real files: drawing an SVG into pixels, reading them back, and
 * pruning old entries. Each test works in its own temporary folder, with the cache in a subfolder,
 * and makes a new RasterCache for each call, so what is remembered between calls can only come
 * from the disk. File times stand for last use, so the tests age entries by setting them. The
 * shared log collects the cache's messages, and two tests require it to stay empty.
 */
using Brigade.Engine.Raylib.Art;

namespace Brigade.Client.Tests.Window;

public sealed class RasterCacheTests : IDisposable
{
    readonly string _folder = Directory.CreateTempSubdirectory("brigade-raster-").FullName;
    readonly List<string> _log = [];

    /// <summary>
    /// Only the path: tests that put entries here themselves create the directory first, the others
    /// leave that to the cache.
    /// </summary>
    string Cache => Path.Combine(_folder, "cache");

    /// <summary>
    /// One flat colour over the whole picture, so the value of any pixel is known beforehand.
    /// </summary>
    static string Square(string fill) =>
        $"""<svg xmlns="http://www.w3.org/2000/svg" width="8" height="4" viewBox="0 0 8 4"><rect width="8" height="4" fill="{fill}"/></svg>""";

    [Fact]
    public void A_picture_is_rasterized_once_per_content_and_size_and_read_back_on_later_runs()
    {
        var svg = Path.Combine(_folder, "square.svg");
        File.WriteAllText(svg, Square("#ff0000"));

        var first = new RasterCache(Cache, _log.Add).Rasterize(svg, 8, 4)!;
        // Four bytes a pixel, red first and blue third: 8 x 4 pixels make 128 bytes, and pure red
        // starts with 255 and has 0 at index 2.
        Assert.Equal((8 * 4 * 4, (byte)255, (byte)0), (first.Length, first[0], first[2]));
        var entry = Assert.Single(Directory.GetFiles(Cache));

        // A mark put into the kept pixels comes back: the next run read them instead of drawing again.
        var kept = File.ReadAllBytes(entry);
        // The fourth byte from the end is the red of the last pixel. Drawing the red square would
        // give 255 there, so a 7 can only come from the file.
        kept[^4] = 7;
        File.WriteAllBytes(entry, kept);
        Assert.Equal(7, new RasterCache(Cache, _log.Add).Rasterize(svg, 8, 4)![^4]);

        // Another size, and an edited picture, are entries of their own.
        Assert.Equal(16 * 8 * 4, new RasterCache(Cache, _log.Add).Rasterize(svg, 16, 8)!.Length);
        // The path stays the same and only the content changes, so blue pixels show that the entry
        // is not found by path alone.
        File.WriteAllText(svg, Square("#0000ff"));
        var blue = new RasterCache(Cache, _log.Add).Rasterize(svg, 8, 4)!;
        Assert.Equal(((byte)0, (byte)255), (blue[0], blue[2]));
        // Red at 8x4, red at 16x8 and blue at 8x4.
        Assert.Equal(3, Directory.GetFiles(Cache).Length);

        // An entry cut short (a crash, a full disk) is drawn again, not shown.
        File.WriteAllText(svg, Square("#ff0000"));
        // The full entry is 140 bytes, a 12-byte header and 128 of pixels; 40 bytes keep the
        // header but only part of the pixels.
        File.WriteAllBytes(entry, kept[..40]);
        var again = new RasterCache(Cache, _log.Add).Rasterize(svg, 8, 4)!;
        Assert.Equal((8 * 4 * 4, (byte)255, (byte)255), (again.Length, again[0], again[^1]));

        // What is not a picture is neither drawn nor kept.
        File.WriteAllText(svg, "not an svg");
        Assert.Null(new RasterCache(Cache, _log.Add).Rasterize(svg, 8, 4));
        Assert.Null(new RasterCache(Cache, _log.Add).Rasterize(Path.Combine(_folder, "missing.svg"), 8, 4));
        // Still three: the damaged entry was replaced under its own name, and the two failed calls
        // added nothing.
        Assert.Equal(3, Directory.GetFiles(Cache).Length);
        Assert.DoesNotContain(Directory.GetFiles(Cache), f => f.EndsWith(".tmp", StringComparison.Ordinal));
        Assert.Empty(_log);
    }

    [Fact]
    public void Pruning_removes_the_unused_the_outdated_and_the_abandoned_then_the_least_recently_used_over_the_size()
    {
        var now = new DateTime(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc);
        Directory.CreateDirectory(Cache);
        // name, bytes, last used before now, kept after pruning to 1200 bytes with 30 days unused
        (string Name, int Bytes, TimeSpan Age, bool Kept)[] entries =
        [
            ("fresh-8x4.rgba1", 300, TimeSpan.FromMinutes(1), true),
            // Within the age, but the least recently used of the 1300 bytes left: it goes, the larger and newer stay.
            ("month-8x4.rgba1", 100, TimeSpan.FromDays(29), false),
            ("unused-8x4.rgba1", 100, TimeSpan.FromDays(31), false),
            ("outdated-8x4.rgba0", 100, TimeSpan.FromMinutes(1), false),
            ("abandoned-8x4.rgba1.77.tmp", 100, TimeSpan.FromHours(2), false),
            ("writing-8x4.rgba1.78.tmp", 100, TimeSpan.FromMinutes(1), true),
            ("week-8x4.rgba1", 400, TimeSpan.FromDays(7), true),
            ("day-8x4.rgba1", 300, TimeSpan.FromDays(1), true),
            ("hour-8x4.rgba1", 200, TimeSpan.FromHours(1), true),
        ];
        foreach (var (name, bytes, age, _) in entries)
        {
            var path = Path.Combine(Cache, name);
            File.WriteAllBytes(path, new byte[bytes]);
            // The write time is what pruning takes as the time of last use.
            File.SetLastWriteTimeUtc(path, now - age);
        }

        // Age and name remove unused, outdated and abandoned. The finished entries left hold 300 +
        // 100 + 400 + 300 + 200 = 1300 bytes; dropping month gives 1200, which is within the
        // limit. The file still being written is not counted, or week would have to go too.
        var removed = new RasterCache(Cache, _log.Add).Prune(now, TimeSpan.FromDays(30), 1200);

        // Both sides are sorted because a directory listing promises no order.
        Assert.Equal(entries.Where(e => e.Kept).Select(e => e.Name).Order(), Directory.GetFiles(Cache).Select(Path.GetFileName).Order());
        Assert.Equal(entries.Count(e => !e.Kept), removed);
        Assert.Empty(_log);
        // A cache directory that does not exist is nothing to prune, not an error.
        Assert.Equal(0, new RasterCache(Path.Combine(_folder, "none"), _log.Add).Prune(now, TimeSpan.FromDays(30), 1000));
    }

    [Fact]
    public void A_picture_read_from_the_cache_counts_as_used_and_outlives_an_unread_one()
    {
        var read = Path.Combine(_folder, "read.svg");
        var unread = Path.Combine(_folder, "unread.svg");
        File.WriteAllText(read, Square("#ff0000"));
        File.WriteAllText(unread, Square("#00ff00"));
        new RasterCache(Cache, _log.Add).Rasterize(read, 8, 4);
        new RasterCache(Cache, _log.Add).Rasterize(unread, 8, 4);
        // One day inside the 30-day limit, so that two more days put an entry past it unless
        // reading renews its time.
        var longAgo = DateTime.UtcNow - TimeSpan.FromDays(29);
        foreach (var entry in Directory.GetFiles(Cache))
            File.SetLastWriteTimeUtc(entry, longAgo);

        var kept = new RasterCache(Cache, _log.Add).Rasterize(read, 8, 4)!;
        Assert.Equal(255, kept[0]);

        // Two days on, the one read yesterday is 2 days unused, the other 31.
        new RasterCache(Cache, _log.Add).Prune(DateTime.UtcNow + TimeSpan.FromDays(2), TimeSpan.FromDays(30), RasterCache.SizeLimit);
        var left = Assert.Single(Directory.GetFiles(Cache));
        // The pixels follow a 12-byte header; comparing them tells which of the two entries
        // survived.
        Assert.Equal(kept, File.ReadAllBytes(left)[12..]);
    }

    [Fact]
    public async Task The_atlas_prunes_its_cache_in_the_background_when_it_is_made()
    {
        Directory.CreateDirectory(Cache);
        var old = Path.Combine(Cache, "old-8x4.rgba1");
        var recent = Path.Combine(Cache, "recent-8x4.rgba1");
        File.WriteAllBytes(old, new byte[10]);
        File.WriteAllBytes(recent, new byte[10]);
        // One day past the limit the atlas itself uses, so this entry must go while the recent one
        // stays.
        File.SetLastWriteTimeUtc(old, DateTime.UtcNow - RasterCache.UnusedLimit - TimeSpan.FromDays(1));

        var atlas = new Brigade.Engine.Raylib.Rendering.SpriteAtlas(_folder, _log.Add, Cache);

        // The task's result is the number of entries removed. It has to finish before the
        // directory is listed, or the old file might still be there.
        Assert.Equal(1, await atlas.Pruning!.WaitAsync(TimeSpan.FromSeconds(10)));
        Assert.Equal([recent], Directory.GetFiles(Cache));
        // Without a cache directory there is no pruning task at all.
        Assert.Null(new Brigade.Engine.Raylib.Rendering.SpriteAtlas(_folder, _log.Add).Pruning);
    }

    public void Dispose()
    {
        // A file that is still held must not turn a passed test into a failed one.
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
