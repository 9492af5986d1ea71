using System.Numerics;
using Brigade.Engine.Tests.Text;
using Brigade.Engine.Text;

namespace Brigade.Engine.Tests.Widgets;

public sealed class LabelTests
{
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
        if (shown > 10)
            Assert.True(layout.Width <= w + 0.5f);
    }

    [Fact]
    public void The_layout_follows_text_and_rectangle_changes()
    {
        var (kit, label) = Make("one two three", 1000, 100);
        using var _ = kit;
        Assert.Single(label.Layout.Lines);

        label.Transform.Size = new Vector2(60, 100);
        Assert.Equal(3, label.Layout.Lines.Count);

        label.Text = "<b>x</b>";
        Assert.Equal("x", label.Layout.Text.Plain);
        label.RichText = false;
        Assert.Equal("<b>x</b>", label.Layout.Text.Plain);
        Assert.Equal(new Vector2(60, 40), label.PreferredSize); // eight glyphs of 10 wrap in 60
    }
}
