namespace Brigade.Client.Tests.Window;

/// <summary>A test that needs a display; skipped, with the reason, only where there is none at all.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute() => Skip = NoDisplay();

    /// <summary>Why window tests cannot run here, or null when a display is there.</summary>
    internal static string? NoDisplay() =>
        string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
            ? "No display (DISPLAY and WAYLAND_DISPLAY are unset); the test command starts Xvfb for these tests."
            : null;
}
