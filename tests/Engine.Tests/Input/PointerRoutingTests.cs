/*
 * Checks which object receives each pointer event and in what order. The recorders write their
 * calls, with the object's name, into one log, so a single comparison covers both receiver and
 * sequence. Panel makes a square that can be hit, Handler attaches a recorder to it, and the host
 * then plays the gesture. Comparing the whole log also proves that no extra event was sent.
 */
using System.Numerics;

namespace Brigade.Engine.Tests.Input;

public sealed class PointerRoutingTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly SceneObject _canvas;
    private readonly List<string> _log = new();

    public PointerRoutingTests()
    {
        _canvas = new SceneObject("Canvas");
        _canvas.Add<Canvas>();
    }

    public void Dispose() => _host.Dispose();

    private sealed class Clickable : SceneComponent, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler
    {
        public List<string> Log = null!;

        public void OnPointerDown(PointerEventData e) => Log.Add($"down {Name}");

        public void OnPointerUp(PointerEventData e) => Log.Add($"up {Name}");

        public void OnPointerClick(PointerEventData e) => Log.Add($"click {Name}");

        public void OnPointerEnter(PointerEventData e) => Log.Add($"enter {Name}");

        public void OnPointerExit(PointerEventData e) => Log.Add($"exit {Name}");
    }

    private sealed class Slot : SceneComponent, IDropHandler
    {
        public List<string> Log = null!;

        /// <summary>
        /// Logs the press position to show that the event still carries the start of the gesture
        /// when it ends elsewhere.
        /// </summary>
        public void OnDrop(PointerEventData e) => Log.Add($"drop on {Name} from {e.PressPosition}");
    }

    /// <summary>
    /// Inside this class the name means this recorder and not the engine's own Draggable. It never
    /// moves its object, so the panels stay where they were placed.
    /// </summary>
    private sealed class Draggable : SceneComponent, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
    {
        public List<string> Log = null!;
        public Vector2 Moved;

        public void OnBeginDrag(PointerEventData e) => Log.Add($"begin {Name}");

        /// <summary>
        /// Adds up the movement, so a test can tell how much of the pointer's path was reported as
        /// dragging.
        /// </summary>
        public void OnDrag(PointerEventData e) => Moved += e.Delta;

        public void OnEndDrag(PointerEventData e) => Log.Add($"end {Name}");

        public void OnScroll(PointerEventData e) => Log.Add($"scroll {e.ScrollDelta.Y}");
    }

    private SceneObject Panel(string name, SceneObject parent, float x = 0, float size = 200)
    {
        var o = new SceneObject(name, parent);
        o.Transform.Size = new Vector2(size, size);
        o.Transform.LocalPosition = new Vector3(x, 0, 0);
        o.Add<Image>();
        return o;
    }

    /// <summary>
    /// The recorders share no base type with a Log field, so the log is handed over type by type. A
    /// new recorder needs its own case here; without one its Log stays null and its first logging
    /// call throws.
    /// </summary>
    private T Handler<T>(SceneObject o) where T : SceneComponent, new()
    {
        var h = o.Add<T>();
        switch (h)
        {
            case Clickable c: c.Log = _log; break;
            case Draggable d: d.Log = _log; break;
            case Slot s: s.Log = _log; break;
        }
        return h;
    }

    [Fact]
    public void Click_goes_to_the_nearest_handler_above_the_hit()
    {
        var button = Panel("Button", _canvas);
        Handler<Clickable>(button);
        // The icon lies on top and takes the hit but has no handler, so the events climb to the
        // button, "enter" included.
        Panel("Icon", button, size: 50);

        _host.Click("Canvas/Button/Icon");
        Assert.Equal(["enter Button", "down Button", "up Button", "click Button"], _log);
    }

    [Fact]
    public void Release_over_another_object_is_no_click_and_enter_exit_follow_the_pointer()
    {
        var a = Panel("A", _canvas, x: -300);
        var b = Panel("B", _canvas, x: 300);
        Handler<Clickable>(a);
        Handler<Clickable>(b);

        _host.Press(_host.ScreenPointOf(a));
        // "up" still goes to A, where the press began, although the pointer has already entered B.
        // The click is dropped because press and release are on different objects.
        _host.Release(_host.ScreenPointOf(b));
        Assert.Equal(["enter A", "down A", "exit A", "enter B", "up A"], _log);
    }

    [Fact]
    public void Covered_objects_cannot_be_clicked_by_path()
    {
        var button = Panel("Button", _canvas);
        Handler<Clickable>(button);
        // Added after the button and larger, so it is drawn over it and takes the hit.
        Panel("Overlay", _canvas, size: 1000);
        var ex = Assert.Throws<InvalidOperationException>(() => _host.Click("Canvas/Button"));
        Assert.Contains("Overlay", ex.Message);
        // The host has to refuse before it sends anything: not even an "enter" may be logged.
        Assert.Empty(_log);
    }

    [Fact]
    public void Drag_starts_past_the_threshold_and_takes_the_press_from_a_button_inside()
    {
        var list = Panel("List", _canvas, size: 600);
        var drag = Handler<Draggable>(list);
        var item = Panel("Item", list);
        Handler<Clickable>(item);
        var start = _host.ScreenPointOf(item);

        _host.Press(start);
        // 5 pixels are still under the threshold, so the press belongs to the item.
        _host.MovePointer(start + new Vector2(0, 5));
        Assert.DoesNotContain("begin List", _log);
        _host.MovePointer(start + new Vector2(0, 40));
        _host.Release(start + new Vector2(0, 40));

        // The item gets its "up", so it is not left looking pressed, but no "click". It has no
        // drag handler of its own, which is why the drag goes to the list around it.
        Assert.Equal(["enter Item", "down Item", "begin List", "up Item", "end List"], _log);
        // Drag events carry the motion since the previous event; the move that crossed the threshold starts it.
        Assert.Equal(new Vector2(0, 35), drag.Moved);
    }

    [Fact]
    public void A_drag_ending_over_a_drop_handler_is_dropped_there_before_it_ends()
    {
        var card = Panel("Card", _canvas, x: -400, size: 100);
        Handler<Draggable>(card);
        var slot = Panel("Slot", _canvas, x: 400);
        Handler<Slot>(slot);
        // Has no drop handler, so the drop climbs from the frame to the slot.
        Panel("Frame", slot, size: 50);
        var from = _host.ScreenPointOf(card);

        _host.Drag("Canvas/Card", "Canvas/Slot/Frame");
        // The drop comes before the end, so a handler of "end" can already know whether the drop
        // was taken.
        Assert.Equal(["begin Card", $"drop on Slot from {from}", "end Card"], _log);
    }

    [Fact]
    public void Small_movement_still_clicks_and_wheel_goes_to_the_scroll_handler()
    {
        var list = Panel("List", _canvas, size: 600);
        Handler<Draggable>(list);
        var item = Panel("Item", list);
        Handler<Clickable>(item);
        var p = _host.ScreenPointOf(item);

        _host.Press(p);
        // About 4.2 pixels diagonally, under the threshold, so the list starts no drag and the
        // item keeps its click.
        _host.MovePointer(p + new Vector2(3, 3));
        _host.Release(p + new Vector2(3, 3));
        // The item does not handle the wheel, so it goes up to the list with its delta unchanged.
        _host.Scroll("Canvas/List/Item", -2);
        Assert.Equal(["enter Item", "down Item", "up Item", "click Item", "scroll -2"], _log);
    }
}
