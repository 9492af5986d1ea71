using System.Collections;
using System.Diagnostics;
using Brigade.Engine;

namespace Brigade.Client.Tests.Net;

/// <summary>
/// The engine's headless host with one component that runs the request routines, stepping fixed
/// frames; the socket clock, when given, moves with the frame clock.
/// </summary>
sealed class FrameDriver : IDisposable
{
    const float FrameTime = 0.02f;
    static readonly TimeSpan SafetyNet = TimeSpan.FromSeconds(10);

    readonly HeadlessHost _host = new(new HeadlessHostOptions { FrameTime = FrameTime, Draw = false });
    readonly ManualClock? _clock;

    public FrameDriver(ManualClock? clock = null)
    {
        _clock = clock;
        Screen = new SceneObject("Screen");
        Runner = Screen.AddComponent<RoutineRunner>();
    }

    /// <summary>The object whose component runs the routines; deactivating it stops them, as closing a screen does.</summary>
    public SceneObject Screen { get; }

    public SceneComponent Runner { get; }

    public HeadlessHost Host => _host;

    /// <summary>Game time in seconds.</summary>
    public double Now => Time.UnscaledNow;

    public int Frame => Time.FrameCount;

    public Routine Start(IEnumerator body) => Runner.StartRoutine(body);

    public void Step()
    {
        _host.Step();
        _clock?.Advance(TimeSpan.FromSeconds(FrameTime));
    }

    /// <summary>Steps frames until <paramref name="done"/> holds; the wall-clock limit only guards against a hang.</summary>
    public void StepUntil(Func<bool> done, string what)
    {
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            if (watch.Elapsed > SafetyNet)
                Assert.Fail($"gave up waiting at game time {Now:0.00}: {what}");
            Step();
            if (!done())
                Thread.Sleep(1);
        }
    }

    public void Dispose() => _host.Dispose();

    sealed class RoutineRunner : SceneComponent
    {
    }
}
