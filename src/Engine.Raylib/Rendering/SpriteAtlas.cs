using Brigade.Engine.Raylib.Art;
using Raylib_cs;
using RImage = Raylib_cs.Image;
using RL = Raylib_cs.Raylib;

namespace Brigade.Engine.Raylib.Rendering;

/// <summary>
/// Rasterizes art at the size it is drawn and packs it onto shared atlas pages, so a screen of
/// panels, buttons and icons draws from one or two textures (Raylib's batch flushes on a texture change).
/// Each picture is kept per size step (sizes grow in steps of a quarter), so tweened scales do not
/// rasterize every frame. Run-time pixel sprites get their own textures.
/// </summary>
public sealed class SpriteAtlas : IDisposable
{
    const int PageSize = 2048;
    const int Padding = 2;
    // A full-screen picture at 3840x2160 is drawn at its own size, not stretched from a smaller one.
    const int MaxSide = 4096;

    readonly string _artFolder;
    readonly Action<string> _log;
    readonly List<Page> _pages = [];
    readonly Dictionary<(string Art, int W, int H), AtlasRegion> _regions = [];
    readonly Dictionary<Sprite, (Texture2D Texture, int Version)> _pixelTextures = new(ReferenceEqualityComparer.Instance);
    readonly HashSet<string> _missing = [];

    readonly RasterCache? _cache;

    /// <summary><paramref name="cacheFolder"/> keeps rasterized pictures between runs (none when null).</summary>
    public SpriteAtlas(string artFolder, Action<string> log, string? cacheFolder = null)
    {
        _artFolder = artFolder;
        _log = log;
        _cache = cacheFolder is null ? null : new RasterCache(cacheFolder, log);
        if (_cache is { } cache)
            // Off the frame thread: a large cache takes a while to look through, and nothing waits for it.
            _pruning = Task.Run(() => cache.Prune(DateTime.UtcNow, RasterCache.UnusedLimit, RasterCache.SizeLimit));
    }

    readonly Task<int>? _pruning;

    /// <summary>The start-up pruning of the kept pictures, or null without a cache; the number is the files removed.</summary>
    public Task<int>? Pruning => _pruning;

    /// <summary>How many atlas pages exist (a draw-cost figure for benchmarks).</summary>
    public int PageCount => _pages.Count;

    sealed class Page
    {
        public Texture2D Texture;
        public int X, Y, ShelfHeight;
    }

    /// <summary>The sprite's picture made for drawing at <paramref name="scale"/> screen pixels per sprite pixel.</summary>
    public AtlasRegion? Get(Sprite sprite, float scale)
    {
        if (sprite.Pixels is not null)
            return PixelTexture(sprite);
        if (sprite.ArtName is null || sprite.Width <= 0 || sprite.Height <= 0)
            return null;
        float step = Step(scale);
        int w = Math.Clamp((int)MathF.Ceiling(sprite.Width * step), 1, MaxSide);
        int h = Math.Clamp((int)MathF.Ceiling(sprite.Height * step), 1, MaxSide);
        var key = (sprite.ArtName, w, h);
        if (_regions.TryGetValue(key, out var region))
            return region;
        if (_missing.Contains(sprite.ArtName))
            return null;
        var path = Path.Combine(_artFolder, sprite.ArtName);
        var pixels = _cache is null ? SvgRasterizer.Rasterize(path, w, h) : _cache.Rasterize(path, w, h);
        if (pixels is null)
        {
            _missing.Add(sprite.ArtName);
            _log($"art: cannot draw {path} (missing or not a readable SVG)");
            return null;
        }
        region = Pack(pixels, w, h, w / (float)sprite.Width);
        _regions[key] = region;
        return region;
    }

    /// <summary>Sizes snap up to steps of 2^(1/4), so a picture is re-made only when its size changes noticeably.</summary>
    static float Step(float scale)
    {
        if (scale <= 0 || float.IsNaN(scale))
            return 1;
        float exp = MathF.Ceiling(MathF.Log2(scale) * 4 - 0.05f) / 4;
        return MathF.Pow(2, exp);
    }

    unsafe AtlasRegion Pack(byte[] pixels, int w, int h, float scale)
    {
        if (w + 2 * Padding > PageSize || h + 2 * Padding > PageSize)
            return OwnTexture(pixels, w, h, scale);
        Page? page = null;
        foreach (var p in _pages)
        {
            if (Fits(p, w, h))
            {
                page = p;
                break;
            }
        }
        if (page is null)
        {
            page = new Page { Texture = NewPage() };
            _pages.Add(page);
        }
        if (page.X + w + 2 * Padding > PageSize)
        {
            page.Y += page.ShelfHeight;
            page.X = 0;
            page.ShelfHeight = 0;
        }
        var rect = new Rectangle(page.X + Padding, page.Y + Padding, w, h);
        fixed (byte* data = pixels)
            RL.UpdateTextureRec(page.Texture, rect, data);
        ClearPadding(page.Texture, page.X, page.Y, w, h);
        page.X += w + 2 * Padding;
        page.ShelfHeight = Math.Max(page.ShelfHeight, h + 2 * Padding);
        return new AtlasRegion(page.Texture, rect, scale);
    }

    static bool Fits(Page p, int w, int h)
    {
        int x = p.X, y = p.Y, shelf = p.ShelfHeight;
        if (x + w + 2 * Padding > PageSize)
        {
            y += shelf;
            shelf = 0;
        }
        return y + Math.Max(shelf, h + 2 * Padding) <= PageSize;
    }

    // Transparent pixels for the border around each picture; a page's other pixels are never sampled.
    static readonly byte[] Clear = new byte[PageSize * Padding * 4];

    /// <summary>
    /// A page with no pixels sent: filling 2048x2048 on the CPU and uploading it cost tens of milliseconds on the
    /// first frame. Only the borders next to a picture are sampled (filtering reaches one pixel out), so those
    /// are cleared as each picture goes in.
    /// </summary>
    static unsafe Texture2D NewPage()
    {
        var id = Rlgl.LoadTexture(null, PageSize, PageSize, PixelFormat.UncompressedR8G8B8A8, 1);
        var texture = new Texture2D { Id = id, Width = PageSize, Height = PageSize, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        RL.SetTextureFilter(texture, TextureFilter.Bilinear);
        return texture;
    }

    /// <summary>Clears the border of <see cref="Padding"/> pixels around the picture of w x h whose border starts at (x, y).</summary>
    static unsafe void ClearPadding(Texture2D page, int x, int y, int w, int h)
    {
        int outer = w + 2 * Padding;
        fixed (byte* clear = Clear)
        {
            RL.UpdateTextureRec(page, new Rectangle(x, y, outer, Padding), clear);
            RL.UpdateTextureRec(page, new Rectangle(x, y + Padding + h, outer, Padding), clear);
            RL.UpdateTextureRec(page, new Rectangle(x, y + Padding, Padding, h), clear);
            RL.UpdateTextureRec(page, new Rectangle(x + Padding + w, y + Padding, Padding, h), clear);
        }
    }

    static unsafe AtlasRegion OwnTexture(byte[] pixels, int w, int h, float scale)
    {
        var texture = Upload(pixels, w, h);
        return new AtlasRegion(texture, new Rectangle(0, 0, w, h), scale);
    }

    static unsafe Texture2D Upload(byte[] pixels, int w, int h)
    {
        fixed (byte* data = pixels)
        {
            var image = new RImage { Data = data, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var texture = RL.LoadTextureFromImage(image);
            RL.SetTextureFilter(texture, TextureFilter.Bilinear);
            return texture;
        }
    }

    AtlasRegion PixelTexture(Sprite sprite)
    {
        if (_pixelTextures.TryGetValue(sprite, out var known) && known.Version == sprite.PixelVersion)
            return new AtlasRegion(known.Texture, new Rectangle(0, 0, sprite.Width, sprite.Height), 1);
        if (known.Texture.Id != 0)
            RL.UnloadTexture(known.Texture);
        var texture = Upload(sprite.Pixels!, sprite.Width, sprite.Height);
        _pixelTextures[sprite] = (texture, sprite.PixelVersion);
        return new AtlasRegion(texture, new Rectangle(0, 0, sprite.Width, sprite.Height), 1);
    }

    public void Dispose()
    {
        foreach (var p in _pages)
            RL.UnloadTexture(p.Texture);
        foreach (var r in _regions.Values)
        {
            if (!_pages.Any(p => p.Texture.Id == r.Texture.Id))
                RL.UnloadTexture(r.Texture);
        }
        foreach (var (texture, _) in _pixelTextures.Values)
            RL.UnloadTexture(texture);
        _pages.Clear();
        _regions.Clear();
        _pixelTextures.Clear();
    }
}
