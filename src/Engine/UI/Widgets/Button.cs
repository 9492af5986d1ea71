using System.Numerics;

namespace Brigade.Engine;

/// <summary>
/// A push button: clicks (pointer, or Enter/Space while focused) call <see cref="OnClick"/> and play
/// the click sound. Hover, pressed and disabled looks come from <see cref="Selectable.Look"/>; the
/// content (caption, icon) sinks a little while pressed.
/// </summary>
public sealed class Button : Selectable, IPointerClickHandler, IKeyDownHandler, ISelectHandler
{
    Vector3 _contentRest;
    bool _contentKnown;

    public UIEvent OnClick { get; } = new();

    /// <summary>The sound played on a click (see <see cref="WidgetSounds"/>); null for none.</summary>
    public string? ClickSound { get; set; } = WidgetSounds.Click;

    /// <summary>Moves down by <see cref="PressedOffset"/> while pressed (the caption and icon).</summary>
    public Transform? Content { get; set; }

    public float PressedOffset { get; set; } = 3f;

    public Label? Caption { get; set; }

    /// <summary>Scale the button grows to under the pointer and shrinks to while pressed (1 for none).</summary>
    public float HoverScale { get; set; } = 1.04f;

    public float PressScale { get; set; } = 0.97f;

    Vector3 _restScale = Vector3.One;
    Vector3 _appliedScale = Vector3.One;
    bool _scaleKnown;

    public void OnSelect()
    {
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left)
            Press();
    }

    public void OnKeyDown(KeyEventData eventData)
    {
        if (eventData.Key is Key.Enter or Key.KeypadEnter or Key.Space && !eventData.IsRepeat)
        {
            eventData.Use();
            Press();
        }
    }

    /// <summary>Acts as if clicked, when interactable.</summary>
    public void Press()
    {
        if (!IsActiveAndEnabled || !IsInteractable)
            return;
        WidgetSounds.Play(SceneObject.EngineLoop, ClickSound);
        OnClick.Invoke();
    }

    protected override void Update()
    {
        base.Update();
        var t = Transform;
        // Someone else (a tween, a layout) set the scale: that is the new resting scale.
        if (!_scaleKnown || t.LocalScale != _appliedScale)
        {
            _restScale = t.LocalScale;
            _scaleKnown = true;
        }
        float target = State switch
        {
            ControlState.Highlighted => HoverScale,
            ControlState.Pressed => PressScale,
            _ => 1f,
        };
        float current = _restScale.X == 0 ? 1 : t.LocalScale.X / _restScale.X;
        float step = Math.Min(1, SceneObject.EngineLoop.Clock.UnscaledDeltaTime * 18);
        float k = Math.Abs(target - current) < 0.001f ? target : current + (target - current) * step;
        _appliedScale = new Vector3(_restScale.X * k, _restScale.Y * k, _restScale.Z);
        t.LocalScale = _appliedScale;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (_scaleKnown && Transform.LocalScale == _appliedScale)
            Transform.LocalScale = _restScale;
        _scaleKnown = false;
    }

    protected override void OnStateChanged(ControlState state)
    {
        if (Content is null)
            return;
        if (!_contentKnown)
        {
            _contentRest = Content.LocalPosition;
            _contentKnown = true;
        }
        Content.LocalPosition = state == ControlState.Pressed ? _contentRest - new Vector3(0, PressedOffset, 0) : _contentRest;
    }
}
