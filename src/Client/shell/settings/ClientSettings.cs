using System.Text.Json.Serialization;
using Brigade.Engine;

/// <summary>
/// The player's own settings of this computer: interface scale, the window, frame rate, volumes, what the game
/// does in the background and the colour-blind palette. Kept in "settings.json" beside the model file.
/// </summary>
public sealed class ClientSettings
{
    public const int MinScale = 80;
    public const int MaxScale = 150;
    public const int ScaleStep = 10;

    /// <summary>The frame-rate caps offered; 0 runs unlimited.</summary>
    public static readonly int[] FrameRates = [30, 60, 120, 144, 240, 0];

    /// <summary>The window sizes offered; the window's own size may be any other, set by dragging its edges.</summary>
    public static readonly (int Width, int Height)[] WindowSizes = [(1280, 720), (1600, 900), (1920, 1080), (2560, 1440), (3840, 2160)];

    /// <summary>The frame rate while the window is in the background and the player asked for it to be lowered.</summary>
    public const int BackgroundFrameRate = 15;

    /// <summary>Interface scale in percent.</summary>
    public int InterfaceScale { get; set; } = 100;

    [JsonConverter(typeof(JsonStringEnumConverter<WindowMode>))]
    public WindowMode WindowMode { get; set; } = WindowMode.Windowed;

    public int WindowWidth { get; set; } = 1280;
    public int WindowHeight { get; set; } = 720;

    /// <summary>The window's last place on the desktop; null until it has been moved or closed once.</summary>
    public int? WindowX { get; set; }
    public int? WindowY { get; set; }

    public int FrameRateCap { get; set; } = 60;
    public bool VSync { get; set; } = true;

    /// <summary>Volumes in percent.</summary>
    public int MasterVolume { get; set; } = 100;
    public int MusicVolume { get; set; } = 100;
    public int EffectsVolume { get; set; } = 100;

    public bool MuteInBackground { get; set; } = true;
    public bool LowFrameRateInBackground { get; set; } = true;

    public bool ColourBlind { get; set; }

    /// <summary>Brings every value into its range (a file edited by hand, or written by another version).</summary>
    public ClientSettings Normalized()
    {
        var s = (ClientSettings)MemberwiseClone();
        s.InterfaceScale = (int)Math.Round(Math.Clamp(InterfaceScale, MinScale, MaxScale) / (double)ScaleStep) * ScaleStep;
        if (!Enum.IsDefined(WindowMode))
            s.WindowMode = WindowMode.Windowed;
        s.WindowWidth = Math.Clamp(WindowWidth, 640, 16384);
        s.WindowHeight = Math.Clamp(WindowHeight, 360, 16384);
        if (WindowX is null || WindowY is null || Math.Abs(WindowX.Value) > 32768 || Math.Abs(WindowY.Value) > 32768)
            (s.WindowX, s.WindowY) = ((int?)null, (int?)null);
        s.FrameRateCap = FrameRates.Contains(FrameRateCap) ? FrameRateCap : 60;
        s.MasterVolume = Math.Clamp(MasterVolume, 0, 100);
        s.MusicVolume = Math.Clamp(MusicVolume, 0, 100);
        s.EffectsVolume = Math.Clamp(EffectsVolume, 0, 100);
        return s;
    }

    public ClientSettings Copy() => (ClientSettings)MemberwiseClone();
}
