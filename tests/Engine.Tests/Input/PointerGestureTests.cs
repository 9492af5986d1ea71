/*
 * Plays whole pointer gestures through the headless host and checks who receives them. The tests
 * place boxes on a shared canvas, give them recording handlers or engine widgets, and then press,
 * move and release at screen points. Results are read from the shared log, from click counters, or
 * from where a card ends up in the scene tree. The drag tests share two masked lists, in which a
 * card starts in the first and may be dropped into the second.
 */
using System.Numerics;

namespace Brigade.Engine.Tests.Input;

/// <summary>Drag against click, the right button, the drag layer between masked lists, the wheel and dropped files.</summary>
public sealed class PointerGestureTests : IDisposable
{
    readonly HeadlessHost _host = new();
    readonly SceneObject _canvas;
    readonly List<string> _log = [];

    public PointerGestureTests()
    {
        _canvas = new SceneObject("Canvas");
        _canvas.Add<Canvas>();
    }

    public void Dispose() => _host.Dispose();

    sealed class Card : SceneComponent, IPointerClickHandler, IRightClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public List<string> Log = null!;

        public void OnPointerClick(PointerEventData e) => Log.Add($"click {Name} {e.Button}");

        public void OnRightClick(PointerEventData e) => Log.Add($"details {Name}");

        public void OnBeginDrag(PointerEventData e) => Log.Add($"begin {Name}");

        /// <summary>
        /// Empty on purpose for the log: moves would add entries that depend on how many steps a
        /// gesture has.
        /// </summary>
        public void OnDrag(PointerEventData e)
        {
        }

        public void OnEndDrag(PointerEventData e) => Log.Add($"end {Name}");
    }

    /// <summary>A list that takes what is dropped on it into its content, at the end.</summary>
    sealed class DropList : SceneComponent, IDropHandler
    {
        public Transform Content = null!;
        public bool Refuse;

        /// <summary>
        /// Calling Use is what marks the drop as taken. Returning without it, on a refusal or with
        /// no dragged object, lets the card go back to its place.
        /// </summary>
        public void OnDrop(PointerEventData e)
        {
            if (Refuse || e.Dragged is null)
                return;
            e.Dragged.Transform.SetParent(Content, keepWorldPosition: false);
            // The card already counts as a child here, so the first one dropped lands at 0, the
            // second at -60, and so on down.
            e.Dragged.Transform.LocalPosition = new Vector3(0, -60 * (Content.ChildCount - 1), 0);
            e.Use();
        }
    }

    sealed class FileTarget : SceneComponent, IFileDropHandler
    {
        public List<string> Log = null!;

        public void OnFilesDropped(IReadOnlyList<string> paths) => Log.Add($"{Name} got {string.Join(",", paths)}");
    }

    /// <summary>
    /// Positions are the box's offset in its parent's coordinates. Passing image: false makes a
    /// bare container with no graphic of its own.
    /// </summary>
    static SceneObject Box(string name, SceneObject parent, float x, float y, float w, float h, bool image = true)
    {
        var o = new SceneObject(name, parent);
        o.Transform.Size = new Vector2(w, h);
        o.Transform.LocalPosition = new Vector3(x, y, 0);
        if (image)
            o.Add<Image>();
        return o;
    }

    /// <summary>
    /// The cases put the limit between 9 and 12 pixels of travel.
    /// </summary>
    [Theory]
    [InlineData(3, true)]
    [InlineData(9, true)]
    [InlineData(12, false)]
    [InlineData(40, false)]
    public void A_press_that_travels_past_the_threshold_is_never_a_click(float travel, bool clicks)
    {
        int plain = 0;
        var button = Box("Button", _canvas, 0, 0, 300, 300);
        var b = button.Add<Button>();
        b.TargetGraphic = button.GetComponent<Image>();
        b.OnClick.AddListener(() => plain++);
        // 500 to the side of the button, so the two 300 wide boxes do not overlap and even 40
        // pixels of travel stays inside the pressed one.
        var card = Box("Card", _canvas, 500, 0, 300, 300);
        card.Add<Card>().Log = _log;

        foreach (var target in new[] { button, card })
        {
            var p = _host.ScreenPointOf(target);
            _host.Press(p);
            // Out and back: the release lands on the pressed object again.
            _host.MovePointer(p + new Vector2(travel, 0));
            _host.Release(p);
        }

        Assert.Equal(clicks ? 1 : 0, plain);
        // One move past the threshold is enough to begin the drag on the card, and the release
        // then ends it without a click.
        Assert.Equal(clicks ? ["click Card Left"] : ["begin Card", "end Card"], _log);
    }

    [Fact]
    public void The_right_button_reaches_its_own_handler_and_neither_clicks_nor_drags()
    {
        int plain = 0;
        var card = Box("Card", _canvas, 0, 0, 300, 300);
        card.Add<Card>().Log = _log;
        // A second click handler on the same object, so the test also shows that a left click
        // reaches both components.
        var b = card.Add<Button>();
        b.OnClick.AddListener(() => plain++);
        var p = _host.ScreenPointOf(card);

        _host.ClickAt(p, PointerButton.Right);
        Assert.Equal(["details Card"], _log);

        _host.Press(p, PointerButton.Right);
        // Going 80 pixels out and back spoils the right click too: the log keeps its single
        // "details" entry, and no drag begins.
        _host.MovePointer(p + new Vector2(80, 0));
        _host.MovePointer(p);
        _host.Release(p, PointerButton.Right);
        Assert.Equal(["details Card"], _log);

        _host.ClickAt(p, PointerButton.Middle);
        Assert.Equal(["details Card"], _log);
        Assert.Equal(0, plain);
        _host.ClickAt(p);
        Assert.Equal(["details Card", "click Card Left"], _log);
        Assert.Equal(1, plain);
    }

    (SceneObject ListA, SceneObject ListB, DropList DropB, SceneObject Card) TwoMaskedLists()
    {
        SceneObject List(string name, float x)
        {
            var view = Box(name, _canvas, x, 0, 400, 300);
            view.Add<RectMask>();
            // Taller than the view and shifted up by 100, so the card at 0 in the content sits at
            // 100 in the list, inside the visible -150 to 150.
            Box("Content", view, 0, 100, 380, 600, image: false);
            return view;
        }
        var a = List("ListA", -400);
        var b = List("ListB", 400);
        var drop = b.Add<DropList>();
        drop.Content = b.Transform.Find("Content")!;
        Box("First", a.Transform.Find("Content")!.SceneObject, 0, 60, 360, 50);
        var card = Box("Card", a.Transform.Find("Content")!.SceneObject, 0, 0, 360, 50);
        card.Add<Draggable>();
        Box("Last", a.Transform.Find("Content")!.SceneObject, 0, -60, 360, 50);
        return (a, b, drop, card);
    }

    [Fact]
    public void A_card_dragged_out_of_a_masked_list_is_drawn_on_top_unclipped_and_drops_into_another_list()
    {
        var (_, listB, _, card) = TwoMaskedLists();
        // A window-like cover drawn after the lists: the dragged card must still be above it.
        Box("Cover", _canvas, 0, 400, 200, 100);
        var from = _host.ScreenPointOf(card);
        var to = _host.ScreenPointOf(listB);

        _host.Press(from);
        // Halfway from x -400 to 400 is 0, where the 360 wide card fits in the gap between the
        // lists.
        _host.MovePointer(Vector2.Lerp(from, to, 0.5f));
        _host.Draw();
        var records = _host.Renderer.Records;
        Assert.Equal(Draggable.LayerName, card.Transform.Parent!.Name);
        // The last record is what is painted on top, so the card has to come after the cover.
        Assert.Same(card, records[^1].Object);
        // Since the card is the last record, equal numbers of pushes and pops mean that no mask
        // was still open when it was drawn.
        int open = records.Count(r => r.Kind == DrawRecordKind.PushScissor) - records.Count(r => r.Kind == DrawRecordKind.PopScissor);
        Assert.Equal(0, open);
        // Halfway it is between the lists, where no list would have shown it.
        var centre = _host.ScreenPointOf(card);
        Assert.InRange(centre.X, from.X + 10, to.X - 10);

        _host.MovePointer(to);
        _host.Release(to);
        Assert.Same(listB.Transform.Find("Content"), card.Transform.Parent);
        // Raycasts must be back on after the drop, or the card could not be picked up again; the
        // hit test below confirms it.
        Assert.True(card.GetComponent<CanvasGroup>()!.BlocksRaycasts);
        Assert.Same(card, _host.HitTest(_host.ScreenPointOf(card)));
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_drop_nobody_takes_returns_the_card_to_its_place(bool overRefusingList, bool cancelByCall)
    {
        var (listA, listB, drop, card) = TwoMaskedLists();
        drop.Refuse = true;
        var content = listA.Transform.Find("Content")!;
        var place = card.Transform.LocalPosition;
        var from = _host.ScreenPointOf(card);
        // Screen y 20 is near the top edge of the window, above both lists, so no drop handler
        // lies there.
        var to = overRefusingList ? _host.ScreenPointOf(listB) : new Vector2(from.X, 20);
        var returned = 0;
        card.GetComponent<Draggable>()!.OnReturned.AddListener(() => returned++);

        _host.Press(from);
        _host.MovePointer(to);
        if (cancelByCall)
            card.GetComponent<Draggable>()!.Cancel();
        // Comes after Cancel in the second case. The return must not run twice, which the count of
        // 1 checks.
        _host.Release(to);

        Assert.Same(content, card.Transform.Parent);
        // The old order matters as well as the old parent: the card goes back between First and
        // Last.
        Assert.Equal(1, card.Transform.GetSiblingIndex());
        Assert.Equal(place, card.Transform.LocalPosition);
        Assert.Equal(1, returned);
    }

    [Fact]
    public void The_wheel_scrolls_the_list_under_the_pointer_and_a_list_that_fits_leaves_it_to_the_one_around()
    {
        // Makes a scroll view whose content hangs from its top edge, so an offset of 0 shows the
        // start of the content.
        ScrollView Scroll(string name, SceneObject parent, float x, float w, float h, float contentH)
        {
            var view = Box(name, parent, x, 0, w, h);
            var scroll = view.Add<ScrollView>();
            scroll.Content = Box("Content", view, 0, 0, w, contentH, image: false).Transform;
            scroll.Content.Pivot = new Vector2(0.5f, 1);
            return scroll;
        }
        var left = Scroll("Left", _canvas, -500, 400, 400, 2000);
        var outer = Scroll("Outer", _canvas, 400, 700, 600, 3000);
        // Its content is 150 high in a 200 high view, so there is nothing to scroll.
        var inner = Scroll("Inner", outer.Content!.SceneObject, 0, 500, 200, 150);
        inner.Transform.LocalPosition = new Vector3(0, -300, 0);
        var field = Box("Field", left.Content!.SceneObject, 0, -50, 300, 60).Add<InputField>();
        _host.Step();
        // Puts the focus into the left list, to show that the wheel follows the pointer and not
        // the selection.
        _host.Click("Canvas/Left/Content/Field");
        Assert.Same(field.SceneObject, _host.Loop.Events.Selected);

        _host.Scroll("Canvas/Outer", -1);
        // One notch down moves the content by 90.
        Assert.Equal((0f, 90f), (left.Offset.Y, outer.Offset.Y));

        // The inner list's content fits, so the wheel over it goes on to the outer one.
        _host.Scroll("Canvas/Outer/Content/Inner", -1);
        Assert.Equal((0f, 180f, 0f), (left.Offset.Y, outer.Offset.Y, inner.Offset.Y));

        // Now 900 high in a 200 high view, so the inner list keeps the notch and the outer one
        // stays at 180.
        inner.Content!.Size = new Vector2(500, 900);
        _host.Step();
        _host.Scroll("Canvas/Outer/Content/Inner", -1);
        Assert.Equal((180f, 90f), (outer.Offset.Y, inner.Offset.Y));
    }

    [Fact]
    public void Dropped_files_go_to_the_handler_under_the_pointer_or_else_to_the_event()
    {
        var zone = Box("Zone", _canvas, -300, 0, 300, 300);
        zone.Add<FileTarget>().Log = _log;
        Box("Plain", _canvas, 300, 0, 300, 300);
        _host.Loop.Events.FilesDropped += paths => _log.Add("window got " + string.Join(",", paths));

        _host.DropFiles(_host.ScreenPointOf(zone), "/tmp/a.png", "/tmp/b.jpg");
        // The plain box has no file handler, so the event gets the paths. The blank one is
        // filtered out, or the log would end in a comma.
        _host.DropFiles(_host.ScreenPointOf(_host.Get("Canvas/Plain")), "/tmp/c.png", " ");
        Assert.Equal(["Zone got /tmp/a.png,/tmp/b.jpg", "window got /tmp/c.png"], _log);
    }
}
