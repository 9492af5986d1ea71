using System.Numerics;

namespace Brigade.Engine;

/// <summary>
/// Moves the focus between the interactive controls of the top window (or of the whole screen when no window is
/// open) from the keyboard: Tab and Shift+Tab in reading order, the arrow keys to the nearest control that way.
/// The focused control takes Enter and Space itself; Esc stays the window stack's. A ring is drawn around the
/// focused control while the keyboard leads, and goes away at the next press of the pointer.
/// </summary>
public sealed class KeyboardFocus
{
    // Controls whose centres lie this close in height (world units) read as one line.
    const float LineTolerance = 0.25f;

    readonly EngineLoop _loop;
    readonly List<Selectable> _candidates = [];
    FocusRing? _ring;

    internal KeyboardFocus(EngineLoop loop) => _loop = loop;

    /// <summary>The ring's picture (a nine-sliced outline); without one the ring is placed but not drawn.</summary>
    public Sprite? RingSprite { get; set; }

    public Color RingColor { get; set; } = Color.White;

    /// <summary>Room between a control and its ring, in the canvas's reference pixels.</summary>
    public float RingPadding { get; set; } = 8;

    /// <summary>
    /// Keys a screen keeps as its own shortcuts even while a control has the focus (the battle's Space pauses):
    /// they skip the focused control and go straight to the screen.
    /// </summary>
    public HashSet<Key> Shortcuts { get; } = [];

    /// <summary>True while the keyboard leads and the ring shows.</summary>
    public bool RingShown { get; internal set; }

    /// <summary>The ring, once it has been needed.</summary>
    public Image? Ring => _ring is { IsDestroyed: false } r ? r.Image : null;

    /// <summary>The controls focus moves between now, in reading order: top to bottom, left to right.</summary>
    public IReadOnlyList<Selectable> Candidates()
    {
        _candidates.Clear();
        var scope = TopWindow();
        var found = scope is not null
            ? scope.SceneObject.GetComponentsInChildren<Selectable>(includeInactive: false)
            : _loop.FindObjectsOfType<Selectable>(includeInactive: false);
        foreach (var s in found)
        {
            if (s.Live && s.IsInteractable)
                _candidates.Add(s);
        }
        // Top to bottom, then lines (centres close in height) left to right; lines are cut once, so the order holds.
        // The controls of a scrolled list are read where the list stands, in the order of its content, so rows
        // scrolled out of sight under its top edge neither come first nor cut the list in two.
        _keyed.Clear();
        foreach (var c in _candidates)
            _keyed.Add(PlaceOf(c));
        _keyed.Sort(static (a, b) => b.Outer.Y.CompareTo(a.Outer.Y));
        for (int start = 0; start < _keyed.Count;)
        {
            float lineY = _keyed[start].Outer.Y;
            int end = start + 1;
            while (end < _keyed.Count && lineY - _keyed[end].Outer.Y <= LineTolerance)
                end++;
            _keyed.Sort(start, end - start, ByPlace);
            start = end;
        }
        _candidates.Clear();
        foreach (var k in _keyed)
            _candidates.Add(k.Control);
        return _candidates;
    }

    readonly List<Place> _keyed = [];

    readonly record struct Place(Selectable Control, Vector2 Outer, Vector2 Inner, bool InList);

    /// <summary>
    /// Where a control is read: its centre; inside a scrolled list, the middle of the list's top edge, with the control's place in the list's content to order the list within.
    /// </summary>
    static Place PlaceOf(Selectable control)
    {
        var centre = Centre(control.Transform);
        for (var t = control.Transform.Parent; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<ScrollView>() is { Live: true, Content: { } content })
            {
                var r = t.LocalRect;
                var top = t.TransformPoint(new Vector2(r.X + r.Width / 2, r.Y + r.Height));
                var inner = content.InverseTransformPoint(centre);
                return new Place(control, top, inner, true);
            }
        }
        return new Place(control, centre, Vector2.Zero, false);
    }

    /// <summary>One line: controls outside lists left to right; a list's controls by their rows, then left to right.</summary>
    static readonly Comparer<Place> ByPlace = Comparer<Place>.Create(static (a, b) =>
    {
        int byOuter = a.Outer.X.CompareTo(b.Outer.X);
        if (a.InList && b.InList && a.Outer == b.Outer)
        {
            // The same list: its rows top to bottom, each row left to right.
            float dy = b.Inner.Y - a.Inner.Y;
            return Math.Abs(dy) > LineTolerance ? Math.Sign(dy) : a.Inner.X.CompareTo(b.Inner.X);
        }
        return byOuter;
    });

    /// <summary>The window in front of every canvas, or null when none is open.</summary>
    public StackedWindow? TopWindow()
    {
        StackedWindow? top = null;
        foreach (var stack in _loop.FindObjectsOfType<WindowStack>(includeInactive: false))
        {
            if (stack.Top is { } t && (top is null || WindowStack.DrawnAfter(t.Transform, top.Transform)))
                top = t;
        }
        return top;
    }

    /// <summary>Handles a key nobody else used; true when it moved the focus.</summary>
    internal bool OnKey(KeyEventData e)
    {
        if (e.Control || e.Alt)
            return false;
        int step = e.Key switch
        {
            Key.Tab => e.Shift ? -1 : 1,
            Key.Right or Key.Down => 2,
            Key.Left or Key.Up => -2,
            _ => 0,
        };
        if (step == 0)
            return false;
        var list = Candidates();
        if (list.Count == 0)
            return false;
        var current = _loop.Events.Selected?.GetComponent<Selectable>();
        int at = current is null ? -1 : IndexOf(list, current);
        Selectable next;
        if (at < 0)
            next = step > 0 ? list[0] : list[^1];
        else if (Math.Abs(step) == 1)
            next = list[(at + step + list.Count) % list.Count];
        else
            next = Nearest(list, current!, Direction(e.Key)) ?? list[(at + Math.Sign(step) + list.Count) % list.Count];
        Focus(next);
        return true;
    }

    /// <summary>Focuses a control from the keyboard: selects it, shows the ring and scrolls it into view.</summary>
    public void Focus(Selectable control)
    {
        ArgumentNullException.ThrowIfNull(control);
        for (var t = control.Transform.Parent; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<ScrollView>() is { } scroll && scroll.Live)
            {
                scroll.ScrollTo(control.Transform);
                break;
            }
        }
        _loop.Events.SetSelected(control.SceneObject);
        RingShown = true;
        EnsureRing(control)?.Follow();
    }

    FocusRing? EnsureRing(Selectable control)
    {
        Transform? canvas = null;
        for (var t = control.Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<Canvas>() is not null)
                canvas = t;
        }
        canvas ??= control.Transform.Root;
        if (_ring is { IsDestroyed: false } ring && ReferenceEquals(ring.Transform.Parent, canvas))
            return ring;
        if (_ring is { IsDestroyed: false } old)
            EngineObject.Destroy(old.SceneObject);
        var obj = new SceneObject("FocusRing", canvas);
        var image = obj.AddComponent<Image>();
        image.RaycastTarget = false;
        _ring = obj.AddComponent<FocusRing>();
        _ring.Image = image;
        _ring.Focus = this;
        return _ring;
    }

    static int IndexOf(IReadOnlyList<Selectable> list, Selectable s)
    {
        for (int i = 0; i < list.Count; i++)
        {
            if (ReferenceEquals(list[i], s))
                return i;
        }
        return -1;
    }

    static Vector2 Direction(Key key) => key switch
    {
        Key.Right => Vector2.UnitX,
        Key.Left => -Vector2.UnitX,
        Key.Up => Vector2.UnitY,
        _ => -Vector2.UnitY,
    };

    /// <summary>The control nearest that way, counting a step across the way twice as far as one along it.</summary>
    static Selectable? Nearest(IReadOnlyList<Selectable> list, Selectable from, Vector2 way)
    {
        var origin = Centre(from.Transform);
        Selectable? best = null;
        float bestScore = float.MaxValue;
        foreach (var s in list)
        {
            if (ReferenceEquals(s, from))
                continue;
            var d = Centre(s.Transform) - origin;
            float along = Vector2.Dot(d, way);
            if (along <= 0.01f)
                continue;
            float across = MathF.Abs(d.X * way.Y - d.Y * way.X);
            float score = along + 2 * across;
            if (score < bestScore)
            {
                bestScore = score;
                best = s;
            }
        }
        return best;
    }

    internal static Vector2 Centre(Transform t)
    {
        var r = t.LocalRect;
        return t.TransformPoint(new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2));
    }
}
