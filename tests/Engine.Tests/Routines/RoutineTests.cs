/*
 * Checks when routines, which are iterators run by a component, resume, end and clean up. Each
 * test starts a body on a Runner, which notes words together with the current frame number, then
 * steps the headless host and usually compares the notes, so that both order and timing are
 * pinned. A frame lasts 0.1 seconds, and frame 0 is the time before the first step. The stopping
 * tests rely on finally blocks, which show that the iterators were disposed and not just dropped.
 */
using System.Collections;

namespace Brigade.Engine.Tests.Routines;

public sealed class RoutineTests : IDisposable
{
    private readonly HeadlessHost _host = new(new HeadlessHostOptions { FrameTime = 0.1f });
    private readonly Runner _runner;

    public RoutineTests() => _runner = new SceneObject("Runner").AddComponent<Runner>();

    public void Dispose() => _host.Dispose();

    private sealed class Runner : SceneComponent
    {
        public readonly List<string> Log = new();

        public void Note(string s) => Log.Add($"{s}@{Time.FrameCount}");
    }

    /// <summary>
    /// Ends n frames after the one it starts in, as each null yield costs a frame. Tests use it
    /// both as a whole routine and as a child.
    /// </summary>
    private IEnumerator Frames(int n)
    {
        _runner.Note("begin");
        for (var i = 0; i < n; i++) yield return null;
        _runner.Note("end");
    }

    [Fact]
    public void Null_waits_one_frame_and_the_body_runs_at_once_up_to_its_first_yield()
    {
        var r = _runner.StartRoutine(Frames(2));
        Assert.Equal(["begin@0"], _runner.Log);
        _host.Step();
        Assert.False(r.IsDone);
        _host.Step();
        Assert.True(r.IsDone);
        Assert.Equal(["begin@0", "end@2"], _runner.Log);
    }

    private IEnumerator Seconds(float s)
    {
        yield return new WaitSeconds(s);
        _runner.Note("waited");
    }

    /// <summary>
    /// Waits round up to a whole frame: 0.25 is first reached on frame 3, at 0.3. A wait of zero
    /// still costs one frame.
    /// </summary>
    [Theory]
    [InlineData(0.0f, 1)]
    [InlineData(0.1f, 1)]
    [InlineData(0.25f, 3)]
    [InlineData(1.0f, 10)]
    public void Wait_seconds_resumes_on_the_first_frame_the_clock_reaches_it(float seconds, int frame)
    {
        _runner.StartRoutine(Seconds(seconds));
        _host.Step(12);
        Assert.Equal([$"waited@{frame}"], _runner.Log);
    }

    [Fact]
    public void Wait_until_resumes_on_the_frame_the_condition_holds()
    {
        var open = false;
        IEnumerator Body()
        {
            yield return new WaitUntil(() => open);
            _runner.Note("open");
        }

        _runner.StartRoutine(Body());
        _host.Step(3);
        Assert.Empty(_runner.Log);
        // The flag changes between frames 3 and 4, so the condition is first seen to hold on frame
        // 4.
        open = true;
        _host.Step();
        Assert.Equal(["open@4"], _runner.Log);
    }

    [Fact]
    public void Nested_routine_runs_inline_and_the_parent_resumes_in_the_frame_the_child_ends()
    {
        IEnumerator Parent()
        {
            _runner.Note("parent");
            // A bare iterator runs inside this routine, so its begin is noted in frame 0 as well.
            // The handle yielded below belongs to a separate routine, which the parent only waits
            // for.
            yield return Frames(2);
            _runner.Note("after child");
            var other = _runner.StartRoutine(Frames(1));
            yield return other;
            _runner.Note("after handle");
        }

        _runner.StartRoutine(Parent());
        _host.Step(4);
        Assert.Equal(["parent@0", "begin@0", "end@2", "after child@2", "begin@2", "end@3", "after handle@3"], _runner.Log);
    }

    [Fact]
    public void Stopping_disposes_the_whole_stack_so_every_finally_runs_innermost_first()
    {
        IEnumerator Inner()
        {
            try
            {
                // 100 seconds is 1000 frames, so the two steps below cannot end this wait; only
                // stopping leaves the try block.
                yield return new WaitSeconds(100);
            }
            finally
            {
                _runner.Note("inner finally");
            }
        }

        IEnumerator Outer()
        {
            try
            {
                yield return Inner();
                _runner.Note("never");
            }
            finally
            {
                _runner.Note("outer finally");
            }
        }

        var r = _runner.StartRoutine(Outer());
        _host.Step(2);
        _runner.StopRoutine(r);
        Assert.True(r.IsDone);
        Assert.True(r.WasStopped);
        Assert.Equal(["inner finally@2", "outer finally@2"], _runner.Log);
    }

    [Fact]
    public void A_routine_that_stops_itself_from_inside_still_runs_its_finally_blocks()
    {
        IEnumerator Inner()
        {
            try
            {
                yield return null;
                // The stop comes while this iterator is still running, in frame 1. Its finally
                // block and the outer one must run in that same frame, and nothing after the next
                // yield may run.
                _runner.StopAllRoutines();
                yield return null;
                _runner.Note("never");
            }
            finally
            {
                _runner.Note("inner finally");
            }
        }

        IEnumerator Outer()
        {
            try
            {
                yield return Inner();
            }
            finally
            {
                _runner.Note("outer finally");
            }
        }

        var r = _runner.StartRoutine(Outer());
        _host.Step(3);
        Assert.True(r.WasStopped);
        Assert.Equal(["inner finally@1", "outer finally@1"], _runner.Log);
    }

    public static TheoryData<string> Stoppers => new() { "disable", "deactivate", "destroy", "stop all", "stop by iterator" };

    [Theory]
    [MemberData(nameof(Stoppers))]
    public void Routines_stop_with_their_component_and_run_their_finally(string how)
    {
        IEnumerator Forever()
        {
            try
            {
                while (true) yield return null;
            }
            finally
            {
                _runner.Note("finally");
            }
        }

        // The iterator is kept because stopping by iterator needs the same object that was
        // started.
        var body = Forever();
        var r = _runner.StartRoutine(body);
        _host.Step();
        switch (how)
        {
            case "disable": _runner.Enabled = false; break;
            case "deactivate": _runner.SceneObject.SetActive(false); break;
            case "destroy": EngineObject.Destroy(_runner.SceneObject); break;
            case "stop all": _runner.StopAllRoutines(); break;
            case "stop by iterator": _runner.StopRoutine(body); break;
        }
        _host.Step();
        Assert.True(r.IsDone);
        // Four of the ways end the routine at the call, while the count is still 1; destruction
        // takes effect during the next step, so its note carries frame 2.
        Assert.Equal(["finally@" + (how == "destroy" ? 2 : 1)], _runner.Log);
    }

    [Fact]
    public void A_failing_routine_is_logged_and_ended_without_stopping_the_others()
    {
        IEnumerator Fails()
        {
            yield return null;
            throw new InvalidOperationException("bad routine");
        }

        var bad = _runner.StartRoutine(Fails());
        // Started after the failing routine and due to end on frame 3, two frames after the throw,
        // so it shows that the others go on.
        var good = _runner.StartRoutine(Frames(3));
        _host.Step(3);
        Assert.True(bad.IsDone);
        Assert.True(good.IsDone);
        Assert.Contains(_host.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("bad routine"));
    }

    [Fact]
    public void A_routine_can_wait_for_a_tween_or_sequence_to_finish()
    {
        IEnumerator Body()
        {
            yield return _runner.Transform.ScaleTo(2f, 0.3f);
            _runner.Note("tween");
            // Made in frame 4, the sequence advances at the end of frames 4 and 5, which fills its
            // 0.2 seconds, and the routine sees that on frame 6.
            yield return Brigade.Engine.Tweens.Sequence().AppendInterval(0.2f);
            _runner.Note("sequence");
        }

        _runner.StartRoutine(Body());
        _host.Step(6);
        // Tweens advance after routines in a frame, so the routine sees the end on the following frame.
        Assert.Equal(["tween@4", "sequence@6"], _runner.Log);
    }

    [Fact]
    public void A_routine_can_wait_for_an_asynchronous_scene_load()
    {
        _host.Register("Next", 1, () => new SceneObject("NextRoot"));
        var keeper = new SceneObject("Keeper");
        // Loading Next must not end the waiting routine, so it runs on an object kept across scene
        // loads instead of on _runner.
        EngineObject.DontDestroyOnLoad(keeper);
        var runner = keeper.AddComponent<Runner>();
        IEnumerator Body()
        {
            yield return SceneManager.LoadAsync("Next");
            runner.Note(SceneManager.ActiveScene.Name);
        }

        runner.StartRoutine(Body());
        _host.Step(4);
        Assert.Equal(["Next@3"], runner.Log);
    }
}
