namespace Brigade.Engine;

/// <summary>
/// Makes an object a window of its canvas's <see cref="WindowStack"/>: it joins the stack while active and
/// leaves it when hidden or destroyed. Esc asks <see cref="CanClose"/> first, so a window with unsaved
/// changes can keep itself open (and ask the player); Enter presses <see cref="DefaultButton"/>.
/// </summary>
public sealed class StackedWindow : SceneComponent
{
    WindowStack? _stack;

    /// <summary>Asked before Esc or <see cref="RequestClose"/> closes the window; false keeps it open.</summary>
    public Func<bool>? CanClose { get; set; }

    /// <summary>How the window closes (a screen's CloseWindow); by default it hides itself.</summary>
    public Action? CloseAction { get; set; }

    /// <summary>The button Enter presses while this window is on top.</summary>
    public Button? DefaultButton { get; set; }

    /// <summary>Whether the stack's dimmer goes under this window when it is the top one.</summary>
    public bool Dims { get; set; } = true;

    public bool IsTop => _stack is not null && ReferenceEquals(_stack.Top, this);

    protected override void OnEnable()
    {
        _stack = WindowStack.Of(SceneObject);
        _stack.Register(this);
    }

    protected override void OnDisable()
    {
        _stack?.Unregister(this);
        _stack = null;
    }

    protected override void OnDestroy()
    {
        _stack?.Unregister(this);
        _stack = null;
    }

    /// <summary>Closes the window unless <see cref="CanClose"/> says no.</summary>
    public void RequestClose()
    {
        if (CanClose is { } ask && !ask())
            return;
        Close();
    }

    /// <summary>Closes the window without asking.</summary>
    public void Close()
    {
        if (CloseAction is not null)
            CloseAction();
        else
            SceneObject.SetActive(false);
    }
}
