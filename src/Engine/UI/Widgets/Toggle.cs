namespace Brigade.Engine;

/// <summary>
/// A switch between on and off. <see cref="Graphic"/> (a check mark) shows while on; an optional
/// knob slides between two positions. In a <see cref="ToggleGroup"/> exactly one toggle is on.
/// </summary>
public sealed class Toggle : Selectable, IPointerClickHandler, IKeyDownHandler, ISelectHandler
{
    bool _isOn;
    float _shown = -1;

    public UIEvent<bool> OnValueChanged { get; } = new();

    /// <summary>Shown while on (faded in and out).</summary>
    public Graphic? Graphic { get; set; }

    /// <summary>A switch's knob: slides from <see cref="KnobOff"/> to <see cref="KnobOn"/> (local x).</summary>
    public Transform? Knob { get; set; }

    public float KnobOff { get; set; }

    public float KnobOn { get; set; }

    /// <summary>The track of a switch, tinted from <see cref="TrackOff"/> to <see cref="TrackOn"/>.</summary>
    public Image? Track { get; set; }

    public Color TrackOff { get; set; } = Color.Gray;

    public Color TrackOn { get; set; } = Color.Green;

    public ToggleGroup? Group
    {
        get;
        set
        {
            field?.Remove(this);
            field = value;
            value?.Add(this);
        }
    }

    public string? ClickSound { get; set; } = WidgetSounds.Click;

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    /// <summary>Changes the state without calling the listeners (for filling a form from data).</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    void Set(bool value, bool notify)
    {
        if (_isOn == value)
            return;
        if (!value && Group is { AllowSwitchOff: false } g && g.ActiveToggle == this)
            return;
        _isOn = value;
        if (value)
            Group?.NotifyOn(this);
        if (notify)
            OnValueChanged.Invoke(value);
    }

    public void OnSelect()
    {
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left)
            Flip();
    }

    public void OnKeyDown(KeyEventData eventData)
    {
        if (eventData.Key is Key.Space or Key.Enter or Key.KeypadEnter && !eventData.IsRepeat)
        {
            eventData.Use();
            Flip();
        }
    }

    void Flip()
    {
        if (!IsActiveAndEnabled || !IsInteractable)
            return;
        WidgetSounds.Play(SceneObject.EngineLoop, ClickSound);
        IsOn = !IsOn;
    }

    protected override void Update()
    {
        base.Update();
        float target = _isOn ? 1 : 0;
        float dt = SceneObject.EngineLoop.Clock.UnscaledDeltaTime;
        _shown = _shown < 0 ? target : MoveTowards(_shown, target, dt / 0.12f);
        float eased = _shown * _shown * (3 - 2 * _shown);
        if (Graphic is not null)
            Graphic.Color = Graphic.Color.WithAlpha(eased);
        if (Knob is not null)
        {
            var p = Knob.LocalPosition;
            Knob.LocalPosition = p with { X = KnobOff + (KnobOn - KnobOff) * eased };
        }
        if (Track is not null)
            Track.Color = Color.Lerp(TrackOff, TrackOn, eased);
    }

    static float MoveTowards(float from, float to, float step) =>
        from < to ? Math.Min(to, from + step) : Math.Max(to, from - step);

    protected override void OnDestroy() => Group = null;
}
