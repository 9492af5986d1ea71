namespace Brigade.Engine;

/// <summary>
/// Handle of a running tween. Tweens read their start value when they begin, end an older tween on the same
/// property of the same target, and die with their target. A handle of a finished tween does nothing.
/// </summary>
public readonly struct Tween : IRoutineWait
{
    private readonly TweenCore? _core;
    private readonly int _version;

    internal Tween(TweenCore core) : this(core, core.Version)
    {
    }

    internal Tween(TweenCore core, int version)
    {
        _core = core;
        _version = version;
    }

    internal TweenCore? Core => _core is not null && _core.Version == _version ? _core : null;

    public bool IsActive => Core is { Active: true };

    /// <summary>A routine that yields the tween resumes once it is over.</summary>
    bool IRoutineWait.KeepWaiting => IsActive;

    public float Duration => Core is { } c ? (float)c.EndTime : 0f;

    /// <summary>Called once when the tween reaches its end (not when it is killed).</summary>
    public Tween OnComplete(Action action)
    {
        if (Core is { Active: true } c) c.OnComplete += action;
        return this;
    }

    public Tween SetEase(Ease ease)
    {
        if (Core is { } c) c.Ease = ease;
        return this;
    }

    public Tween SetDelay(float seconds)
    {
        if (Core is { Begun: false } c && c.Parent is null) c.Delay = Math.Max(0f, seconds);
        return this;
    }

    /// <summary>Plays the tween this many more times from its start value (-1: until killed).</summary>
    public Tween SetLoops(int loops)
    {
        if (Core is { } c && c.Kind != TweenKind.Sequence) c.LoopsLeft = loops < 0 ? -1 : Math.Max(0, loops - 1);
        return this;
    }

    /// <summary>Stops the tween where it is; with <paramref name="complete"/> it jumps to its end and completes.</summary>
    public void Kill(bool complete = false) => Core?.Kill(complete);

    public void Complete() => Kill(complete: true);

    /// <summary>Something a routine can yield to wait until the tween is over.</summary>
    public WaitUntil WaitForCompletion()
    {
        var self = this;
        return new WaitUntil(() => !self.IsActive);
    }
}
