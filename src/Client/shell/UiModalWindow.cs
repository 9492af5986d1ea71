using Brigade.Engine;

/// <summary>
/// A window over the screen (made by <see cref="Ui.Window"/>): it fades in with a small pop when
/// shown; Esc closes the topmost open one, its close button too. <see cref="Closing"/> lets the
/// screen's own component react or take over.
/// </summary>
public sealed class UiModalWindow : SceneComponent
{
    int _openedFrame;

    /// <summary>Called instead of hiding when set (a screen's CloseWindow); otherwise the window hides itself.</summary>
    public Action? CloseAction { get; set; }

    public UIEvent Closing { get; } = new();

    /// <summary>Fades the window in; set by the builder (the window root's group and its panel).</summary>
    public CanvasGroup? Fade { get; set; }

    public Transform? Panel { get; set; }

    protected override void OnEnable()
    {
        _openedFrame = EngineLoop.Require().Clock.FrameCount;
        EngineLoop.Require().Events.UnhandledKey += OnUnhandledKey;
        if (Fade is not null)
        {
            Fade.Alpha = 0;
            Fade.FadeTo(1, 0.16f).SetEase(Ease.OutQuad);
        }
        if (Panel is not null)
        {
            Panel.LocalScale = new System.Numerics.Vector3(0.92f, 0.92f, 1);
            Panel.ScaleTo(1, 0.22f).SetEase(Ease.OutBack);
        }
    }

    protected override void OnDisable() => EngineLoop.Require().Events.UnhandledKey -= OnUnhandledKey;

    void OnUnhandledKey(KeyEventData e)
    {
        if (e.Key != Key.Escape || e.Used || e.IsRepeat || !IsTopmost())
            return;
        e.Use();
        Close();
    }

    bool IsTopmost()
    {
        foreach (var other in FindObjectsOfType<UiModalWindow>(includeInactive: false))
        {
            if (other == this || !other.IsActiveAndEnabled)
                continue;
            if (other._openedFrame > _openedFrame
                || other._openedFrame == _openedFrame && other.Transform.GetSiblingIndex() > Transform.GetSiblingIndex())
                return false;
        }
        return true;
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
