using System.Collections;

namespace Brigade.Engine;

/// <summary>
/// A running frame routine: a stack of iterators, innermost on top. Yield it from another routine to wait
/// until it ends. A stopped routine disposes every iterator on its stack, so their finally blocks run.
/// </summary>
public sealed class Routine : IRoutineWait
{
    private readonly RoutineRunner _runner;
    private IEnumerator[] _stack = new IEnumerator[4];
    private int _depth;
    private double _resumeAt;
    private Func<bool>? _until;
    private IRoutineWait? _wait;
    private List<Routine>? _waiters;
    internal int LastStepFrame = -1;
    private bool _running;

    internal Routine(RoutineRunner runner, SceneComponent owner, IEnumerator root)
    {
        _runner = runner;
        Owner = owner;
        _stack[0] = root;
        _depth = 1;
    }

    public SceneComponent Owner { get; }

    /// <summary>True once it ran to its end or was stopped.</summary>
    public bool IsDone { get; private set; }

    public bool WasStopped { get; private set; }

    bool IRoutineWait.KeepWaiting => !IsDone;

    internal bool IsRootedIn(IEnumerator e) => _depth > 0 && ReferenceEquals(_stack[0], e);

    public void Stop()
    {
        if (IsDone) return;
        IsDone = true;
        WasStopped = true;
        // A routine that stops itself (or is stopped by code it called) is still inside MoveNext; an
        // iterator cannot be disposed from within, so that happens as soon as MoveNext returns.
        if (!_running) DisposeStack();
        _runner.Ended(this);
        WakeWaiters();
    }

    private void DisposeStack()
    {
        for (var i = _depth - 1; i >= 0; i--)
        {
            var e = _stack[i];
            _stack[i] = null!;
            try
            {
                (e as IDisposable)?.Dispose();
            }
            catch (Exception ex)
            {
                _runner.Loop.Log.LogError($"Stopping a routine of {Owner.GetType().Name} failed: {ex}");
            }
        }
        _depth = 0;
    }

    internal bool IsReady(double now)
    {
        if (_wait is not null) return !_wait.KeepWaiting;
        if (_until is not null) return _until();
        return now + 1e-6 >= _resumeAt;
    }

    /// <summary>Runs until the routine yields something that waits, or ends.</summary>
    internal void Advance(int frame)
    {
        if (IsDone || _running) return;
        LastStepFrame = frame;
        _wait = null;
        _until = null;
        _resumeAt = 0;
        _running = true;
        try
        {
            while (!IsDone)
            {
                var top = _stack[_depth - 1];
                bool moved;
                try
                {
                    moved = top.MoveNext();
                }
                catch (Exception ex)
                {
                    _runner.Loop.Log.LogError($"A routine of {Owner.GetType().Name} on '{EngineLoop.SafePath(Owner)}' failed: {ex}");
                    _running = false;
                    if (IsDone) DisposeStack();
                    else Stop();
                    return;
                }
                if (IsDone)
                {
                    _running = false;
                    DisposeStack();
                    return;
                }
                if (!moved)
                {
                    (top as IDisposable)?.Dispose();
                    _stack[--_depth] = null!;
                    if (_depth == 0)
                    {
                        IsDone = true;
                        _running = false;
                        _runner.Ended(this);
                        WakeWaiters();
                        return;
                    }
                    // The parent resumes in the same frame its child ended.
                    continue;
                }
                if (Suspend(top.Current)) return;
            }
        }
        finally
        {
            _running = false;
        }
    }

    /// <summary>Takes in what the routine yielded; false means carry on at once.</summary>
    private bool Suspend(object? yielded)
    {
        switch (yielded)
        {
            case null:
                return true;
            case WaitSeconds w:
                _resumeAt = _runner.Loop.Clock.NowPrecise + w.Seconds;
                return true;
            case WaitUntil u:
                if (u.Condition()) return false;
                _until = u.Condition;
                return true;
            case Routine other:
                if (other.IsDone) return false;
                (other._waiters ??= new List<Routine>(1)).Add(this);
                _wait = other;
                return true;
            case IRoutineWait wait:
                if (!wait.KeepWaiting) return false;
                _wait = wait;
                return true;
            case IEnumerator nested:
                if (_depth == _stack.Length) Array.Resize(ref _stack, _stack.Length * 2);
                _stack[_depth++] = nested;
                return false;
            default:
                return true;
        }
    }

    private void WakeWaiters()
    {
        var waiters = _waiters;
        if (waiters is null) return;
        _waiters = null;
        var frame = _runner.Loop.Clock.FrameCount;
        foreach (var w in waiters)
        {
            if (!w.IsDone && ReferenceEquals(w._wait, this) && _runner.Loop.InFrame) w.Advance(frame);
        }
    }
}
