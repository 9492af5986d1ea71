using System.Numerics;

namespace Brigade.Engine;

/// <summary>
/// A viewport over larger content, scrolled by the wheel or by dragging, with a little inertia after
/// a drag. The content never scrolls past its ends. The viewport (this object's rectangle) clips its
/// children; the content hangs from the viewport's top-left corner and is moved by the offset.
/// </summary>
public sealed class ScrollView : SceneComponent, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    Vector2 _offset;
    Vector2 _velocity;
    bool _dragging;

    /// <summary>The scrolled object; its rectangle's size is the content size.</summary>
    public Transform? Content { get; set; }

    public bool Vertical { get; set; } = true;

    public bool Horizontal { get; set; }

    /// <summary>Reference pixels scrolled per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 90;

    /// <summary>Whether the content keeps gliding after a drag is let go.</summary>
    public bool Inertia { get; set; } = true;

    /// <summary>How fast the inertia after a drag dies away (per second, 0..1 of the speed kept).</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>A scroll bar thumb: sized to the visible share and moved along the right edge.</summary>
    public Transform? VerticalThumb { get; set; }

    public UIEvent<Vector2> OnValueChanged { get; } = new();

    /// <summary>How far the content is scrolled, in reference pixels right and down from its start.</summary>
    public Vector2 Offset
    {
        get => _offset;
        set => SetOffset(value);
    }

    public Vector2 ViewportSize => Transform.Size;

    public Vector2 ContentSize => Content?.Size ?? Vector2.Zero;

    /// <summary>Largest offset on each axis (0 when the content fits).</summary>
    public Vector2 MaxOffset => Vector2.Max(Vector2.Zero, ContentSize - ViewportSize);

    /// <summary>1 at the top, 0 at the bottom (1 when everything fits).</summary>
    public float VerticalNormalizedPosition
    {
        get => MaxOffset.Y <= 0 ? 1 : 1 - _offset.Y / MaxOffset.Y;
        set => Offset = _offset with { Y = (1 - Math.Clamp(value, 0, 1)) * MaxOffset.Y };
    }

    /// <summary>0 at the left, 1 at the right.</summary>
    public float HorizontalNormalizedPosition
    {
        get => MaxOffset.X <= 0 ? 0 : _offset.X / MaxOffset.X;
        set => Offset = _offset with { X = Math.Clamp(value, 0, 1) * MaxOffset.X };
    }

    void SetOffset(Vector2 value)
    {
        var max = MaxOffset;
        var clamped = new Vector2(
            Horizontal ? Math.Clamp(float.IsNaN(value.X) ? 0 : value.X, 0, max.X) : 0,
            Vertical ? Math.Clamp(float.IsNaN(value.Y) ? 0 : value.Y, 0, max.Y) : 0);
        bool changed = clamped != _offset;
        _offset = clamped;
        Place();
        if (changed)
            OnValueChanged.Invoke(_offset);
    }

    /// <summary>Scrolls so a child of the content (its rectangle) is fully visible.</summary>
    public void ScrollTo(Transform child)
    {
        if (Content is null)
            return;
        var r = child.LocalRect;
        var top = Content.InverseTransformPoint(child.TransformPoint(new Vector2(r.X, r.Y + r.Height)));
        var bottom = Content.InverseTransformPoint(child.TransformPoint(new Vector2(r.X, r.Y)));
        // Content space: y up from the content's pivot; offsets count down from its top edge.
        var cr = Content.LocalRect;
        float fromTopTop = cr.Y + cr.Height - top.Y, fromTopBottom = cr.Y + cr.Height - bottom.Y;
        float y = _offset.Y;
        if (fromTopTop < y)
            y = fromTopTop;
        else if (fromTopBottom > y + ViewportSize.Y)
            y = fromTopBottom - ViewportSize.Y;
        Offset = _offset with { Y = y };
    }

    void Place()
    {
        if (Content is null)
            return;
        var view = Transform.LocalRect;
        var c = Content;
        // The content's top-left corner sits at the viewport's top-left, moved by the offset.
        var pivotFromTopLeft = new Vector2(c.Size.X * c.Pivot.X, -c.Size.Y * (1 - c.Pivot.Y));
        var topLeft = new Vector2(view.X, view.Y + view.Height);
        var pos = topLeft + pivotFromTopLeft + new Vector2(-_offset.X, _offset.Y);
        c.LocalPosition = new Vector3(pos, c.LocalPosition.Z);
        PlaceThumb();
    }

    void PlaceThumb()
    {
        if (VerticalThumb is null)
            return;
        var view = Transform.LocalRect;
        float content = Math.Max(ContentSize.Y, 1);
        bool scrollable = MaxOffset.Y > 0.5f;
        VerticalThumb.SceneObject.SetActive(scrollable);
        if (!scrollable)
            return;
        float share = Math.Clamp(view.Height / content, 0.08f, 1);
        float h = view.Height * share;
        float travel = view.Height - h;
        float t = MaxOffset.Y <= 0 ? 0 : _offset.Y / MaxOffset.Y;
        VerticalThumb.Size = VerticalThumb.Size with { Y = h };
        VerticalThumb.Pivot = new Vector2(1, 1);
        var p = VerticalThumb.LocalPosition;
        VerticalThumb.LocalPosition = p with { X = view.X + view.Width - 4, Y = view.Y + view.Height - t * travel };
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        _dragging = true;
        _velocity = Vector2.Zero;
    }

    public void OnDrag(PointerEventData eventData)
    {
        var delta = LocalDelta(eventData.Delta);
        // Dragging the content up scrolls down.
        var before = _offset;
        Offset = _offset + new Vector2(-delta.X, delta.Y);
        float dt = Math.Max(SceneObject.EngineLoop.Clock.UnscaledDeltaTime, 1e-3f);
        var moved = (_offset - before) / dt;
        _velocity = Vector2.Lerp(_velocity, moved, 0.5f);
    }

    public void OnEndDrag(PointerEventData eventData) => _dragging = false;

    public void OnScroll(PointerEventData eventData)
    {
        // Content that fits cannot scroll: the wheel is left to the list around this one.
        if (Vertical ? MaxOffset.Y <= 0 : MaxOffset.X <= 0)
            return;
        eventData.Use();
        _velocity = Vector2.Zero;
        var d = eventData.ScrollDelta;
        if (Vertical)
            Offset = _offset with { Y = _offset.Y - d.Y * ScrollSensitivity };
        else
            Offset = _offset with { X = _offset.X - (d.Y + d.X) * ScrollSensitivity };
    }

    /// <summary>A screen-pixel movement in this object's local units (y up).</summary>
    Vector2 LocalDelta(Vector2 screenDelta)
    {
        var camera = SceneObject.EngineLoop.Camera;
        var a = Transform.InverseTransformPoint(camera.ScreenToWorld(Vector2.Zero));
        var b = Transform.InverseTransformPoint(camera.ScreenToWorld(screenDelta));
        return b - a;
    }

    protected override void Start() => Place();

    protected override void LateUpdate()
    {
        if (!_dragging && Inertia && _velocity.LengthSquared() > 1)
        {
            float dt = SceneObject.EngineLoop.Clock.UnscaledDeltaTime;
            Offset = _offset + _velocity * dt;
            _velocity *= MathF.Pow(DecelerationRate, dt);
            if (_offset.Y <= 0 || _offset.Y >= MaxOffset.Y)
                _velocity.Y = 0;
        }
        else if (!_dragging)
        {
            _velocity = Vector2.Zero;
        }
        // The content may have grown or shrunk (a chat line added): keep the offset in range.
        SetOffset(_offset);
    }
}
