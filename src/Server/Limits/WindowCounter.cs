namespace Brigade.Server.Limits;

/// <summary>
/// Counts events per key within a sliding window of time, in memory. The table is bounded: keys whose
/// events have all aged out are swept, and when a flood of distinct keys still fills it, it starts afresh.
/// </summary>
public sealed class WindowCounter
{
    private readonly Dictionary<string, Queue<long>> _events = new(StringComparer.Ordinal);
    private readonly Lock _lock = new();
    private readonly TimeProvider _clock;
    private readonly long _window;
    private readonly int _maxKeys;

    public WindowCounter(int limit, TimeSpan window, TimeProvider clock, int maxKeys = 200_000)
    {
        Limit = limit;
        _window = Math.Max(1, (long)window.TotalMilliseconds);
        _clock = clock;
        _maxKeys = maxKeys;
    }

    public int Limit { get; }

    private long Now => _clock.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>Events of the key within the window.</summary>
    public int Count(string key)
    {
        lock (_lock)
            return _events.TryGetValue(key, out var q) ? Prune(q, Now) : 0;
    }

    /// <summary>True when the key has reached the limit within the window.</summary>
    public bool IsFull(string key) => Count(key) >= Limit;

    public void Add(string key)
    {
        lock (_lock)
            Queue(key).Enqueue(Now);
    }

    /// <summary>Counts the event unless the key is at the limit; false, with nothing counted, when it is.</summary>
    public bool TryAdd(string key)
    {
        lock (_lock)
        {
            var q = Queue(key);
            var now = Now;
            if (Prune(q, now) >= Limit)
                return false;
            q.Enqueue(now);
            return true;
        }
    }

    private Queue<long> Queue(string key)
    {
        if (_events.TryGetValue(key, out var q))
            return q;
        if (_events.Count >= _maxKeys)
            Sweep();
        q = new Queue<long>();
        _events[key] = q;
        return q;
    }

    private int Prune(Queue<long> q, long now)
    {
        while (q.Count > 0 && now - q.Peek() >= _window)
            q.Dequeue();
        return q.Count;
    }

    private void Sweep()
    {
        var now = Now;
        foreach (var (key, q) in _events.ToList())
            if (Prune(q, now) == 0)
                _events.Remove(key);
        if (_events.Count >= _maxKeys)
            _events.Clear();
    }
}
