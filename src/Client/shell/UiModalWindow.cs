using Brigade.Engine;

/// <summary>
/// A window over the screen (made by <see cref="Ui.Window"/>): Esc closes the topmost open one, its
/// close button too. <see cref="Closing"/> lets the screen's own component react or take over.
/// </summary>
public sealed class UiModalWindow : SceneComponent
{
    int _openedFrame;

    /// <summary>Called instead of hiding when set (a screen's CloseWindow); otherwise the window hides itself.</summary>
    public Action? CloseAction { get; set; }

    public UIEvent Closing { get; } = new();

    protected override void OnEnable()
    {
        _openedFrame = EngineLoop.Require().Clock.FrameCount;
        EngineLoop.Require().Events.UnhandledKey += OnUnhandledKey;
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
