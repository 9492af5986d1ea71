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
            Panel.LocalScale = new System.Numerics.Vector3(0.92f, 0.92f, 1);
            Panel.ScaleTo(1, 0.22f).SetEase(Ease.OutBack);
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
