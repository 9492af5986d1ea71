/*
 * Checks how a label lays out, shrinks, draws and copies its text, with fixed glyph sizes so that
 * widths can be worked out by hand. Make builds the label and attaches those metrics to the loop.
 * Tests change the text or the rectangle and read Layout, which follows the change. SpanReader
 * stands in for the renderer and decodes what each frame draws, so drawn text can be compared with
 * a layout built from scratch. Two tests copy a label to see that it shares no text with its
 * source.
 */
using System.Numerics;
using Brigade.Engine.Tests.Text;
using Brigade.Engine.Text;

namespace Brigade.Engine.Tests.Widgets;

public sealed class LabelTests
{
    /// <summary>
    /// The metrics attach to the loop, which exists only once the kit is built, so the text is set
    /// first and must be measured later, when a test reads the layout. The caller disposes the kit.
    /// </summary>
    static (WidgetKit, Label) Make(string text, float w, float h)
    {
        Label label = null!;
        var kit = new WidgetKit(k =>
        {
            label = WidgetKit.Box(k.Canvas, "Caption", w, h).AddComponent<Label>();
            label.Text = text;
            label.FontSize = 20;
        });
        Fonts.Attach(kit.Host.Loop, new FixedFontMetrics()); // 10 wide and 20 tall a glyph at size 20
        return (kit, label);
    }

    /// <summary>
    /// The second text has 16 glyphs, so fitting 100 takes 20 * 100 / 160 = 12.5, within the 0.5
    /// allowed around 12. The third has 32 glyphs, 320 wide, and would need 1.25, so it stops at
    /// half of 20.
    /// </summary>
    [Theory]
    [InlineData("short", 200, 40, 20f)]
    [InlineData("a longer caption", 100, 40, 12f)]        // 160 wide at 20: one line shrinks to fit 100
    [InlineData("far too long for this little box", 20, 10, 10f)] // never below half
    public void Shrink_to_fit_scales_text_down_to_the_box_but_not_below_half(string text, float w, float h, float shown)
    {
        var (kit, label) = Make(text, w, h);
        using var _ = kit;
        label.Wrap = false;
        label.ShrinkToFit = true;
        var layout = label.Layout;
        Assert.Equal(shown, label.ShownFontSize, 0.5);
        // At the lower limit the text may still be wider than the box, so the width is checked
        // only for sizes above it.
        if (shown > 10)
            Assert.True(layout.Width <= w + 0.5f);
    }

    [Fact]
    public void The_layout_follows_text_and_rectangle_changes()
    {
        var (kit, label) = Make("one two three", 1000, 100);
        using var _ = kit;
        Assert.Single(label.Layout.Lines);

        // "one two" needs 70 and no longer fits in 60, so each word takes a line of its own.
        label.Transform.Size = new Vector2(60, 100);
        Assert.Equal(3, label.Layout.Lines.Count);

        label.Text = "<b>x</b>";
        Assert.Equal("x", label.Layout.Text.Plain);
        // Switching markup off must renew the layout even though the text itself has not changed.
        label.RichText = false;
        Assert.Equal("<b>x</b>", label.Layout.Text.Plain);
        // Six glyphs fill the first line and two go to the second, each 20 tall, hence 60 by 40.
        Assert.Equal(new Vector2(60, 40), label.PreferredSize); // eight glyphs of 10 wrap in 60
    }

    /// <summary>Keeps the text each draw hands over, span by span, as the renderer would read it.</summary>
    sealed class SpanReader : IRenderer
    {
        public List<string> Spans { get; } = [];

        /// <summary>
        /// Clearing at the start of a frame leaves just the spans of the latest one.
        /// </summary>
        public void BeginFrame(in FrameView view) => Spans.Clear();

        public void DrawSprite(in SpriteDrawCommand command)
        {
        }

        public void DrawText(in TextDrawCommand command)
        {
            var prepared = (PreparedText)command.Layout!;
            for (int i = 0; i < prepared.Layout.Spans.Count; i++)
            {
                // All spans share one UTF-8 buffer. Each starts at its offset and ends at the next
                // zero byte, which is searched for here and left out of the decoded text.
                int start = prepared.SpanOffsets[i];
                int end = Array.IndexOf(prepared.Utf8, (byte)0, start);
                Spans.Add(System.Text.Encoding.UTF8.GetString(prepared.Utf8, start, end - start));
            }
        }

        public void PushScissor(in ScissorRect rect)
        {
        }

        public void PopScissor()
        {
        }

        public void EndFrame()
        {
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Each_new_text_is_laid_out_and_encoded_as_a_fresh_label_would(bool shrink)
    {
        // Long to short and back, surrogate pairs, markup between plain texts, the empty text: the
        // label's buffers are refilled each time and must carry nothing over from the text before.
        string[] texts =
        [
            "a long caption that wraps over several lines of the box", "7", "", "\U0001D11Ex\U0001D11E", "<b>bold</b> and <size=10>small</size>",
            "+12", "Привет, мир! Zażółć gęślą jaźń", "9", "a long caption that wraps over several lines of the box",
        ];
        var (kit, label) = Make("", 120, 100);
        using var _ = kit;
        label.ShrinkToFit = shrink;
        label.Alignment = TextAlign.Center;
        var reader = new SpanReader();
        var metrics = new FixedFontMetrics();
        foreach (var text in texts)
        {
            label.Text = text;
            // Stepping with the reader draws a frame, so the spans it holds belong to the text
            // just set.
            kit.Host.Loop.Step(1f / 60, reader);
            var layout = label.Layout;
            // The comparison layout uses the size the label settled on, so with shrinking on both
            // are laid out at the same size. Box and alignment repeat the label's own settings.
            var fresh = TextLayout.Build(Markup.Parse(text, new TextStyle(label.ShownFontSize, false, false, 0)), metrics,
                new TextLayoutOptions(120, 100, false, TextAlign.Center, TextVerticalAlign.Middle), label.ShownFontSize);
            Assert.Equal(fresh.Text.Plain, layout.Text.Plain);
            Assert.Equal(fresh.Lines, layout.Lines);
            Assert.Equal(fresh.Spans, layout.Spans);
            Assert.Equal((fresh.Width, fresh.Height), (layout.Width, layout.Height));
            // The bound is the raw text with its tags, so for markup the index runs past the end
            // of the plain text, and both layouts must agree there too.
            for (int i = 0; i <= text.Length; i++)
                Assert.Equal(fresh.CaretAt(i), layout.CaretAt(i));
            Assert.Equal(fresh.IndexAt(55, 30), layout.IndexAt(55, 30));
            // Compares the drawn bytes, not only the layout, since the encoded buffer could hold
            // stale text while the layout is right.
            Assert.Equal(fresh.Spans.Select(s => fresh.Text.Plain.Substring(s.Start, s.Length)), reader.Spans);
        }
    }

    [Fact]
    public void A_copied_label_lays_out_its_own_text()
    {
        var (kit, label) = Make("first text", 400, 100);
        using var _ = kit;
        Assert.Equal("first text", label.Layout.Text.Plain);
        var width = label.Layout.Width;
        // The label has been laid out before it is copied, so the copy is made from one that
        // already holds a layout.
        var copy = SceneObject.Instantiate(label.SceneObject, label.Transform.Parent).GetComponent<Label>()!;
        copy.Text = "other";
        Assert.Equal("other", copy.Layout.Text.Plain);
        Assert.Equal("first text", label.Layout.Text.Plain);
        Assert.Equal(width, label.Layout.Width);
        // "other" is 50 wide against 100 for "first text".
        Assert.True(copy.Layout.Width < width);
        Assert.NotSame(label.Layout, copy.Layout);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Text_set_from_characters_is_shown_and_laid_out_at_every_change_drawn_or_not(bool drawnBetween)
    {
        // A ticking clock, a change of length, the same text again, plain text set between, back to the clock.
        string[] texts = ["00:00:10", "00:00:09", "00:00:08", "9:59", "9:59", "00:00:07", "00:00:06", "00:00:05"];
        var (kit, label) = Make("", 400, 100);
        using var _ = kit;
        var reader = new SpanReader();
        for (int i = 0; i < texts.Length; i++)
        {
            // Plain text set before the sixth entry breaks the run of SetText calls, and the next
            // one must still replace it.
            if (i == 5)
                label.Text = "plain";
            label.SetText(texts[i].ToCharArray());
            Assert.Equal(texts[i], label.Text);
            // Without drawing in between, only the first and last texts are rendered, so the last
            // frame has to catch up on several changes at once.
            if (drawnBetween || i == 0 || i == texts.Length - 1)
            {
                kit.Host.Loop.Step(1f / 60, reader);
                Assert.Equal(texts[i], label.Layout.Text.Plain);
                Assert.Equal([texts[i]], reader.Spans);
                // The box is wide enough for one line at full size, so "9:59" is 40 wide and
                // "00:00:10" is 80.
                Assert.Equal(texts[i].Length * 10, label.Layout.Width);
            }
        }
    }

    [Fact]
    public void A_copied_label_writes_characters_into_strings_of_its_own()
    {
        var (kit, label) = Make("", 400, 100);
        using var _ = kit;
        // The label is written twice before it is copied, and the copy three times afterwards. If
        // both wrote into the same characters, the later times would show up in the label.
        label.SetText("00:01");
        label.SetText("00:02");
        var copy = SceneObject.Instantiate(label.SceneObject, label.Transform.Parent).GetComponent<Label>()!;
        copy.SetText("11:11");
        copy.SetText("22:22");
        copy.SetText("33:33");

        Assert.Equal(("00:02", "00:02"), (label.Text, label.Layout.Text.Plain));
        Assert.Equal(("33:33", "33:33"), (copy.Text, copy.Layout.Text.Plain));
    }
}
