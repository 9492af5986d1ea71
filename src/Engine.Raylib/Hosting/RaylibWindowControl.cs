/*
 * Switches the Raylib window between windowed, full screen and borderless, and exposes its size,
 * position and vsync. Raylib's mode calls are toggles, so the mode is remembered here and must
 * match the real window; changing it elsewhere would make the next toggle go the wrong way. Each
 * mode change is also reported to the engine loop. Size and position can be set only while
 * windowed.
 */
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Brigade.Engine.Raylib.Hosting;

/// <summary>
/// The Raylib window behind <see cref="IWindowControl"/>. Full screen takes the monitor's own resolution;
/// borderless covers the monitor with an undecorated window; leaving either gives back the windowed size and place.
/// </summary>
sealed class RaylibWindowControl : IWindowControl
{
    readonly EngineLoop _loop;
    WindowMode _mode = WindowMode.Windowed;
    bool _vsync;

    /// <summary>
    /// Only records vsync; the window must already have been opened with the same setting, since
    /// the VSync setter skips a value equal to the recorded one.
    /// </summary>
    public RaylibWindowControl(EngineLoop loop, bool vsync)
    {
        _loop = loop;
        _vsync = vsync;
    }

    public WindowMode Mode
    {
        get => _mode;
        set
        {
            if (value == _mode || !Enum.IsDefined(value))
                return;
            // Through the windowed state, so each mode starts from a plain window.
            if (_mode == WindowMode.FullScreen)
                RL.ToggleFullscreen();
            else if (_mode == WindowMode.Borderless)
                RL.ToggleBorderlessWindowed();
            // Full screen uses the window's current size as its resolution, so the window takes
            // the monitor's size before the toggle.
            if (value == WindowMode.FullScreen)
            {
                int monitor = RL.GetCurrentMonitor();
                RL.SetWindowSize(RL.GetMonitorWidth(monitor), RL.GetMonitorHeight(monitor));
                RL.ToggleFullscreen();
            }
            else if (value == WindowMode.Borderless)
                RL.ToggleBorderlessWindowed();
            // Stored before the loop is told, so code reading Mode from that call sees the new
            // mode.
            _mode = value;
            _loop.SetFullScreen(value != WindowMode.Windowed);
        }
    }

    public (int Width, int Height) Size
    {
        get => (RL.GetScreenWidth(), RL.GetScreenHeight());
        set
        {
            if (_mode != WindowMode.Windowed)
                return;
            // The lower bound is applied last and wins over the monitor's: on a 1920x1080 monitor,
            // 3000x200 becomes 1920x360. A monitor size of 0 sets no upper bound.
            var (w, h) = MonitorSize;
            int width = Math.Max(640, w > 0 ? Math.Min(value.Width, w) : value.Width);
            int height = Math.Max(360, h > 0 ? Math.Min(value.Height, h) : value.Height);
            RL.SetWindowSize(width, height);
        }
    }

    public (int X, int Y) Position
    {
        get
        {
            var p = RL.GetWindowPosition();
            return ((int)p.X, (int)p.Y);
        }
        set
        {
            if (_mode == WindowMode.Windowed)
                RL.SetWindowPosition(value.X, value.Y);
        }
    }

    public bool VSync
    {
        get => _vsync;
        set
        {
            if (value == _vsync)
                return;
            _vsync = value;
            if (value)
                RL.SetWindowState(ConfigFlags.VSyncHint);
            else
                RL.ClearWindowState(ConfigFlags.VSyncHint);
        }
    }

    public (int Width, int Height) MonitorSize
    {
        get
        {
            // Asked afresh each time, so the answer follows the window to another monitor.
            int monitor = RL.GetCurrentMonitor();
            return (RL.GetMonitorWidth(monitor), RL.GetMonitorHeight(monitor));
        }
    }
}
