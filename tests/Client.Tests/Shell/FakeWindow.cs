using Brigade.Engine;

namespace Brigade.Client.Tests.Shell;

/// <summary>A desktop window that only remembers what the game asked of it (and what the player did to it).</summary>
sealed class FakeWindow : IWindowControl
{
    public WindowMode Mode { get; set; }

    public (int Width, int Height) Size { get; set; } = (1280, 720);

    public (int X, int Y) Position { get; set; } = (100, 80);

    public bool VSync { get; set; } = true;

    public (int Width, int Height) MonitorSize => (3840, 2160);
}
