/*
 * Builds a timeline on a pooled TweenCore. Append and Join go through Insert, which picks the
 * start time, and Adopt, which makes the tween a child and moves Cursor, the end of the timeline,
 * forward. The building calls return the handle for chaining and change nothing once the core is
 * over or reused.
 */
namespace Brigade.Engine;

/// <summary>Handle of a sequence: tweens one after another, joined tweens alongside, intervals and callbacks.</summary>
public readonly struct Sequence : IRoutineWait
{
    private readonly TweenCore? _core;
    private readonly int _version;

    internal Sequence(TweenCore core)
    {
        _core = core;
        _version = core.Version;
    }

    private TweenCore? Core => _core is not null && _core.Version == _version && _core.Active ? _core : null;

    public bool IsActive => Core is not null;

    bool IRoutineWait.KeepWaiting => IsActive;

    public float Duration => Core is { } c ? (float)c.EndTime : 0f;

    /// <summary>
    /// Passes on the stored version, not the core's current one, so a stale sequence handle stays
    /// stale as a Tween.
    /// </summary>
    public static implicit operator Tween(Sequence s) => s._core is null ? default : new Tween(s._core, s._version);

    /// <summary>Adds the tween after everything added so far.</summary>
    public Sequence Append(Tween tween) => Insert(tween, join: false);

    /// <summary>Adds the tween to start together with the one appended last.</summary>
    public Sequence Join(Tween tween) => Insert(tween, join: true);

    public Sequence AppendInterval(float seconds)
    {
        if (Core is { } c) c.Cursor += Math.Max(0f, seconds);
        return this;
    }

    public Sequence AppendCallback(Action callback)
    {
        if (Core is not { } c) return this;
        var call = EngineLoop.Require().Tweens.Rent(TweenKind.Callback, 0);
        // The callback has no length, so Cursor stays put and the next appended tween starts at
        // the same moment.
        call.OnComplete = callback;
        Adopt(c, call, c.Cursor);
        return this;
    }

    public Sequence OnComplete(Action action)
    {
        if (Core is { } c) c.OnComplete += action;
        return this;
    }

    public Sequence SetDelay(float seconds)
    {
        if (Core is { Begun: false } c) c.Delay = Math.Max(0f, seconds);
        return this;
    }

    public void Kill(bool complete = false) => Core?.Kill(complete);

    private Sequence Insert(Tween tween, bool join)
    {
        if (Core is not { } c) return this;
        var child = tween.Core;
        if (child is null || !child.Active || child.Parent is not null || ReferenceEquals(child, c) || child.Begun) return this;
        // After a 0.5 s tween and a 0.2 s interval, Append starts at 0.7; a Join after that also
        // starts at 0.7.
        var start = join ? c.LastStart : c.Cursor;
        c.LastStart = start;
        Adopt(c, child, start);
        return this;
    }

    private static void Adopt(TweenCore sequence, TweenCore child, double start)
    {
        child.Parent = sequence;
        child.SeqStart = start;
        child.Elapsed = 0;
        sequence.Children.Add(child);
        // A joined tween shorter than its neighbour must not pull the end back.
        sequence.Cursor = Math.Max(sequence.Cursor, start + child.EndTime);
    }
}
