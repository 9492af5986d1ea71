namespace Brigade.Client.Tests.Window;

/// <summary>A test that needs a display; skipped, with the reason, only where there is none at all.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            Skip = "No display (DISPLAY and WAYLAND_DISPLAY are unset); the test command starts Xvfb for these tests.";
    }
}
