/*
 * Keeps pending calls in an array that Schedule appends to and Tick runs through once. Cancelling,
 * or firing a one-time call, only clears the entry's Owner; Compact removes such entries at the
 * end of Tick, so indexes hold still while actions run and call back into Schedule or Cancel.
 */
namespace Brigade.Engine;

/// <summary>
/// Delayed calls keyed by component and method name. They run on the frame clock after routines;
/// entries live in one list of structs, so a steady stream of repeating calls does not allocate.
/// </summary>
internal sealed class DelayedCallScheduler
{
    private readonly EngineLoop _loop;
    private Entry[] _entries = new Entry[16];
    /// <summary>
    /// Slots in use, including cleared ones until the next Compact.
    /// </summary>
    private int _count;
    private int _cancelled;

    public DelayedCallScheduler(EngineLoop loop) => _loop = loop;

    private struct Entry
    {
        public SceneComponent? Owner;
        public string Name;
        public Action Action;
        public double Due;
        public float Rate; // negative: once
    }

    public void Schedule(SceneComponent owner, string methodName, float delay, float rate)
    {
        ArgumentNullException.ThrowIfNull(methodName);
        if (owner.IsDestroyed) return;
        var action = owner.ResolveInvokeTarget(methodName);
        if (action is null)
        {
            _loop.Log.LogError($"{owner.GetType().Name} has no parameterless method '{methodName}' to invoke.");
            return;
        }
        if (_count == _entries.Length) Array.Resize(ref _entries, _entries.Length * 2);
        _entries[_count++] = new Entry
        {
            Owner = owner,
            Name = methodName,
            Action = action,
            Due = _loop.Clock.NowPrecise + Math.Max(0f, delay),
            Rate = rate,
        };
    }

    /// <summary>
    /// A null method name cancels all of the owner's calls. Cleared entries no longer match, so
    /// none is counted twice.
    /// </summary>
    public void Cancel(SceneComponent owner, string? methodName)
    {
        for (var i = 0; i < _count; i++)
        {
            ref var e = ref _entries[i];
            if (ReferenceEquals(e.Owner, owner) && (methodName is null || e.Name == methodName))
            {
                e.Owner = null;
                _cancelled++;
            }
        }
    }

    public bool IsPending(SceneComponent owner, string? methodName)
    {
        for (var i = 0; i < _count; i++)
        {
            ref var e = ref _entries[i];
            if (ReferenceEquals(e.Owner, owner) && (methodName is null || e.Name == methodName)) return true;
        }
        return false;
    }

    public void Tick()
    {
        var now = _loop.Clock.NowPrecise + 1e-6;
        // Calls added by an action land past n and wait for the next Tick, even with no delay.
        var n = _count;
        for (var i = 0; i < n; i++)
        {
            if (_entries[i].Owner is null || _entries[i].Due > now) continue;
            var owner = _entries[i].Owner!;
            // Entries are indexed afresh rather than held by ref, because an action that schedules
            // may replace the array.
            var action = _entries[i].Action;
            if (_entries[i].Rate < 0)
            {
                // Cleared before the action runs, so IsPending no longer reports it and the action
                // can schedule itself again.
                _entries[i].Owner = null;
                _cancelled++;
            }
            else
            {
                // A repeating call fires at most once per frame; a long frame delays the rest rather than bunching them.
                var rate = _entries[i].Rate;
                // Counts from the due time, not from now: due at 1.0 with rate 0.5, a call reached
                // at 2.2 becomes due at 1.5 and fires again next frame. A zero rate fires every
                // Tick.
                var next = _entries[i].Due + rate;
                _entries[i].Due = rate <= 0 ? _loop.Clock.NowPrecise : next;
            }
            try
            {
                action();
            }
            catch (Exception ex)
            {
                _loop.Log.LogError($"Delayed call {owner.GetType().Name}.{_entries[i].Name} failed: {ex}");
            }
        }
        if (_cancelled > 0) Compact();
    }

    private void Compact()
    {
        var w = 0;
        for (var i = 0; i < _count; i++)
        {
            if (_entries[i].Owner is not null) _entries[w++] = _entries[i];
        }
        // Clears the vacated tail so the array doesn't keep finished owners and delegates alive.
        Array.Clear(_entries, w, _count - w);
        _count = w;
        _cancelled = 0;
    }
}
