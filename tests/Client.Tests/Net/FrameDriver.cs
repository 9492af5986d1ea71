using System.Collections;
using Brigade.Client.Tests.Harness;
using Brigade.Engine;

namespace Brigade.Client.Tests.Net;

/// <summary>
/// The engine's headless host with one component that runs the request routines, stepping fixed
/// frames; the socket clock, when given, moves with the frame clock.
/// </summary>
sealed class FrameDriver : IDisposable
{
    const float FrameTime = 0.02f;

    readonly HeadlessHost _host = new(new HeadlessHostOptions { FrameTime = FrameTime, Draw = false });
    readonly TestClock? _clock;

    public FrameDriver(TestClock? clock = null)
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

    /// <summary>Steps frames until <paramref name="done"/> holds.</summary>
    public void StepUntil(Func<bool> done, string what) => Waiting.Until(done, $"{what} (game time {Now:0.00})", Step);

    public void Dispose() => _host.Dispose();

    sealed class RoutineRunner : SceneComponent
    {
    }
}
