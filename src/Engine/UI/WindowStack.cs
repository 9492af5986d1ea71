using System.Numerics;

namespace Brigade.Engine;

/// <summary>
/// The windows open over one canvas. Each <see cref="StackedWindow"/> joins while it is active, so a
/// window shown by any means (opened, instantiated, set active) is counted. One dimmer sits just under
/// the top window that dims; Esc closes the top window (asking it first), Enter presses its default button.
/// The top window is the one drawn last, which is the one the player sees in front.
/// </summary>
public sealed class WindowStack : SceneComponent
{
    readonly List<StackedWindow> _open = new();
    Image? _dimmer;
    EventSystem? _events;
    StackedWindow? _lastTop;

    /// <summary>The dimmer's colour at full strength.</summary>
    public Color DimColor { get; set; } = new(0.02f, 0.03f, 0.07f, 0.72f);

    /// <summary>Seconds the dimmer takes to appear when the first window opens.</summary>
    public float DimFadeSeconds { get; set; } = 0.16f;

    public int Count => _open.Count;

    public bool IsEmpty => _open.Count == 0;

    /// <summary>The open windows in the order they opened.</summary>
    public IReadOnlyList<StackedWindow> Windows => _open;

    /// <summary>The shared dimmer, once a window has needed it.</summary>
    public Image? Dimmer => _dimmer is { IsDestroyed: false } ? _dimmer : null;

    /// <summary>The window in front, or null.</summary>
    public StackedWindow? Top => Topmost(dimmingOnly: false);

    /// <summary>The stack of the canvas an object is under (made on first use); the root's when there is no canvas.</summary>
    public static WindowStack Of(SceneObject obj)
    {
        var holder = obj.Transform.Root.SceneObject;
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<Canvas>() is not null)
            {
                holder = t.SceneObject;
                break;
            }
        }
        return holder.GetComponent<WindowStack>() ?? holder.AddComponent<WindowStack>();
    }

    internal void Register(StackedWindow window)
    {
        if (!_open.Contains(window))
            _open.Add(window);
        Arrange();
    }

    internal void Unregister(StackedWindow window)
    {
        if (_open.Remove(window))
            Arrange();
    }

    protected override void OnEnable()
    {
        _events = EngineLoop.Require().Events;
        _events.UnhandledKey += OnUnhandledKey;
    }

    protected override void OnDisable()
    {
        if (_events is not null)
            _events.UnhandledKey -= OnUnhandledKey;
        _events = null;
    }

    // Windows move among their siblings after they open (brought to the front): the dimmer follows.
    protected override void LateUpdate() => Arrange();

    void OnUnhandledKey(KeyEventData e)
    {
        if (e.Used || e.IsRepeat)
            return;
        var top = Top;
        if (top is null)
            return;
        switch (e.Key)
        {
            case Key.Escape:
                e.Use();
                top.RequestClose();
                break;
            case Key.Enter or Key.KeypadEnter when top.DefaultButton is { IsActiveAndEnabled: true, IsInteractable: true } button:
                e.Use();
                button.Press();
                break;
        }
    }

    StackedWindow? Topmost(bool dimmingOnly)
    {
        StackedWindow? top = null;
        for (var i = 0; i < _open.Count; i++)
        {
            var w = _open[i];
            if (w.IsDestroyed || dimmingOnly && !w.Dims)
                continue;
            if (top is null || DrawnAfter(w.Transform, top.Transform))
                top = w;
        }
        return top;
    }

    void Arrange()
    {
        if (IsDestroyed || SceneObject.IsDestroyed)
            return;
        var front = Top;
        if (!ReferenceEquals(front, _lastTop))
        {
            _lastTop = front;
            // Keys must not reach a control left focused under the window now in front (Enter on a button below).
            var events = SceneObject.EngineLoop.Events;
            if (front is not null && events.Selected is { } focused && !focused.Transform.IsSelfOrDescendantOf(front.Transform))
                events.SetSelected(null);
        }
        var top = Topmost(dimmingOnly: true);
        if (top is null)
        {
            if (Dimmer is { } idle && idle.SceneObject.ActiveSelf)
            {
                idle.KillTweens();
                idle.SceneObject.SetActive(false);
            }
            return;
        }
        var dimmer = Dimmer ?? MakeDimmer();
        var t = dimmer.Transform;
        var parent = top.Transform.Parent ?? Transform;
        if (!ReferenceEquals(t.Parent, parent))
            t.SetParent(parent, keepWorldPosition: false);
        int index = top.Transform.GetSiblingIndex();
        int mine = t.GetSiblingIndex();
        if (mine != index - 1)
            t.SetSiblingIndex(mine < index ? index - 1 : index);
        // Centred on the canvas and far larger than it, so it covers the screen under a window that pops in.
        var centre = parent.InverseTransformPoint(Transform.TransformPoint(Vector2.Zero));
        t.LocalPosition = new Vector3(centre, 0);
        var size = Transform.Size == Vector2.Zero ? Canvas.ReferenceResolution : Transform.Size;
        t.Size = size * 4;
        if (!dimmer.SceneObject.ActiveSelf)
        {
            dimmer.SceneObject.SetActive(true);
            dimmer.Color = DimColor.WithAlpha(0);
            dimmer.FadeTo(DimColor.A, DimFadeSeconds);
        }
    }

    Image MakeDimmer()
    {
        var obj = new SceneObject("WindowDimmer", Transform);
        obj.SetActive(false);
        var image = obj.AddComponent<Image>();
        image.Sprite = null;
        image.Color = DimColor;
        image.RaycastTarget = true;
        _dimmer = image;
        return image;
    }

    /// <summary>Whether <paramref name="a"/> is drawn after <paramref name="b"/> (depth first, later siblings on top).</summary>
    internal static bool DrawnAfter(Transform a, Transform b)
    {
        int da = Depth(a), db = Depth(b);
        Transform x = a, y = b;
        for (; da > db; da--) x = x.Parent!;
        for (; db > da; db--) y = y.Parent!;
        if (ReferenceEquals(x, y))
            return Depth(a) > Depth(b);
        while (!ReferenceEquals(x.Parent, y.Parent))
        {
            x = x.Parent!;
            y = y.Parent!;
        }
        return x.GetSiblingIndex() > y.GetSiblingIndex();
    }

    static int Depth(Transform t)
    {
        int d = 0;
        for (var p = t.Parent; p is not null; p = p.Parent) d++;
        return d;
    }
}
