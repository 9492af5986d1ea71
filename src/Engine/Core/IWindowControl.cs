namespace Brigade.Engine;

/// <summary>
/// The platform's window as the game may change it: mode, size, position and vertical sync. The frame-rate
/// cap is <see cref="Application.TargetFrameRate"/>, read by the host every frame.
/// </summary>
public interface IWindowControl
{
    WindowMode Mode { get; set; }

    /// <summary>The window's size in screen pixels while windowed.</summary>
    (int Width, int Height) Size { get; set; }

    /// <summary>The window's top-left corner on the desktop.</summary>
    (int X, int Y) Position { get; set; }

    bool VSync { get; set; }

    /// <summary>The size of the monitor the window is on, or (0, 0) when unknown.</summary>
    (int Width, int Height) MonitorSize { get; }
}
