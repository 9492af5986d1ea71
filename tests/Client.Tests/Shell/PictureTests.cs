/*
 * Checks that PNG and JPEG bytes decode to the right pixels, and that the picture cache fetches,
 * keeps and refuses pictures as it should. The test pictures are drawn and encoded in memory, so
 * the expected colours are known. The cache tests put a fake message handler in place of the
 * network and drive the cache's loading routine by hand, frame by frame, until its callback has
 * run. What the handler was asked and what was logged then show which path the cache took. A
 * restart is acted out by a second cache on the same folder.
 */
using System.Collections;
using System.Net;
using Brigade.Engine;
using Brigade.Engine.Raylib.Art;
using SkiaSharp;

namespace Brigade.Client.Tests.Shell;

/// <summary>Pictures from PNG and JPEG bytes, and the cache of pictures shown from the server's address.</summary>
public sealed class PictureTests : IDisposable
{
    /// <summary>
    /// The test runner makes a new instance for each case, so each gets a folder of its own and no
    /// picture kept on disk reaches another test.
    /// </summary>
    readonly string _folder = Path.Combine(Path.GetTempPath(), "brigade-pictures-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The decoder tests never create the folder, and deleting a missing one would throw.
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }

    /// <summary>A 6x4 picture: red on the left half, blue on the right, the top-left pixel half transparent.</summary>
    static byte[] Encode(SKEncodedImageFormat format)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(6, 4, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        for (int y = 0; y < 4; y++)
            for (int x = 0; x < 6; x++)
                bitmap.SetPixel(x, y, x < 3 ? new SKColor(220, 20, 20) : new SKColor(20, 20, 220));
        // JPEG has no alpha channel, so the half-transparent pixel is drawn for PNG only.
        if (format == SKEncodedImageFormat.Png)
            bitmap.SetPixel(0, 0, new SKColor(220, 20, 20, 128));
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(format, 100);
        return data.ToArray();
    }

    static (byte R, byte G, byte B, byte A) Pixel(Sprite s, int x, int y)
    {
        // Four bytes a pixel, row after row: in the 6x4 picture (5, 3) starts at (3 * 6 + 5) * 4 =
        // 92, the last pixel of the 96 bytes.
        int i = (y * s.Width + x) * 4;
        return (s.Pixels![i], s.Pixels[i + 1], s.Pixels[i + 2], s.Pixels[i + 3]);
    }

    [Theory]
    [InlineData(SKEncodedImageFormat.Png, 0)]
    [InlineData(SKEncodedImageFormat.Jpeg, 24)]
    public void PNG_and_JPEG_bytes_become_a_sprite_of_straight_RGBA_pixels(SKEncodedImageFormat format, int tolerance)
    {
        var sprite = PictureDecoder.Decode(Encode(format), out var error);
        Assert.Null(error);
        Assert.NotNull(sprite);
        Assert.Equal((6, 4, 6 * 4 * 4), (sprite.Width, sprite.Height, sprite.Pixels!.Length));
        // Both probes lie clear of the border between columns 2 and 3, where lossy compression may
        // mix the colours; JPEG still gets 24 levels of slack, PNG none.
        var right = Pixel(sprite, 5, 3);
        var left = Pixel(sprite, 1, 2);
        Assert.InRange(right.B - 220, -tolerance, tolerance);
        Assert.InRange(right.R - 20, -tolerance, tolerance);
        Assert.InRange(left.R - 220, -tolerance, tolerance);
        Assert.Equal(255, right.A);
        // Straight alpha keeps red at 220 beside an alpha of 128; premultiplied pixels would give
        // about 110.
        if (format == SKEncodedImageFormat.Png)
            Assert.Equal((220, 20, 20, 128), ((int)Pixel(sprite, 0, 0).R, (int)Pixel(sprite, 0, 0).G, (int)Pixel(sprite, 0, 0).B, (int)Pixel(sprite, 0, 0).A));
    }

    [Fact]
    public void What_is_not_a_PNG_or_JPEG_picture_is_refused_with_a_reason()
    {
        var png = Encode(SKEncodedImageFormat.Png);
        // Nothing at all, two other formats, a PNG cut off 4 bytes after its 8-byte signature, and
        // a signature followed by zeros: a look at the signature alone would let the last two
        // through.
        byte[][] bad =
        [
            [],
            "GIF89a......"u8.ToArray(),
            "<svg xmlns='http://www.w3.org/2000/svg'/>"u8.ToArray(),
            png[..12],
            [.. png[..8], .. new byte[64]],
        ];
        foreach (var bytes in bad)
        {
            Assert.Null(PictureDecoder.Decode(bytes, out var error));
            Assert.False(string.IsNullOrEmpty(error));
        }
    }

    sealed class PictureServer(byte[] body, HttpStatusCode status = HttpStatusCode.OK) : HttpMessageHandler
    {
        public readonly List<string> Asked = [];

        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            lock (Asked)
                Asked.Add(request.RequestUri!.ToString());
            return Task.FromResult(new HttpResponseMessage(status) { Content = new ByteArrayContent(body) });
        }
    }

    /// <summary>
    /// Both values come in by ref because the callback sets them while the routine runs: copies
    /// would still hold null and false at the end.
    /// </summary>
    static Sprite? Run(HeadlessHost host, IEnumerator routine, ref Sprite? result, ref bool done)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (routine.MoveNext())
        {
            // A routine that never ends fails here after 20 seconds instead of hanging the run;
            // the short sleep below leaves real time for work done off the frame loop.
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(20));
            host.Step();
            Thread.Sleep(1);
        }
        Assert.True(done);
        return result;
    }

    Sprite? Load(PictureCache cache, string address)
    {
        using var host = new HeadlessHost(new HeadlessHostOptions { Draw = false });
        Sprite? result = null;
        bool done = false;
        return Run(host, cache.Load(address, s =>
        {
            result = s;
            done = true;
        }), ref result, ref done);
    }

    [Fact]
    public void A_picture_is_fetched_once_kept_in_memory_and_on_disk_and_shown_from_disk_after_a_restart()
    {
        const string address = "http://127.0.0.1:3727/pictures/abc.png";
        var server = new PictureServer(Encode(SKEncodedImageFormat.Png));
        var logged = new List<string>();
        var cache = new PictureCache(_folder, server, logged.Add);

        var first = Load(cache, address);
        var again = Load(cache, address);
        Assert.NotNull(first);
        // The same instance, not just an equal picture: the second load was served from memory
        // rather than decoded again from the file.
        Assert.Same(first, again);
        Assert.Single(server.Asked);
        Assert.True(File.Exists(cache.FileOf(address)));
        Assert.StartsWith(Path.Combine(_folder, "pictures"), cache.FileOf(address));

        // This handler answers only 503, so a picture that still loads did not come from the
        // network.
        var down = new PictureServer([], HttpStatusCode.ServiceUnavailable);
        var restarted = new PictureCache(_folder, down, logged.Add);
        var fromDisk = Load(restarted, address);
        Assert.Equal((6, 4), (fromDisk!.Width, fromDisk.Height));
        Assert.Empty(down.Asked);
        Assert.Empty(logged);
    }

    [Fact]
    public void Bad_addresses_failed_answers_and_non_pictures_show_nothing_and_are_logged()
    {
        var logged = new List<string>();
        var text = new PictureServer("<html>no</html>"u8.ToArray());
        var cache = new PictureCache(_folder, text, logged.Add);
        Assert.Null(Load(cache, "file:///etc/passwd"));
        Assert.Null(Load(cache, "../../secret.png"));
        Assert.Empty(text.Asked);
        Assert.Null(Load(cache, "https://example.invalid/pictures/x.png"));
        Assert.Single(text.Asked);
        Assert.False(File.Exists(cache.FileOf("https://example.invalid/pictures/x.png")));

        var failing = new PictureCache(_folder, new PictureServer([], HttpStatusCode.NotFound), logged.Add);
        Assert.Null(Load(failing, "http://127.0.0.1/pictures/none.png"));
        // One line for each refusal, over both caches: the file address, the relative path, the
        // HTML body and the 404.
        Assert.Equal(4, logged.Count);
        Assert.Contains("404", logged[^1]);
    }
}
