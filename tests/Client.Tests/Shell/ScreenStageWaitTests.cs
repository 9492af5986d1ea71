using Brigade.Engine;

namespace Brigade.Client.Tests.Shell;

/// <summary>The screen browser's waits are measured in the game's time, which a slow renderer stretches but never stops.</summary>
public sealed class ScreenStageWaitTests : IDisposable
{
    readonly HeadlessHost _host = new(new HeadlessHostOptions { Draw = false });

    public void Dispose() => _host.Dispose();

    /// <summary>Runs the wait a frame of <paramref name="frameTime"/> game seconds at a time; the frames it took, or -1 when it gave up.</summary>
    int Wait(Func<int, bool> doneAtFrame, float limitSeconds, float frameTime)
    {
        _host.Loop.MakeCurrent();
        int frame = 0;
        var wait = ScreenStage.Until(() => doneAtFrame(frame), "the screen", TimeSpan.FromSeconds(limitSeconds));
        try
        {
            while (wait.MoveNext())
            {
                _host.Step(1, frameTime);
                frame++;
                if (frame > 100_000)
                    throw new InvalidOperationException("the wait never ended");
            }
            return frame;
        }
        catch (TimeoutException)
        {
            return -1;
        }
    }

    [Theory]
    // A screen that needs 3 s of play is awaited whether the frames come 60 or 10 a second.
    [InlineData(1f / 60, 180, 5f, 180)]
    [InlineData(0.1f, 30, 5f, 30)]
    // A screen that never comes is given up once the game has lived through the limit, however fast the frames are drawn.
    [InlineData(1f / 60, int.MaxValue, 1f, -1)]
    [InlineData(0.1f, int.MaxValue, 1f, -1)]
    public void A_wait_lasts_until_the_screen_is_ready_and_gives_up_after_the_limit_in_game_seconds(float frameTime, int readyAt, float limit, int expected)
    {
        Assert.Equal(expected, Wait(frame => frame >= readyAt, limit, frameTime));
    }

    [Theory]
    [InlineData(1f / 60, 60)]
    [InlineData(0.1f, 10)]
    public void Giving_up_takes_the_limits_worth_of_game_frames_not_of_wall_time(float frameTime, int framesInLimit)
    {
        int frames = 0;
        Assert.Equal(-1, Wait(frame => { frames = frame; return false; }, 1f, frameTime));
        // Headless frames take almost no wall time: a wall-clock limit would have spun far past these.
        Assert.InRange(frames, framesInLimit, framesInLimit + 2);
    }
}
