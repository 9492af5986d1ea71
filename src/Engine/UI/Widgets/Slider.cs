namespace Brigade.Engine;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> picked by pressing or dragging
/// along the object's width, or with the arrow keys while focused. The fill image is filled to
/// the value and the handle sits at its end.
/// </summary>
public sealed class Slider : Selectable, IBeginDragHandler, IDragHandler, IKeyDownHandler, ISelectHandler
{
    float _value;

    public UIEvent<float> OnValueChanged { get; } = new();

    public float MinValue { get; set; }

    public float MaxValue { get; set; } = 1;

    public bool WholeNumbers { get; set; }

    /// <summary>
    /// Shows the value: a sliced image is stretched from the left edge to the value (its rounded ends
    /// stay round); any other image is filled horizontally.
    /// </summary>
    public Image? Fill { get; set; }

    /// <summary>Moved along the width to the value (local x relative to the slider's centre).</summary>
    public Transform? Handle { get; set; }

    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    public float NormalizedValue
    {
        get => MaxValue > MinValue ? (_value - MinValue) / (MaxValue - MinValue) : 0;
        set => Value = MinValue + (MaxValue - MinValue) * Math.Clamp(value, 0, 1);
    }

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    void Set(float value, bool notify)
    {
        if (float.IsNaN(value))
            return;
        float lo = Math.Min(MinValue, MaxValue), hi = Math.Max(MinValue, MaxValue);
        value = Math.Clamp(value, lo, hi);
        if (WholeNumbers)
            value = MathF.Round(value);
        if (value == _value)
            return;
        _value = value;
        if (notify)
            OnValueChanged.Invoke(value);
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (eventData.Button == PointerButton.Left && IsInteractable)
            SetFromPointer(eventData);
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left && IsInteractable)
            SetFromPointer(eventData);
    }

    void SetFromPointer(PointerEventData eventData)
    {
        var r = Transform.LocalRect;
        if (r.Width <= 0)
            return;
        NormalizedValue = (LocalPoint(eventData).X - r.X) / r.Width;
    }

    public void OnSelect()
    {
    }

    public void OnKeyDown(KeyEventData eventData)
    {
        if (!IsInteractable || eventData.Key is not (Key.Left or Key.Right))
            return;
        eventData.Use();
        float step = WholeNumbers ? 1 : (MaxValue - MinValue) / 20;
        Value += eventData.Key == Key.Right ? step : -step;
    }

    protected override void LateUpdate()
    {
        float t = NormalizedValue;
        if (Fill is { Type: ImageType.Sliced })
        {
            var r = Transform.LocalRect;
            var ft = Fill.Transform;
            float h = ft.Size.Y;
            ft.Pivot = ft.Pivot with { X = 0 };
            ft.LocalPosition = ft.LocalPosition with { X = r.X };
            ft.Size = new System.Numerics.Vector2(Math.Max(h, r.Width * t), h);
            Fill.SceneObject.SetActive(t > 0.001f);
        }
        else if (Fill is not null)
        {
            Fill.Type = ImageType.Filled;
            Fill.FillMethod = FillMethod.Horizontal;
            Fill.FillAmount = t;
        }
        if (Handle is not null)
        {
            var r = Transform.LocalRect;
            var p = Handle.LocalPosition;
            Handle.LocalPosition = p with { X = r.X + r.Width * t };
        }
    }
}
