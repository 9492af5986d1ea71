namespace Brigade.Engine.Raylib.Hosting;

/// <summary>How the window host opens and what it does on its own (scripted sessions, screenshots).</summary>
public sealed class WindowOptions
{
    public string Title { get; init; } = "Brigade";
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public bool Fullscreen { get; init; }

    /// <summary>The mode the window opens in (<see cref="Fullscreen"/> asks for borderless full screen).</summary>
    public WindowMode Mode { get; init; } = WindowMode.Windowed;

    /// <summary>Where the window opens on the desktop; null lets the desktop place it.</summary>
    public (int X, int Y)? Position { get; init; }

    public bool VSync { get; init; } = true;

    /// <summary>Folder of the SVG art that sprites name.</summary>
    public string ArtFolder { get; init; } = Path.Combine(AppContext.BaseDirectory, "assets", "art");

    /// <summary>Where rasterized art is kept between runs, so later starts read it instead of drawing it (none when null).</summary>
    public string? ArtCacheFolder { get; init; }

    /// <summary>Save the window here after <see cref="Frames"/> frames, then close.</summary>
    public string? ScreenshotFile { get; init; }
    public int Frames { get; init; } = 30;

    /// <summary>The text of a scripted session (see <see cref="Scripting.SessionScript"/>).</summary>
    public string? Script { get; init; }

    /// <summary>Drives the run instead of the window's input (a script, when given, takes precedence).</summary>
    public IFrameDirector? Director { get; init; }

    /// <summary>Colour of the window behind everything drawn.</summary>
    public Color Background { get; init; } = new(0.05f, 0.07f, 0.12f);

    /// <summary>Ends the run after the current frame, as closing the window does (a process signal sets it from another thread).</summary>
    public CancellationToken Stop { get; init; }

    /// <summary>Told "window", "fonts" and "first frame" as start-up reaches them (for the start-up split).</summary>
    public Action<string>? Milestone { get; init; }

    /// <summary>Called after every frame is shown.</summary>
    public Action? FrameShown { get; init; }

    public Action<string> Log { get; init; } = Console.Error.WriteLine;
}
