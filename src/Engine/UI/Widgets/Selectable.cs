using System.Numerics;

namespace Brigade.Engine;

/// <summary>
/// What every control shares: interactable or not, hover and press tracking, and the state look of
/// its target graphic (tint fades and sprite swaps). Canvas groups that turn interaction off disable it too.
/// </summary>
public abstract class Selectable : SceneComponent, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    Sprite? _normalSprite;
    Color _baseColor = Color.White;
    bool _captured;
    Color _shownTint = Color.White;
    Color _fromTint = Color.White;
    float _fade = 1;
    ControlState _shown = ControlState.Normal;

    /// <summary>The graphic that shows the state (a button's face).</summary>
    public Image? TargetGraphic { get; set; }

    public ControlLook Look { get; set; } = new();

    public bool Interactable { get; set; } = true;

    public bool IsHovered { get; private set; }

    public bool IsPressed { get; private set; }

    /// <summary>Interactable and not switched off by a canvas group above.</summary>
    public bool IsInteractable => Interactable && CanvasGroup.AllowsInteraction(SceneObject);

    public ControlState State => !IsInteractable ? ControlState.Disabled
        : IsPressed ? ControlState.Pressed
        : IsHovered ? ControlState.Highlighted
        : ControlState.Normal;

    /// <summary>Called when the look changes state (for content that moves when pressed).</summary>
    protected virtual void OnStateChanged(ControlState state)
    {
    }

    protected override void Start() => ApplyState(true);

    protected override void Update() => ApplyState(false);

    protected override void OnDisable()
    {
        IsHovered = false;
        IsPressed = false;
        ApplyState(true);
    }

    void Capture()
    {
        if (_captured || TargetGraphic is null)
            return;
        _captured = true;
        _normalSprite = TargetGraphic.Sprite;
        _baseColor = TargetGraphic.Color;
    }

    /// <summary>Sets the graphic's resting sprite and colour (the state look is applied on top).</summary>
    public void SetNormalLook(Sprite? sprite, Color color)
    {
        _captured = true;
        _normalSprite = sprite;
        _baseColor = color;
        ApplyState(true);
    }

    void ApplyState(bool instant)
    {
        Capture();
        var state = State;
        if (state != _shown)
        {
            _fromTint = _shownTint;
            _fade = 0;
            _shown = state;
            OnStateChanged(state);
        }
        var target = Look.TintOf(state);
        if (instant || Look.FadeSeconds <= 0)
            _fade = 1;
        else if (_fade < 1)
            _fade = Math.Min(1, _fade + SceneObject.EngineLoop.Clock.UnscaledDeltaTime / Look.FadeSeconds);
        _shownTint = Color.Lerp(_fromTint, target, _fade);
        if (TargetGraphic is null)
            return;
        TargetGraphic.Sprite = Look.SpriteOf(state, _normalSprite);
        var c = _baseColor;
        // Tints above 1 brighten; colours stay within 0..1.
        TargetGraphic.Color = new Color(Math.Min(1, c.R * _shownTint.R), Math.Min(1, c.G * _shownTint.G), Math.Min(1, c.B * _shownTint.B), c.A * _shownTint.A);
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        IsHovered = true;
        if (IsInteractable && this is Button)
            WidgetSounds.Play(SceneObject.EngineLoop, WidgetSounds.Hover);
    }

    public virtual void OnPointerExit(PointerEventData eventData) => IsHovered = false;

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left && IsInteractable)
            IsPressed = true;
    }

    public virtual void OnPointerUp(PointerEventData eventData) => IsPressed = false;

    /// <summary>The pointer's position in this object's local units.</summary>
    protected Vector2 LocalPoint(PointerEventData eventData) => Transform.InverseTransformPoint(eventData.WorldPosition);
}
