/*
 * Checks the frame clock, the opening of web addresses, quitting and full-screen requests through
 * the static Time, Application and Screen. These act on the loop of the host made for the test;
 * xUnit builds a new instance for each case, so counts start from zero.
 */
namespace Brigade.Engine.Tests.Core;

public sealed class ClockAndApplicationTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The frame time is first held to 0 to 0.1 s and then scaled: 5 becomes 0.1, -1 becomes 0, and
    /// 0.05 at half speed gives 0.025.
    /// </summary>
    [Theory]
    [InlineData(0.016f, 1f, 0.016f)]
    [InlineData(5f, 1f, 0.1f)]
    [InlineData(-1f, 1f, 0f)]
    [InlineData(0.05f, 0.5f, 0.025f)]
    [InlineData(0.05f, 0f, 0f)]
    public void Frame_clock_clamps_long_frames_and_applies_the_time_scale(float dt, float scale, float expected)
    {
        Time.TimeScale = scale;
        _host.Step(2, dt);
        Assert.Equal(expected, Time.DeltaTime, 5);
        Assert.Equal(expected * 2, Time.Now, 5);
        Assert.Equal(Math.Clamp(dt, 0f, 0.1f), Time.UnscaledDeltaTime, 5);
        // Frames are counted even where the clock stands still, as with a scale of 0.
        Assert.Equal(2, Time.FrameCount);
    }

    [Theory]
    [InlineData("https://example.org/brigade", true)]
    [InlineData("http://localhost:3727/", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("/usr/bin/xterm", false)]
    [InlineData("not a url", false)]
    public void Only_web_addresses_are_handed_to_the_browser(string url, bool opened)
    {
        Assert.Equal(opened, Application.OpenUrl(url));
        Assert.Equal(opened ? 1 : 0, _host.OpenedUrls.Count);
    }

    [Fact]
    public void Quit_is_raised_once_and_full_screen_requests_reach_the_platform()
    {
        var quits = 0;
        var requests = new List<bool>();
        _host.Loop.App.Quitting += () => quits++;
        _host.Loop.FullScreenRequested += requests.Add;
        Application.Quit();
        Application.Quit();
        Screen.FullScreen = true;
        // Asking for the state already requested raises no event, so three assignments give two
        // requests.
        Screen.FullScreen = true;
        Screen.FullScreen = false;
        Assert.Equal(1, quits);
        Assert.True(_host.Loop.App.QuitRequested);
        Assert.Equal([true, false], requests);
        Assert.Equal((1920, 1080), (Screen.Width, Screen.Height));
    }
}
