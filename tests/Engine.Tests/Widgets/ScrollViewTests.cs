/*
 * Checks how a ScrollView turns wheel input, drags and direct writes into an offset that stays
 * between zero and the content height minus the viewport height. Each test calls Make for a 400 by
 * 300 viewport with content of a chosen height, sends input through the headless host and reads
 * the offset back. Row is a button inside the content, there to show whether a drag also counts as
 * a click.
 */
using System.Numerics;

namespace Brigade.Engine.Tests.Widgets;

public sealed class ScrollViewTests
{
    /// <summary>
    /// The locals are filled inside the build callback, which has run by the time the WidgetKit
    /// constructor returns. The caller owns the kit and must dispose it.
    /// </summary>
    static (WidgetKit, ScrollView, Button) Make(float contentHeight)
    {
        ScrollView scroll = null!;
        Button row = null!;
        var kit = new WidgetKit(k =>
        {
            var view = WidgetKit.Box(k.Canvas, "Chat", 400, 300);
            view.AddComponent<Image>();
            view.AddComponent<RectMask>();
            scroll = view.AddComponent<ScrollView>();
            var content = WidgetKit.Box(view, "Content", 400, contentHeight);
            // With the pivot on the top edge, a change of height grows or shrinks the content at
            // its bottom.
            content.Transform.Pivot = new Vector2(0.5f, 1);
            scroll.Content = content.Transform;
            row = k.Button("Row", y: -150, w: 380, h: 100, parent: content);
        });
        return (kit, scroll, row);
    }

    [Fact]
    public void The_wheel_scrolls_within_the_content_and_stops_at_both_ends()
    {
        var (kit, scroll, _) = Make(1000);
        using var _k = kit;
        // 1000 of content less 300 of viewport leaves 700 to scroll; normalized position 1 is the
        // top and 0 the bottom.
        Assert.Equal(700, scroll.MaxOffset.Y);
        Assert.Equal(1, scroll.VerticalNormalizedPosition);

        kit.Host.Scroll("Canvas/Chat", 2);      // up, already at the top
        Assert.Equal(0, scroll.Offset.Y);

        kit.Host.Scroll("Canvas/Chat", -3);
        Assert.Equal(3 * scroll.ScrollSensitivity, scroll.Offset.Y, 0.01);
        for (int i = 0; i < 20; i++)
            kit.Host.Scroll("Canvas/Chat", -3);
        Assert.Equal(700, scroll.Offset.Y);
        Assert.Equal(0, scroll.VerticalNormalizedPosition);

        // Direct writes are clamped too, so -50 reads back as 0.
        scroll.Offset = new Vector2(0, -50);
        Assert.Equal(0, scroll.Offset.Y);
        scroll.VerticalNormalizedPosition = 0.5f;
        Assert.Equal(350, scroll.Offset.Y, 0.01);
    }

    [Fact]
    public void Content_smaller_than_the_viewport_does_not_scroll()
    {
        var (kit, scroll, _) = Make(200);
        using var _k = kit;
        kit.Host.Scroll("Canvas/Chat", -5);
        kit.Host.Drag(kit.Host.Get("Canvas/Chat"), new Vector2(0, -200));
        Assert.Equal(Vector2.Zero, scroll.Offset);
        Assert.Equal(Vector2.Zero, scroll.MaxOffset);
    }

    [Fact]
    public void Dragging_the_content_scrolls_and_cancels_the_press_on_a_row()
    {
        var (kit, scroll, row) = Make(1000);
        using var _k = kit;
        int clicks = 0;
        row.OnClick.AddListener(() => clicks++);
        // Without inertia the offset after release is the drag distance alone, so it can be
        // compared with 120.
        scroll.Inertia = false;
        // At 1080 screen pixels the canvas is 1:1, so screen pixels are reference pixels (y down).
        kit.Host.Drag(row.SceneObject, new Vector2(0, -120));
        Assert.Equal(0, clicks);
        Assert.Equal(120, scroll.Offset.Y, 0.5);

        scroll.Inertia = true;
        kit.Host.Drag(kit.Host.Get("Canvas/Chat"), new Vector2(0, -100));
        var released = scroll.Offset.Y;
        kit.Host.Step(120);
        Assert.InRange(scroll.Offset.Y, released, 700); // glides on in the drag's direction
        // The two drags add up to about 220; anything beyond that comes from inertia.
        Assert.True(scroll.Offset.Y > 220);

        kit.Host.Drag(kit.Host.Get("Canvas/Chat"), new Vector2(0, -5000));
        kit.Host.Step(60); // and never past the end
        Assert.Equal(700, scroll.Offset.Y);
    }

    [Fact]
    public void Shrinking_content_pulls_the_offset_back_into_range()
    {
        var (kit, scroll, _) = Make(1000);
        using var _k = kit;
        scroll.VerticalNormalizedPosition = 0;
        // The offset stands at 700 here, and the new limit is 500 - 300 = 200; the step lets the
        // view apply it.
        scroll.Content!.Size = new Vector2(400, 500);
        kit.Host.Step();
        Assert.Equal(200, scroll.Offset.Y);
    }
}
