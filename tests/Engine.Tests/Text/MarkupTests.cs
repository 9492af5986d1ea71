/*
 * Checks how markup turns into plain text plus styled runs. Well-formed tags vanish from the text
 * and change the style of what they enclose, while anything malformed stays in the text as typed
 * with the base style. Describe flattens a parse result into a short string, so one expected value
 * covers both the run boundaries and the styles.
 */
using System.Text;
using Brigade.Engine.Text;

namespace Brigade.Engine.Tests.Text;

public sealed class MarkupTests
{
    static readonly TextStyle Base = TextStyle.Plain(20);

    /// <summary>Runs written as [text] followed by the style changes against the base style.</summary>
    static string Describe(MarkupText t)
    {
        var sb = new StringBuilder();
        foreach (var r in t.Runs)
        {
            sb.Append('[').Append(t.Plain, r.Start, r.Length).Append(']');
            if (r.Style.Bold) sb.Append('b');
            if (r.Style.Size != Base.Size) sb.Append('s').Append(r.Style.Size);
            // Eight digits keep the leading zeros: #00FF00 reads as 00FF00FF, which would
            // otherwise print as FF00FF.
            if (r.Style.HasColor) sb.Append('#').Append(r.Style.Rgba.ToString("X8"));
        }
        return sb.ToString();
    }

    /// <summary>
    /// Tag names match in either case, and neighbouring runs of equal style merge: the last case
    /// closes and reopens the same colour, yet gives one run "[ab]".
    /// </summary>
    [Theory]
    [InlineData("plain text", "[plain text]")]
    [InlineData("a <b>bold</b> word", "[a ][bold]b[ word]")]
    [InlineData("<color=#FF8800>gold</color>", "[gold]#FF8800FF")]
    [InlineData("<color=#11223344>x</color>", "[x]#11223344")]
    [InlineData("<size=32>big</size> small", "[big]s32[ small]")]
    [InlineData("<b><color=#00FF00>both</color> b</b>", "[both]b#00FF00FF[ b]b")]
    [InlineData("<B>caps</B>", "[caps]b")]
    [InlineData("two\nlines", "[two\nlines]")]
    [InlineData("<color=#ff0000>a</color><color=#ff0000>b</color>", "[ab]#FF0000FF")]
    public void Well_formed_markup_styles_its_text(string source, string expected) =>
        Assert.Equal(expected, Describe(Markup.Parse(source, Base)));

    [Theory]
    [InlineData("1 < 2 and 3 > 2")]
    [InlineData("<b>never closed")]
    [InlineData("closed </b> without opening")]
    [InlineData("<color=#GG0000>bad hex</color>")]
    [InlineData("<color=red>named colour</color>")]
    [InlineData("<size=0>zero</size>")]
    [InlineData("<size=-4>negative</size>")]
    [InlineData("<size=abc>words</size>")]
    [InlineData("<i>unknown tag</i>")]
    [InlineData("<b=1>value on b</b>")]
    [InlineData("<color=#FF0000")]
    [InlineData("<<b>>")]
    [InlineData("</size=3>")]
    public void Malformed_markup_is_shown_as_typed(string source)
    {
        var parsed = Markup.Parse(source, Base);
        Assert.Equal(source, parsed.Plain);
        Assert.All(parsed.Runs, r => Assert.Equal(Base, r.Style));
    }

    [Fact]
    public void Crossed_tags_keep_the_pair_that_closes_in_order_and_show_the_rest()
    {
        var parsed = Markup.Parse("<color=#FF0000><b>x</color></b>", Base);
        // </color> meets an open <b>, so it cannot close; </b> then closes <b>; <color> stays open.
        Assert.Equal("[<color=#FF0000>][x</color>]b", Describe(parsed));
    }

    [Fact]
    public void Runs_cover_the_plain_text_exactly_once()
    {
        var parsed = Markup.Parse("a<b>b<size=30>c</size></b><color=#123456>d</color> e <i>", Base);
        // Holds where the next run must start, so a gap or an overlap fails at once. Here the runs
        // are 1, 1, 1, 1 and 6 characters long, and the sum of 10 equals the length of the plain
        // text.
        int at = 0;
        foreach (var r in parsed.Runs)
        {
            Assert.Equal(at, r.Start);
            at += r.Length;
        }
        Assert.Equal(parsed.Plain.Length, at);
        Assert.Equal("abcd e <i>", parsed.Plain);
    }

    /// <summary>
    /// Six digits get FF as alpha in the lowest byte; eight digits bring their own alpha.
    /// </summary>
    [Theory]
    [InlineData("#FFFFFF", 0xFFFFFFFFu)]
    [InlineData("#102030", 0x102030FFu)]
    [InlineData("#10203040", 0x10203040u)]
    public void Colours_read_as_rgba(string text, uint rgba)
    {
        Assert.True(Markup.TryParseColor(text, out var parsed));
        Assert.Equal(rgba, parsed);
    }

    /// <summary>
    /// "&lt;3" is not a tag, so it must remain while the real tags go.
    /// </summary>
    [Fact]
    public void Strip_leaves_what_a_reader_sees() =>
        Assert.Equal("Gold: 50 <3", Markup.Strip("<b>Gold:</b> <color=#FFD700>50</color> <3"));
}
