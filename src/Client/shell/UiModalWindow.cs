using Brigade.Engine;

/// <summary>
/// A window over the screen (made by <see cref="Ui.Window"/>): it fades in with a small pop when
/// shown. Its <see cref="StackedWindow"/> puts it in the canvas's window stack, which closes the top
/// window on Esc. <see cref="Closing"/> lets the screen's own component react or take over.
/// </summary>
public sealed class UiModalWindow : SceneComponent
{
    /// <summary>Called instead of hiding when set (a screen's CloseWindow); otherwise the window hides itself.</summary>
    public Action? CloseAction { get; set; }

    public UIEvent Closing { get; } = new();

    /// <summary>Fades the window in; set by the builder (the window root's group and its panel).</summary>
    public CanvasGroup? Fade { get; set; }

    public Transform? Panel { get; set; }

    /// <summary>The panel's size in reference pixels: a window larger than its canvas (a large interface scale) is shrunk to fit it.</summary>
    public System.Numerics.Vector2 PanelSize { get; set; }

    /// <summary>Reference pixels kept free around a window that had to shrink.</summary>
    public const float FitMargin = 24;

    double _popEnds;
    float _fitted = 1;

    /// <summary>The window's place in the stack: its default button and whether it may close now.</summary>
    public StackedWindow? Stacked { get; set; }

    protected override void OnEnable()
    {
        if (Fade is not null)
        {
            Fade.Alpha = 0;
            Fade.FadeTo(1, 0.16f).SetEase(Ease.OutQuad);
        }
        if (Panel is not null)
        {
            var fit = Fit();
            Panel.LocalScale = new System.Numerics.Vector3(0.92f * fit, 0.92f * fit, 1);
            Panel.ScaleTo(fit, 0.22f).SetEase(Ease.OutBack);
            _popEnds = Time.UnscaledNow + 0.25;
            _fitted = fit;
        }
    }

    /// <summary>The scale at which the panel fits its canvas: 1 when it fits as laid out.</summary>
    public float Fit()
    {
        if (PanelSize.X <= 0 || PanelSize.Y <= 0)
            return 1;
        for (var t = Transform.Parent; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<Canvas>() is { } canvas)
            {
                var room = canvas.ReferenceSize - new System.Numerics.Vector2(2 * FitMargin);
                return Math.Clamp(Math.Min(room.X / PanelSize.X, room.Y / PanelSize.Y), 0.3f, 1f);
            }
        }
        return 1;
    }

    // The interface scale or the window's size may change while the window is open; a scale someone else set
    // (a screen's own animation) is left alone.
    protected override void LateUpdate()
    {
        if (Panel is null || Time.UnscaledNow < _popEnds)
            return;
        var fit = Fit();
        if (fit != _fitted && Math.Abs(Panel.LocalScale.X - _fitted) < 0.001f)
        {
            Panel.LocalScale = new System.Numerics.Vector3(fit, fit, 1);
            _fitted = fit;
        }
    }

    public void Open()
    {
        SceneObject.SetActive(true);
        Transform.SetAsLastSibling();
    }

    public void Close()
    {
        Closing.Invoke();
        if (CloseAction is not null)
            CloseAction();
        else
            SceneObject.SetActive(false);
    }
}
