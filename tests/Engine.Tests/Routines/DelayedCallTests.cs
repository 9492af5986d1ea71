/*
 * Checks calls scheduled by method name on a scene component, using a small component that records
 * the frame number of each call. The host advances 0.1 seconds a frame, so a delay translates
 * directly into an expected frame: the tests schedule calls, step the host and compare the
 * recorded frames.
 */
namespace Brigade.Engine.Tests.Routines;

public sealed class DelayedCallTests : IDisposable
{
    private readonly HeadlessHost _host = new(new HeadlessHostOptions { FrameTime = 0.1f });
    private readonly Ticker _ticker;

    public DelayedCallTests() => _ticker = new SceneObject("Ticker").AddComponent<Ticker>();

    public void Dispose() => _host.Dispose();

    private sealed class Ticker : SceneComponent
    {
        public readonly List<int> Ticks = new();
        public readonly List<int> Other = new();

        private void Tick() => Ticks.Add(Time.FrameCount);

        private void Step() => Other.Add(Time.FrameCount);

        public void Chain()
        {
            Ticks.Add(Time.FrameCount);
            if (Ticks.Count < 3) Invoke(nameof(Chain), 0.2f);
        }
    }

    /// <summary>
    /// A call waits for the first frame whose clock has reached the delay: 0.35 falls between
    /// frames 3 and 4, so it runs on 4. Zero still means the next frame, not at once.
    /// </summary>
    [Theory]
    [InlineData(0f, new[] { 1 })]
    [InlineData(0.1f, new[] { 1 })]
    [InlineData(0.35f, new[] { 4 })]
    [InlineData(1f, new[] { 10 })]
    public void Invoke_runs_once_on_the_first_frame_after_the_delay(float delay, int[] frames)
    {
        _ticker.Invoke("Tick", delay);
        Assert.True(_ticker.IsInvoking("Tick"));
        _host.Step(15);
        Assert.Equal(frames, _ticker.Ticks);
        Assert.False(_ticker.IsInvoking());
    }

    [Fact]
    public void Invoke_repeating_keeps_its_rate_until_cancelled_by_name()
    {
        // First at 0.2, then every 0.3, gives frames 2, 5 and 8. The next would be 11, which the
        // ten steps after the cancel pass.
        _ticker.InvokeRepeating("Tick", 0.2f, 0.3f);
        _ticker.Invoke("Step", 0.5f);
        _host.Step(9);
        Assert.Equal([2, 5, 8], _ticker.Ticks);
        Assert.Equal([5], _ticker.Other);
        _ticker.CancelInvoke("Tick");
        Assert.False(_ticker.IsInvoking("Tick"));
        _host.Step(10);
        Assert.Equal([2, 5, 8], _ticker.Ticks);
    }

    [Fact]
    public void Cancel_all_stops_every_pending_call_and_a_call_may_schedule_itself_again()
    {
        _ticker.Invoke("Tick", 0.5f);
        _ticker.InvokeRepeating("Step", 0.1f, 0.1f);
        Assert.True(_ticker.IsInvoking());
        _ticker.CancelInvoke();
        _host.Step(10);
        Assert.Empty(_ticker.Ticks);
        Assert.Empty(_ticker.Other);

        // Called directly on frame 10, so that frame is noted at once; each 0.2 delay then adds
        // two frames until three ticks are held.
        _ticker.Chain();
        _host.Step(10);
        Assert.Equal([10, 12, 14], _ticker.Ticks);
    }

    [Fact]
    public void Calls_die_with_their_component_and_unknown_names_are_logged()
    {
        _ticker.InvokeRepeating("Tick", 0.1f, 0.1f);
        _host.Step(2);
        EngineObject.Destroy(_ticker);
        // Destruction happens at the end of the next frame, after that frame's calls.
        _host.Step(5);
        Assert.Equal([1, 2, 3], _ticker.Ticks);

        var other = new SceneObject("Other").AddComponent<Ticker>();
        // The unknown name is reported within this call, as no frame is stepped before the log is
        // read.
        other.Invoke("Missing", 0);
        Assert.False(other.IsInvoking());
        Assert.Contains(_host.Log.Entries, e => e.Message.Contains("Missing"));
    }
}
