using System.Collections;
using System.Diagnostics;
using Brigade.Engine;

namespace Brigade.Client.Tests.Net;

/// <summary>
/// Steps frame routines the way the game loop does: a routine runs until it yields; null resumes it
/// next frame, <see cref="WaitSeconds"/> after that much game time, a nested routine when it has ended
/// (in the same frame). A stopped routine is disposed, innermost first, so its finally blocks run.
/// </summary>
sealed class FrameDriver
{
    static readonly TimeSpan SafetyNet = TimeSpan.FromSeconds(10);

    readonly List<Routine> _running = [];
    readonly ManualClock? _clock;

    public FrameDriver(ManualClock? clock = null) => _clock = clock;

    /// <summary>Game time in seconds.</summary>
    public double Now { get; private set; }

    public int Frame { get; private set; }

    public Routine Start(IEnumerator body)
    {
        var routine = new Routine(body);
        _running.Add(routine);
        routine.Resume(Now);
        return routine;
    }

    /// <summary>One frame: game time moves by <paramref name="dt"/> (and the socket clock with it), then every routine whose wait is over resumes.</summary>
    public void Step(double dt = 0.02)
    {
        Now += dt;
        Frame++;
        _clock?.Advance(TimeSpan.FromSeconds(dt));
        foreach (var routine in _running.ToArray())
            routine.Resume(Now);
        _running.RemoveAll(r => r.Done);
    }

    /// <summary>Steps frames until <paramref name="done"/> holds; the wall-clock limit only guards against a hang.</summary>
    public void StepUntil(Func<bool> done, string what, double dt = 0.02)
    {
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            if (watch.Elapsed > SafetyNet)
                Assert.Fail($"gave up waiting at game time {Now:0.00}: {what}");
            Step(dt);
            if (!done())
                Thread.Sleep(1);
        }
    }

    public void Stop(Routine routine)
    {
        routine.Stop();
        _running.Remove(routine);
    }

    public sealed class Routine
    {
        readonly Stack<IEnumerator> _stack = new();
        double _resumeAt;

        public Routine(IEnumerator body) => _stack.Push(body);

        public bool Done => _stack.Count == 0;

        public void Resume(double now)
        {
            if (Done || now + 1e-9 < _resumeAt)
                return;
            while (_stack.Count > 0)
            {
                var top = _stack.Peek();
                if (!top.MoveNext())
                {
                    (_stack.Pop() as IDisposable)?.Dispose();
                    continue;
                }
                switch (top.Current)
                {
                    case null:
                        return;
                    case WaitSeconds wait:
                        _resumeAt = now + wait.Seconds;
                        return;
                    case IEnumerator nested:
                        _stack.Push(nested);
                        continue;
                    default:
                        throw new InvalidOperationException("unexpected yield: " + top.Current);
                }
            }
        }

        public void Stop()
        {
            while (_stack.Count > 0)
                (_stack.Pop() as IDisposable)?.Dispose();
        }
    }
}
