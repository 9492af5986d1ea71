using System.Runtime.InteropServices;
using Brigade.Engine.Text;
using Raylib_cs;

namespace Brigade.Engine.Raylib.Text;

/// <summary>
/// The game's fonts loaded into Raylib glyph atlases at a few pixel sizes, regular and bold, plus
/// a CJK font whose atlas holds the CJK characters met so far. Text is drawn from the atlas
/// nearest to its size on screen, and measured with the very glyphs it is drawn with.
/// Works without a window (Raylib loads fonts without one), so tests lay out with real metrics.
/// </summary>
public sealed unsafe class RaylibFonts : IFontMetrics, IGlyphSource, IDisposable
{
    // Atlas sizes in screen pixels. Text is drawn from the smallest atlas at least as large as it
    // shows, so glyphs are only ever scaled down a little.
    static readonly int[] AtlasSizes = [16, 24, 34, 48, 68, 96, 136, 192, 272];

    /// <summary>
    /// CJK fonts spend more of their height on ascent and descent, so at the same size their letters
    /// look smaller than Latin ones beside them; they are drawn this much larger.
    /// </summary>
    public const float WideScale = 1.15f;

    // Atlases are rasterized when a text first needs their size (most screens use two or three of the
    // six), so start-up pays only for the one that checks the font can be read.
    readonly Font[] _regular;
    readonly Font[] _bold;
    readonly FontFiles _files;
    readonly int[] _codePoints;
    bool _filtered;
    readonly byte[]? _wideFile;
    readonly HashSet<int> _wideCodePoints = [];
    Font _wide;
    bool _wideDirty;
    float _scale = 1;
    int _revision;

    RaylibFonts(FontFiles files, int[] codePoints, Font firstRegular, byte[]? wideFile)
    {
        _files = files;
        _codePoints = codePoints;
        _regular = new Font[AtlasSizes.Length];
        _bold = new Font[AtlasSizes.Length];
        _regular[0] = firstRegular;
        _wideFile = wideFile;
    }

    public static RaylibFonts? Load(FontFiles files, Action<string> log)
    {
        var codePoints = CodePoints.ForLanguages();
        var first = LoadFile(files.Regular, AtlasSizes[0], codePoints);
        if (first.GlyphCount == 0)
        {
            log($"fonts: Raylib could not read {files.Regular}");
            return null;
        }
        byte[]? wide = null;
        if (files.Wide is not null)
        {
            try
            {
                wide = TrueTypeCollection.FirstFont(File.ReadAllBytes(files.Wide));
            }
            catch (IOException e)
            {
                log($"fonts: cannot read the CJK font {files.Wide}: {e.Message}");
            }
        }
        log($"fonts: {Path.GetFileName(files.Regular)}, bold {Path.GetFileName(files.Bold)}"
            + (wide is null ? "" : $", CJK {Path.GetFileName(files.Wide)}"));
        return new RaylibFonts(files, codePoints, first, wide);
    }

    static Font LoadFile(string path, int size, int[] codePoints)
    {
        Font font;
        fixed (int* cps = codePoints)
        {
            var name = System.Text.Encoding.UTF8.GetBytes(path + "\0");
            fixed (byte* n = name)
                font = Raylib_cs.Raylib.LoadFontEx((sbyte*)n, size, cps, codePoints.Length);
        }
        return font;
    }

    /// <summary>True when a window exists and the atlases can be filtered for smooth scaling.</summary>
    public void PrepareForDrawing()
    {
        _filtered = true;
        foreach (var f in _regular.Concat(_bold))
        {
            if (f.GlyphCount > 0)
                Raylib_cs.Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
        }
    }

    bool SameFile => _files.Bold == _files.Regular;

    /// <summary>The atlas at a size step, rasterized the first time it is asked for.</summary>
    Font Atlas(bool bold, int index)
    {
        var fonts = bold && !SameFile ? _bold : _regular;
        if (fonts[index].GlyphCount == 0)
        {
            var font = LoadFile(bold && !SameFile ? _files.Bold : _files.Regular, AtlasSizes[index], _codePoints);
            if (font.GlyphCount == 0)
                // A file that read at start and not now: draw from the atlas that did read rather than from nothing.
                return _regular[0];
            if (_filtered)
                Raylib_cs.Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            fonts[index] = font;
        }
        return fonts[index];
    }

    /// <summary>The size in pixels of the atlas that draws text of <paramref name="size"/> layout pixels.</summary>
    public int AtlasSizeFor(float size, bool bold) => Pick(size, bold).BaseSize;

    /// <summary>Screen pixels per layout pixel; picks which atlases draw and measure.</summary>
    public float Scale
    {
        get => _scale;
        set
        {
            if (value > 0 && Math.Abs(value - _scale) > 0.0001f)
            {
                _scale = value;
                _revision++;
            }
        }
    }

    public int Revision => _revision;

    public bool HasWideFont => _wideFile is not null;

    int AtlasIndex(float size)
    {
        float onScreen = size * _scale;
        for (int i = 0; i < AtlasSizes.Length; i++)
            if (AtlasSizes[i] >= onScreen * 0.95f)
                return i;
        return AtlasSizes.Length - 1;
    }

    public Font Pick(float size, bool bold) => Atlas(bold, AtlasIndex(size));

    /// <summary>The atlas for text that shows <paramref name="pixels"/> tall on screen (scaled or tweened labels).</summary>
    public Font PickForScreen(float pixels, bool bold) => Atlas(bold, AtlasIndex(pixels / _scale));

    public float Advance(int codePoint, float size, bool bold)
    {
        if (_wideFile is not null && CodePoints.IsWide(codePoint))
        {
            // Until the CJK atlas holds the character, measure it as a square of the text size.
            var wide = Wide();
            if (_wideCodePoints.Contains(codePoint) && wide.GlyphCount > 0)
                return GlyphAdvance(wide, codePoint) * size * WideScale / wide.BaseSize;
            return size;
        }
        var font = Pick(size, bold);
        return GlyphAdvance(font, codePoint) * (size * _scale / font.BaseSize) / _scale;
    }

    static float GlyphAdvance(Font font, int codePoint)
    {
        int index = Raylib_cs.Raylib.GetGlyphIndex(font, codePoint);
        var advance = font.Glyphs[index].AdvanceX;
        return advance != 0 ? advance : font.Recs[index].Width;
    }

    /// <summary>True when the main fonts have a real glyph for the code point (not a stand-in).</summary>
    public bool HasGlyph(int codePoint)
    {
        var font = _regular[0];
        int index = Raylib_cs.Raylib.GetGlyphIndex(font, codePoint);
        return font.Glyphs[index].Value == codePoint;
    }

    public float LineHeight(float size) => MathF.Ceiling(size * 1.2f);

    /// <summary>Makes sure the CJK characters of a text are in the CJK atlas (rebuilt before the next draw).</summary>
    public void Require(string text)
    {
        if (_wideFile is null)
            return;
        foreach (var rune in text.EnumerateRunes())
        {
            if (CodePoints.IsWide(rune.Value) && _wideCodePoints.Add(rune.Value))
                _wideDirty = true;
        }
        if (_wideDirty)
            _revision++;
    }

    /// <summary>The CJK atlas, rebuilt when new characters were required since the last call.</summary>
    public Font Wide()
    {
        if (_wideDirty && _wideFile is not null)
        {
            _wideDirty = false;
            if (_wide.GlyphCount > 0)
                Raylib_cs.Raylib.UnloadFont(_wide);
            var cps = _wideCodePoints.ToArray();
            fixed (byte* data = _wideFile)
            fixed (int* c = cps)
            fixed (byte* ext = ".ttf\0"u8)
                _wide = Raylib_cs.Raylib.LoadFontFromMemory((sbyte*)ext, data, _wideFile.Length, 48, c, cps.Length);
            if (_wide.Texture.Id != 0)
                Raylib_cs.Raylib.SetTextureFilter(_wide.Texture, TextureFilter.Bilinear);
        }
        return _wide;
    }

    public void Dispose()
    {
        foreach (var f in _regular.Concat(_bold))
        {
            if (f.GlyphCount > 0)
                Raylib_cs.Raylib.UnloadFont(f);
        }
        Array.Clear(_regular);
        Array.Clear(_bold);
        if (_wide.GlyphCount > 0)
            Raylib_cs.Raylib.UnloadFont(_wide);
    }
}
