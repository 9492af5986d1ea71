namespace Brigade.Engine;

/// <summary>
/// Receives key presses (and auto-repeats) routed from the focused object upward; a handler that acts
/// on the key calls <see cref="KeyEventData.Use"/> so nobody else does.
/// </summary>
public interface IKeyDownHandler
{
    void OnKeyDown(KeyEventData eventData);
}
