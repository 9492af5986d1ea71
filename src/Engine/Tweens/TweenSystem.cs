namespace Brigade.Engine;

/// <summary>
/// Runs the tweens of one loop on its frame clock. Finished tweens go back to a pool, so a steady
/// stream of tweens allocates nothing once the pool has grown to the number running at once.
/// </summary>
public sealed class TweenSystem
{
    private readonly EngineLoop _loop;
    private readonly List<TweenCore> _running = new();
    private readonly Stack<TweenCore> _pool = new();

    internal TweenSystem(EngineLoop loop) => _loop = loop;

    /// <summary>Top-level tweens and sequences still running.</summary>
    public int RunningCount
    {
        get
        {
            var n = 0;
            foreach (var t in _running)
            {
                if (t.Active && t.Parent is null) n++;
            }
            return n;
        }
    }

    public int PooledCount => _pool.Count;

    internal TweenCore Rent(TweenKind kind, float seconds)
    {
        var core = _pool.Count > 0 ? _pool.Pop() : new TweenCore();
        core.Kind = kind;
        core.Duration = Math.Max(0f, seconds);
        core.Ease = Ease.OutQuad;
        core.Active = true;
        _running.Add(core);
        return core;
    }

    internal void Tick(float deltaTime)
    {
        var n = _running.Count;
        var removed = 0;
        for (var i = 0; i < n; i++)
        {
            var core = _running[i];
            if (core.Parent is not null)
            {
                // Owned by its sequence now; the sequence recycles it.
                _running[i] = null!;
                removed++;
                continue;
            }
            if (core.Active && core.SetTime(core.Elapsed + deltaTime)) continue;
            if (core.Parent is null && !core.Active)
            {
                // Back to the pool at once, so a completion callback later in this frame can reuse it.
                Recycle(core);
                _running[i] = null!;
                removed++;
            }
        }
        if (removed > 0) _running.RemoveAll(static c => c is null);
    }

    private void Recycle(TweenCore core)
    {
        for (var i = 0; i < core.Children.Count; i++) Recycle(core.Children[i]);
        core.Reset();
        _pool.Push(core);
    }

    /// <summary>Stops the top-level tweens on a target (begun or still waiting for their delay).</summary>
    internal void KillTarget(object target, bool complete)
    {
        for (var i = 0; i < _running.Count; i++)
        {
            var core = _running[i];
            if (core is null || core.Parent is not null || !core.Active) continue;
            if (ReferenceEquals(core.TargetTransform, target) || ReferenceEquals(core.TargetGraphic, target) || ReferenceEquals(core.TargetGroup, target))
                core.Kill(complete);
        }
    }

    /// <summary>Stops every tween at once, without completion callbacks.</summary>
    public void KillAll()
    {
        foreach (var core in _running)
        {
            if (core.Parent is null) core.Kill(false);
        }
    }
}
