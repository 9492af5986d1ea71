namespace Brigade.Engine;

/// <summary>How the desktop shows the game's window.</summary>
public enum WindowMode
{
    Windowed = 0,
    FullScreen = 1,
    Borderless = 2,
}
