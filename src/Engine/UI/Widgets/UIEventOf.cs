namespace Brigade.Engine;

/// <summary>A list of listeners called with a value (a toggle's state, a slider's value, a field's text).</summary>
public sealed class UIEvent<T> : IInstantiateRemap
{
    /// <summary>A copied control gets its own listener list; listeners bound inside the copied tree follow the copy.</summary>
    public object CopyForInstantiate(Func<object?, object?> remap)
    {
        var copy = new UIEvent<T>();
        foreach (var l in _listeners)
            copy._listeners.Add((Action<T>)(remap(l) ?? l));
        return copy;
    }

    readonly List<Action<T>> _listeners = [];

    // The listeners as they were at the last change: a listener may add or remove listeners while it runs,
    // and a value that changes every frame (a scroll offset) calls them without copying the list each time.
    Action<T>[]? _snapshot;

    public void AddListener(Action<T> listener)
    {
        _listeners.Add(listener);
        _snapshot = null;
    }

    public void RemoveListener(Action<T> listener)
    {
        _listeners.Remove(listener);
        _snapshot = null;
    }

    public void RemoveAllListeners()
    {
        _listeners.Clear();
        _snapshot = null;
    }

    public int ListenerCount => _listeners.Count;

    public void Invoke(T value)
    {
        foreach (var l in _snapshot ??= _listeners.ToArray())
        {
            try
            {
                l(value);
            }
            catch (Exception e)
            {
                EngineLoop.Current?.Log.LogError($"A control's listener failed: {e}");
            }
        }
    }
}
