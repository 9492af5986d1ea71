namespace Brigade.Engine;

/// <summary>A list of listeners called with a value (a toggle's state, a slider's value, a field's text).</summary>
public sealed class UIEvent<T>
{
    readonly List<Action<T>> _listeners = [];

    public void AddListener(Action<T> listener) => _listeners.Add(listener);

    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public int ListenerCount => _listeners.Count;

    public void Invoke(T value)
    {
        foreach (var l in _listeners.ToArray())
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
