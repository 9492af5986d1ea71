using System.Numerics;
using System.Text;

namespace Brigade.Engine;

/// <summary>
/// Routes the frame's input to the scene. Pointer events go to the topmost raycast target under the pointer
/// and from there up to the nearest object that handles them; a click needs press and release on the same
/// handler without the pointer travelling past <see cref="DragThreshold"/>: a press that travels that far is a
/// drag and never also a click. The right button only clicks, to its own handler (<see cref="IRightClickHandler"/>),
/// and never drags. The wheel goes to the nearest scroll handler under the pointer that takes it. Keys and typed
/// text go to the focused object (<see cref="Selected"/>) and up from it; keys nobody uses raise <see cref="UnhandledKey"/>.
/// </summary>
public sealed class EventSystem
{
    private readonly EngineLoop _loop;
    private readonly List<SceneObject> _hovered = new();
    private readonly List<SceneObject> _newHovered = new();
    private readonly ButtonState[] _buttons = [new(PointerButton.Left), new(PointerButton.Right), new(PointerButton.Middle)];
    private readonly KeyEventData _keyData = new();
    private readonly StringBuilder _text = new();
    private readonly PointerEventData _hoverData = new();
    private Vector2 _pointer;
    private bool _pointerKnown;

    internal EventSystem(EngineLoop loop)
    {
        _loop = loop;
        Focus = new KeyboardFocus(loop);
    }

    /// <summary>Tab, Shift+Tab and the arrow keys move the focus between controls (keys the focused control and the screen leave).</summary>
    public KeyboardFocus Focus { get; }

    public static EventSystem? Current => EngineLoop.Current?.Events;

    /// <summary>Screen pixels the pointer must travel with a button down before a drag begins.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>The focused object (an input field, for instance), or null.</summary>
    public SceneObject? Selected { get; private set; }

    /// <summary>The topmost raycast target under the pointer, as of the last routing.</summary>
    public SceneObject? Hovered => _hovered.Count > 0 && _hovered[0] ? _hovered[0] : null;

    public bool IsPointerOverObject => Hovered is not null;

    /// <summary>Key presses that no focused handler used (Esc for the top window, F11 for full screen, ...).</summary>
    public event Action<KeyEventData>? UnhandledKey;

    /// <summary>Typed text when nothing focused takes it.</summary>
    public event Action<string>? UnhandledText;

    /// <summary>Files dropped onto the window (full paths), in the order the desktop gave them.</summary>
    public event Action<IReadOnlyList<string>>? FilesDropped;

    public void SetSelected(SceneObject? obj)
    {
        if (obj is not null && obj.IsDestroyed) obj = null;
        if (ReferenceEquals(obj, Selected)) return;
        var old = Selected;
        Selected = obj;
        if (old is not null && !old.IsDestroyed) Execute<IDeselectHandler>(old, static h => h.OnDeselect());
        if (obj is not null) Execute<ISelectHandler>(obj, static h => h.OnSelect());
    }

    internal void Forget(SceneObject destroyed)
    {
        if (Selected is not null && Selected.IsDestroyed) Selected = null;
        foreach (var b in _buttons)
        {
            if (b.PressTarget is { IsDestroyed: true }) b.PressTarget = null;
            if (b.DragTarget is { IsDestroyed: true }) b.DragTarget = null;
        }
        _hovered.RemoveAll(static o => o.IsDestroyed);
    }

    internal void Process()
    {
        var events = _loop.Input.FrameEvents;
        var moved = false;
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            switch (e.Kind)
            {
                case InputEventKind.PointerMove:
                    moved = true;
                    PointerMoved(e.Vector);
                    break;
                case InputEventKind.PointerDown:
                    Press(_buttons[Math.Clamp(e.Code, 0, 2)]);
                    break;
                case InputEventKind.PointerUp:
                    Release(_buttons[Math.Clamp(e.Code, 0, 2)]);
                    break;
                case InputEventKind.Wheel:
                    ScrollWheel(e.Vector);
                    break;
                case InputEventKind.KeyDown:
                case InputEventKind.KeyRepeat:
                    FlushText();
                    KeyPressed((Key)e.Code, e.Kind == InputEventKind.KeyRepeat);
                    break;
                case InputEventKind.Text:
                    _text.Append(char.ConvertFromUtf32(e.Code));
                    break;
                case InputEventKind.FilesDropped when e.Files is { Count: > 0 } files:
                    FlushText();
                    DropFiles(files);
                    break;
            }
        }
        FlushText();
        // The scene may change under a resting pointer (a window opens): hover follows without a move.
        if (!moved && _pointerKnown) UpdateHover(Raycast(_pointer));
    }

    private SceneObject? Raycast(Vector2 screen) => DrawWalker.HitTest(_loop, _loop.Camera.ScreenToWorld(screen));

    private void Fill(PointerEventData data, SceneObject? hit)
    {
        data.Position = _pointer;
        data.WorldPosition = _loop.Camera.ScreenToWorld(_pointer);
        data.Hit = hit;
        data.ResetUse();
    }

    private void PointerMoved(Vector2 position)
    {
        var delta = position - _pointer;
        _pointer = position;
        _pointerKnown = true;
        var hit = Raycast(position);
        UpdateHover(hit);
        foreach (var b in _buttons)
        {
            if (!b.Down) continue;
            b.Data.Delta = delta;
            Fill(b.Data, hit);
            var travelled = Vector2.Distance(position, b.Data.PressPosition) >= DragThreshold;
            if (travelled) b.EligibleForClick = false;
            if (!b.Dragging && b.DragTarget is not null && travelled)
            {
                b.Dragging = true;
                b.Data.Dragging = true;
                Execute<IBeginDragHandler>(b.DragTarget, b.Data, static (h, d) => h.OnBeginDrag(d));
                // A drag taken by another object (a scroll view under a button) cancels the press.
                if (b.PressTarget is not null && !ReferenceEquals(b.PressTarget, b.DragTarget))
                {
                    Execute<IPointerUpHandler>(b.PressTarget, b.Data, static (h, d) => h.OnPointerUp(d));
                    b.PressTarget = null;
                    b.EligibleForClick = false;
                }
            }
            if (b.Dragging && b.DragTarget is not null)
            {
                Execute<IDragHandler>(b.DragTarget, b.Data, static (h, d) => h.OnDrag(d));
            }
        }
    }

    private void UpdateHover(SceneObject? hit)
    {
        _newHovered.Clear();
        for (var t = hit?.Transform; t is not null; t = t.Parent) _newHovered.Add(t.SceneObject);
        if (_newHovered.Count == _hovered.Count)
        {
            var same = true;
            for (var i = 0; i < _hovered.Count && same; i++) same = ReferenceEquals(_hovered[i], _newHovered[i]);
            if (same) return;
        }
        Fill(_hoverData, hit);
        foreach (var old in _hovered)
        {
            if (!_newHovered.Contains(old) && !old.IsDestroyed)
                Execute<IPointerExitHandler>(old, _hoverData, static (h, d) => h.OnPointerExit(d));
        }
        foreach (var now in _newHovered)
        {
            if (!_hovered.Contains(now)) Execute<IPointerEnterHandler>(now, _hoverData, static (h, d) => h.OnPointerEnter(d));
        }
        _hovered.Clear();
        _hovered.AddRange(_newHovered);
    }

    private void Press(ButtonState b)
    {
        var hit = _pointerKnown ? Raycast(_pointer) : null;
        b.Down = true;
        b.Dragging = false;
        var data = b.Data;
        Fill(data, hit);
        data.Delta = Vector2.Zero;
        data.PressPosition = _pointer;
        data.Dragging = false;
        data.Dragged = null;
        // The pointer leads again: the keyboard's ring goes until the next Tab or arrow.
        Focus.RingShown = false;
        if (b.Button != PointerButton.Left)
        {
            // Other buttons neither press controls nor drag: the right one opens details where something handles it.
            b.PressTarget = b.Button == PointerButton.Right ? FindHandler<IRightClickHandler>(hit) : null;
            b.EligibleForClick = b.PressTarget is not null;
            data.PressTarget = b.PressTarget;
            b.DragTarget = null;
            return;
        }
        SetSelected(FindHandler<ISelectHandler>(hit));
        var downTarget = FindHandler<IPointerDownHandler>(hit);
        b.PressTarget = downTarget ?? FindHandler<IPointerClickHandler>(hit);
        b.EligibleForClick = true;
        data.PressTarget = b.PressTarget;
        if (downTarget is not null) Execute<IPointerDownHandler>(downTarget, data, static (h, d) => h.OnPointerDown(d));
        b.DragTarget = FindHandler<IDragHandler>(hit) ?? FindHandler<IBeginDragHandler>(hit);
        data.Dragged = b.DragTarget;
    }

    private void Release(ButtonState b)
    {
        if (!b.Down) return;
        b.Down = false;
        var hit = _pointerKnown ? Raycast(_pointer) : null;
        var data = b.Data;
        Fill(data, hit);
        var press = b.PressTarget;
        // The pointer leads again: the keyboard's ring goes until the next Tab or arrow.
        Focus.RingShown = false;
        if (b.Button != PointerButton.Left)
        {
            if (b.EligibleForClick && press is { IsDestroyed: false } && ReferenceEquals(FindHandler<IRightClickHandler>(hit), press))
                Execute<IRightClickHandler>(press, data, static (h, d) => h.OnRightClick(d));
        }
        else if (press is not null && !press.IsDestroyed)
        {
            Execute<IPointerUpHandler>(press, data, static (h, d) => h.OnPointerUp(d));
            var clickHandler = FindHandler<IPointerClickHandler>(hit);
            if (b.EligibleForClick && ReferenceEquals(clickHandler, press))
                Execute<IPointerClickHandler>(press, data, static (h, d) => h.OnPointerClick(d));
        }
        if (b.Dragging)
        {
            var drop = FindHandler<IDropHandler>(hit);
            if (drop is not null) Execute<IDropHandler>(drop, data, static (h, d) => h.OnDrop(d));
            if (b.DragTarget is { IsDestroyed: false } drag) Execute<IEndDragHandler>(drag, data, static (h, d) => h.OnEndDrag(d));
        }
        b.PressTarget = null;
        b.DragTarget = null;
        b.Dragging = false;
        data.PressTarget = null;
        data.Dragging = false;
        data.Dragged = null;
    }

    // The wheel belongs to what is under the pointer, never to the focused control: the nearest scroll handler
    // there takes it, and one that cannot move that way (its content fits) leaves it unused for the one around it.
    private void ScrollWheel(Vector2 delta)
    {
        var hit = _pointerKnown ? Raycast(_pointer) : null;
        Fill(_hoverData, hit);
        _hoverData.ScrollDelta = delta;
        for (var target = FindHandler<IScrollHandler>(hit); target is not null && !_hoverData.Used; target = FindHandler<IScrollHandler>(target.Transform.Parent?.SceneObject))
        {
            Execute<IScrollHandler>(target, _hoverData, static (h, d) => h.OnScroll(d));
        }
        _hoverData.ScrollDelta = Vector2.Zero;
    }

    private void DropFiles(IReadOnlyList<string> files)
    {
        var hit = _pointerKnown ? Raycast(_pointer) : null;
        var target = FindHandler<IFileDropHandler>(hit);
        if (target is not null) Execute<IFileDropHandler>(target, files, static (h, d) => h.OnFilesDropped(d));
        else FilesDropped?.Invoke(files);
    }

    private void KeyPressed(Key key, bool repeat)
    {
        _keyData.Reset(key, repeat, _loop.Input);
        var focused = Focus.Shortcuts.Contains(key) ? null : Selected;
        for (var t = focused is { IsDestroyed: false } s ? s.Transform : null; t is not null && !_keyData.Used; t = t.Parent)
        {
            Execute<IKeyDownHandler>(t.SceneObject, _keyData, static (h, d) => h.OnKeyDown(d));
        }
        if (!_keyData.Used) UnhandledKey?.Invoke(_keyData);
        // A screen's own use of the arrows (a list's selection) comes before moving the focus.
        if (!_keyData.Used && Focus.OnKey(_keyData)) _keyData.Use();
    }

    private void FlushText()
    {
        if (_text.Length == 0) return;
        var text = _text.ToString();
        _text.Clear();
        var target = Selected is { IsDestroyed: false } s ? FindHandler<ITextInputHandler>(s) : null;
        if (target is not null) Execute<ITextInputHandler>(target, text, static (h, d) => h.OnTextInput(d));
        else UnhandledText?.Invoke(text);
    }

    /// <summary>The nearest object from <paramref name="start"/> upward with a live component of type T.</summary>
    public static SceneObject? FindHandler<T>(SceneObject? start) where T : class
    {
        for (var t = start?.Transform; t is not null; t = t.Parent)
        {
            var comps = t.SceneObject.Components;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is T && comps[i].Live) return t.SceneObject;
            }
        }
        return null;
    }

    private void Execute<T>(SceneObject obj, Action<T> call) where T : class
    {
        var comps = obj.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is T h && comps[i].Live) Guard(comps[i], () => call(h));
        }
    }

    private void Execute<T>(SceneObject obj, PointerEventData data, Action<T, PointerEventData> call) where T : class
        => Send(obj, data, call);

    private void Execute<T>(SceneObject obj, KeyEventData data, Action<T, KeyEventData> call) where T : class
        => Send(obj, data, call);

    private void Execute<T>(SceneObject obj, string data, Action<T, string> call) where T : class
        => Send(obj, data, call);

    private void Execute<T>(SceneObject obj, IReadOnlyList<string> data, Action<T, IReadOnlyList<string>> call) where T : class
        => Send(obj, data, call);

    private void Send<T, TData>(SceneObject obj, TData data, Action<T, TData> call) where T : class
    {
        var comps = obj.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (i < comps.Count && comps[i] is T h && comps[i].Live)
            {
                try
                {
                    call(h, data);
                }
                catch (Exception ex)
                {
                    _loop.Log.LogError($"{typeof(T).Name} of {comps[i].GetType().Name} on '{obj.Path}' failed: {ex}");
                }
            }
        }
    }

    private void Guard(SceneComponent c, Action a)
    {
        try
        {
            a();
        }
        catch (Exception ex)
        {
            _loop.Log.LogError($"Event handler of {c.GetType().Name} failed: {ex}");
        }
    }

    private sealed class ButtonState(PointerButton button)
    {
        public readonly PointerButton Button = button;
        public readonly PointerEventData Data = new() { Button = button };
        public bool Down;
        public bool Dragging;
        public bool EligibleForClick;
        public SceneObject? PressTarget;
        public SceneObject? DragTarget;
    }
}
