namespace Brigade.Engine;

/// <summary>A list of listeners a control calls (a button's click). A failing listener does not stop the others.</summary>
public sealed class UIEvent : IInstantiateRemap
{
    /// <summary>A copied control gets its own listener list; listeners bound inside the copied tree follow the copy.</summary>
    public object CopyForInstantiate(Func<object?, object?> remap)
    {
        var copy = new UIEvent();
        foreach (var l in _listeners)
            copy._listeners.Add((Action)(remap(l) ?? l));
        return copy;
    }

    readonly List<Action> _listeners = [];

    public void AddListener(Action listener) => _listeners.Add(listener);

    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public int ListenerCount => _listeners.Count;

    public void Invoke()
    {
        foreach (var l in _listeners.ToArray())
        {
            try
            {
                l();
            }
            catch (Exception e)
            {
                EngineLoop.Current?.Log.LogError($"A control's listener failed: {e}");
            }
        }
    }
}
