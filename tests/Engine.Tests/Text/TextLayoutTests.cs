using Brigade.Engine.Text;

namespace Brigade.Engine.Tests.Text;

public sealed class TextLayoutTests
{
    // Size 20: every glyph 10 wide, every line 20 tall.
    static readonly TextStyle Body = TextStyle.Plain(20);
    static readonly FixedFontMetrics Metrics = new();

    static TextLayout Lay(string text, TextLayoutOptions options) => TextLayout.Build(text, Body, Metrics, options);

    /// <summary>
    /// Each line is cut out with its trailing spaces and line feed, so the expected strings show
    /// which line owns them.
    /// </summary>
    static string LinesOf(TextLayout layout) =>
        string.Join("|", layout.Lines.Select(l => layout.Text.Plain.Substring(l.Start, l.Length)));

    /// <summary>
    /// A line may fill the width exactly: "aaa bbb" is 70 wide and fits 70, and the space after it
    /// hangs past the edge uncounted. Width 0 means no limit. At 45 the word "spaces" (60) fits no
    /// line, so it is split by letters after four glyphs.
    /// </summary>
    [Theory]
    [InlineData("aaa bbb ccc", 75, "aaa bbb |ccc")]
    [InlineData("aaa bbb ccc", 70, "aaa bbb |ccc")]
    [InlineData("aaa bbb ccc", 0, "aaa bbb ccc")]
    [InlineData("abcdefghij", 35, "abc|def|ghi|j")]
    [InlineData("a\n\nb", 100, "a\n|\n|b")]
    [InlineData("ends with feed\n", 500, "ends with feed\n|")]
    [InlineData("word    spaces", 65, "word    |spaces")]
    [InlineData("word    spaces", 45, "word    |spac|es")]
    [InlineData("日本語テキスト", 35, "日本語|テキス|ト")]
    [InlineData("Привет, мир! Zażółć gęślą jaźń", 130, "Привет, мир! |Zażółć gęślą |jaźń")]
    [InlineData("", 100, "")]
    public void Lines_wrap_at_spaces_then_letters(string text, float width, string expected) =>
        Assert.Equal(expected, LinesOf(Lay(text, new TextLayoutOptions(BoxWidth: width))));

    [Fact]
    public void Wrapping_can_be_turned_off()
    {
        // The box is only 30 wide, but eleven glyphs stay on one line and measure 110.
        var layout = Lay("aaa bbb ccc", new TextLayoutOptions(BoxWidth: 30, NoWrap: true));
        Assert.Single(layout.Lines);
        Assert.Equal(110, layout.Width);
    }

    [Fact]
    public void Measured_size_ignores_the_spaces_a_line_wraps_on()
    {
        // The first line keeps its trailing space in its range, but its width of 70 and its span
        // leave it out. Two lines of 20 give the height of 40.
        var layout = Lay("aaa bbb ccc", new TextLayoutOptions(BoxWidth: 75));
        Assert.Equal(70, layout.Width);
        Assert.Equal(40, layout.Height);
        Assert.Equal([70f, 30f], layout.Lines.Select(l => l.Width));
        Assert.Equal("aaa bbb", layout.Text.Plain.Substring(layout.Spans[0].Start, layout.Spans[0].Length));
    }

    /// <summary>
    /// The text is 30 by 20 in a box of 100 by 100: the centre is (100 - 30) / 2 = 35 and (100 -
    /// 20) / 2 = 40, and the far edges are 70 and 80.
    /// </summary>
    [Theory]
    [InlineData(TextAlign.Left, TextVerticalAlign.Top, 0, 0)]
    [InlineData(TextAlign.Center, TextVerticalAlign.Middle, 35, 40)]
    [InlineData(TextAlign.Right, TextVerticalAlign.Bottom, 70, 80)]
    public void Lines_align_in_their_box(TextAlign align, TextVerticalAlign vertical, float x, float y)
    {
        var layout = Lay("abc", new TextLayoutOptions(BoxWidth: 100, BoxHeight: 100, Align: align, VerticalAlign: vertical));
        Assert.Equal(x, layout.Lines[0].X);
        Assert.Equal(y, layout.Lines[0].Y);
        Assert.Equal((x, y), (layout.Spans[0].X, layout.Spans[0].Y));
    }

    [Fact]
    public void Each_line_aligns_on_its_own_width()
    {
        // Widths of 40 and 20 in a box of 100 give starts of 30 and 40; aligning the block as a
        // whole would give both lines the same start.
        var layout = Lay("aaaa\nbb", new TextLayoutOptions(BoxWidth: 100, Align: TextAlign.Center));
        Assert.Equal([30f, 40f], layout.Lines.Select(l => l.X));
    }

    [Fact]
    public void Mixed_sizes_share_the_line_bottom_and_styles_become_spans()
    {
        var text = Markup.Parse("<size=40>A</size>b<b>c</b>", Body);
        var layout = TextLayout.Build(text, Metrics, new TextLayoutOptions(), Body.Size);

        Assert.Equal(40, layout.Height);
        // The size 40 glyph sets the line height, and the size 20 spans are pushed down to y = 40
        // - 20 = 20 to share its bottom. Widths add up as 20 + 10 + 11 = 41, the extra 1 coming
        // from bold.
        Assert.Collection(layout.Spans,
            a => Assert.Equal((0f, 0f, 20f, 40f), (a.X, a.Y, a.Width, a.Style.Size)),
            b => Assert.Equal((20f, 20f, 10f), (b.X, b.Y, b.Width)),
            c => Assert.Equal((30f, 20f, 11f, true), (c.X, c.Y, c.Width, c.Style.Bold)));
        Assert.Equal(41, layout.Width);
    }

    [Fact]
    public void Caret_positions_and_hit_tests_agree()
    {
        // The line feed is index 7, so the second line starts at index 8 and the text ends at 10.
        // CaretAt returns x, top and height.
        var layout = Lay("abc def\ngh", new TextLayoutOptions(BoxWidth: 200));
        Assert.Equal((30f, 0f, 20f), layout.CaretAt(3));
        Assert.Equal((0f, 20f, 20f), layout.CaretAt(8));
        Assert.Equal((20f, 20f, 20f), layout.CaretAt(10));
        Assert.Equal((70f, 0f, 20f), layout.CaretAt(7)); // before the line feed: end of the first line

        Assert.Equal(0, layout.IndexAt(-5, 5));
        Assert.Equal(1, layout.IndexAt(6, 5));     // past the middle of "a"
        Assert.Equal(7, layout.IndexAt(500, 5));   // far right of line one: before its line feed
        // x = 12 on the second line is past "g" (0 to 10) but short of the middle of "h" at 15, so
        // the caret goes between them.
        Assert.Equal(9, layout.IndexAt(12, 25));
        Assert.Equal(10, layout.IndexAt(500, 500));
    }

    [Fact]
    public void Span_bytes_are_utf8_with_a_zero_after_each_span()
    {
        var layout = TextLayout.Build(Markup.Parse("Zażółć <b>ёж</b>", Body), Metrics, new TextLayoutOptions(), 20);
        var bytes = layout.EncodeSpans(out var offsets);
        Assert.Equal(2, offsets.Length);
        // Reads from an offset up to the next zero byte. Several of these letters take two bytes,
        // so the offsets have to count bytes, not characters; without a terminator the length
        // would be negative and the read would throw.
        string Read(int at) => System.Text.Encoding.UTF8.GetString(bytes, at, Array.IndexOf(bytes, (byte)0, at) - at);
        Assert.Equal("Zażółć ", Read(offsets[0]));
        Assert.Equal("ёж", Read(offsets[1]));
    }
}
