/*
 * Checks which control receives a click, hover, key or drag, and which ones are kept from it.
 * Handlers add to captured counters or lists, and the tests aim at screen points worked out from
 * scene objects. Covering controls, disabled groups and releases away from the button must leave
 * the counters as they were. DragProbe records the drag callbacks for the last test.
 */
using System.Numerics;

namespace Brigade.Engine.Tests.Widgets;

public sealed class PointerRoutingTests
{
    [Fact]
    public void A_click_reaches_only_the_topmost_control_under_the_pointer()
    {
        int below = 0, above = 0;
        using var kit = new WidgetKit(k =>
        {
            k.Button("Below").OnClick.AddListener(() => below++);
            // This button is created later and so lies on top, moved 60 to the right to leave the
            // left part of the other one free.
            k.Button("Above", x: 60).OnClick.AddListener(() => above++);
        });
        // 40 right of the lower button's centre is inside both buttons; 60 to its left, used
        // further down, is inside the lower one only.
        var overlap = kit.Host.ScreenPointOf(kit.Host.Get("Canvas/Below")) + new Vector2(40, 0);

        kit.Host.ClickAt(overlap);
        Assert.Equal((0, 1), (below, above));

        // Where only the lower one is, it takes the click.
        kit.Host.ClickAt(kit.Host.ScreenPointOf(kit.Host.Get("Canvas/Below")) - new Vector2(60, 0));
        Assert.Equal((1, 1), (below, above));
    }

    [Fact]
    public void A_covering_picture_or_a_disabled_group_keeps_clicks_from_a_button()
    {
        int clicks = 0;
        CanvasGroup group = null!;
        using var kit = new WidgetKit(k =>
        {
            var holder = WidgetKit.Box(k.Canvas, "Holder", 400, 400);
            group = holder.AddComponent<CanvasGroup>();
            k.Button("Play", parent: holder).OnClick.AddListener(() => clicks++);
        });
        var point = kit.Host.ScreenPointOf(kit.Host.Get("Canvas/Holder/Play"));

        // The flag is set on the parent, so the button is blocked without being changed itself.
        group.Interactable = false;
        kit.Host.ClickAt(point);
        Assert.Equal(0, clicks);

        group.Interactable = true;
        kit.Host.ClickAt(point);
        Assert.Equal(1, clicks);

        // The cover is added after the button and so lies above it. It has no click handler, yet
        // its image alone is enough to stop the click.
        var cover = WidgetKit.Box(kit.Canvas, "Cover", 500, 500);
        cover.AddComponent<Image>();
        kit.Host.ClickAt(point);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Pressing_and_leaving_before_release_is_no_click_and_looks_follow_the_pointer()
    {
        int clicks = 0;
        Button button = null!;
        using var kit = new WidgetKit(k => (button = k.Button("Play")).OnClick.AddListener(() => clicks++));
        var centre = kit.Host.ScreenPointOf(button.SceneObject);

        kit.Host.MovePointer(centre);
        Assert.Equal(ControlState.Highlighted, button.State);
        // The scale eases towards its target, so some frames must pass before it is compared.
        kit.Host.Step(20);
        Assert.Equal(button.HoverScale, button.Transform.LocalScale.X, 0.01);
        kit.Host.Press(centre);
        Assert.Equal(ControlState.Pressed, button.State);
        // The pointer is 600 to the right on release, off the button. The state returns to Normal
        // at once, while the scale needs further frames.
        kit.Host.Release(centre + new Vector2(600, 0));
        Assert.Equal(0, clicks);
        Assert.Equal(ControlState.Normal, button.State);
        kit.Host.Step(20);
        Assert.Equal(1, button.Transform.LocalScale.X, 0.01);

        button.Interactable = false;
        // The disabled state is read after a frame has passed.
        kit.Host.Step();
        Assert.Equal(ControlState.Disabled, button.State);
        kit.Host.ClickAt(centre);
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void Clicks_call_the_sound_hook_and_enter_presses_a_focused_button()
    {
        var sounds = new List<string>();
        int clicks = 0;
        Button button = null!;
        using var kit = new WidgetKit(k => (button = k.Button("Play")).OnClick.AddListener(() => clicks++));
        WidgetSounds.Attach(kit.Host.Loop, sounds.Add);

        kit.Host.Click("Canvas/Play");
        Assert.Equal(1, clicks);
        // Other sounds may be in the list as well, so only the presence of the click sound is
        // checked.
        Assert.Contains(WidgetSounds.Click, sounds);

        kit.Host.PressKey(Key.Enter); // the click left the button focused
        Assert.Equal(2, clicks);
    }

    /// <summary>
    /// Records the order of the drag callbacks and adds up the movement they report.
    /// </summary>
    sealed class DragProbe : SceneComponent, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public List<string> Events { get; } = [];
        public Vector2 Moved;

        public void OnBeginDrag(PointerEventData e) => Events.Add("begin");

        public void OnDrag(PointerEventData e)
        {
            // A run of drag calls is kept as one entry, so the list does not depend on the number
            // of moves. Reading the last entry needs a begin before it, and would throw on an
            // empty list.
            if (Events[^1] != "drag")
                Events.Add("drag");
            Moved += e.Delta;
        }

        public void OnEndDrag(PointerEventData e) => Events.Add("end");
    }

    [Fact]
    public void A_drag_begins_past_the_threshold_moves_and_ends_on_release()
    {
        DragProbe probe = null!;
        using var kit = new WidgetKit(k =>
        {
            var card = WidgetKit.Box(k.Canvas, "Card", 200, 300);
            card.AddComponent<Image>();
            probe = card.AddComponent<DragProbe>();
        });

        kit.Host.Drag(kit.Host.Get("Canvas/Card"), new Vector2(150, -40));

        Assert.Equal(["begin", "drag", "end"], probe.Events);
        // The deltas add up to the whole path, so the distance covered before the drag began is
        // not lost.
        Assert.Equal(150, probe.Moved.X, 0.01);
        Assert.Equal(-40, probe.Moved.Y, 0.01);
    }
}
