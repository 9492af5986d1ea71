using Brigade.Engine.Raylib.Text;
using Brigade.Engine.Text;

namespace Brigade.Client.Tests.Window;

/// <summary>The system fonts through Raylib (no window needed): they cover the game's letters and lay text out.</summary>
public sealed class RealFontTests : IDisposable
{
    readonly RaylibFonts _fonts;
    readonly List<string> _log = [];

    public RealFontTests()
    {
        var files = FontLocator.Locate(_log.Add);
        Assert.True(files is not null, "no system font with Cyrillic and Polish letters: " + string.Join("; ", _log));
        _fonts = RaylibFonts.Load(files!, _log.Add)!;
        Assert.NotNull(_fonts);
    }

    public void Dispose() => _fonts.Dispose();

    [Theory]
    [InlineData("Zażółć gęślą jaźń ĄĆĘŁŃÓŚŹŻ")]
    [InlineData("Съешь же ещё этих мягких французских булок ЁЖЩЪ")]
    [InlineData("The quick brown fox 0123456789 «»—…№€")]
    public void The_game_languages_have_real_glyphs(string text)
    {
        foreach (var rune in text.EnumerateRunes())
            Assert.True(rune.Value == ' ' || _fonts.HasGlyph(rune.Value), $"no glyph for U+{rune.Value:X4} '{rune}'");
    }

    /// <summary>Text is drawn from glyphs made at least as large as it shows: sharp on a 4K screen and at a large interface scale.</summary>
    [Theory]
    [InlineData(720 / 1080f, 34f, false)]
    [InlineData(1f, 56f, true)]
    [InlineData(2f, 34f, false)]
    [InlineData(2f, 56f, true)]
    [InlineData(2f * 1.5f, 56f, true)]
    [InlineData(2f, 132f, true)]
    [InlineData(1.5f, 72f, false)]
    public void Glyphs_are_made_at_the_size_the_text_shows(float screenScale, float size, bool bold)
    {
        _fonts.Scale = screenScale;
        float onScreen = size * screenScale;
        int atlas = _fonts.AtlasSizeFor(size, bold);
        Assert.InRange(atlas, onScreen * 0.95f, onScreen * 1.5f + 16);
        // The larger atlases are made on demand and then kept.
        Assert.Equal(atlas, _fonts.AtlasSizeFor(size, bold));
    }

    [Fact]
    public void Layout_with_real_metrics_wraps_and_measures()
    {
        var style = TextStyle.Plain(34);
        var line = TextLayout.Build("Zażółć gęślą jaźń", style, _fonts, new TextLayoutOptions(NoWrap: true));
        Assert.Single(line.Lines);
        Assert.InRange(line.Width, 34 * 5, 34 * 17);

        var wrapped = TextLayout.Build("Zażółć gęślą jaźń", style, _fonts, new TextLayoutOptions(BoxWidth: line.Width * 0.6f));
        Assert.Equal(2, wrapped.Lines.Count);
        Assert.All(wrapped.Lines, l => Assert.True(l.Width <= line.Width * 0.6f + 0.01f));

        var bold = TextLayout.Build("Zażółć gęślą jaźń", style with { Bold = true }, _fonts, new TextLayoutOptions(NoWrap: true));
        Assert.True(bold.Width > line.Width);
    }

    [Fact]
    public void CJK_letters_come_from_the_CJK_font_or_the_log_says_why_not()
    {
        if (!_fonts.HasWideFont)
        {
            Assert.Contains(_log, l => l.Contains("no CJK font", StringComparison.Ordinal));
            return;
        }
        _fonts.Require("日本語");
        var wide = _fonts.Wide();
        Assert.Equal(3, wide.GlyphCount);
        // Measured with the loaded glyph, not the square stand-in used before it is loaded.
        Assert.NotEqual(30f, _fonts.Advance('日', 30, false));
        Assert.InRange(_fonts.Advance('日', 30, false), 15f, 45f);
    }
}
