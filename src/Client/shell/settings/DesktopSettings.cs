using System.Runtime.CompilerServices;
using Brigade.Engine;

/// <summary>
/// The settings of one loop: read from the settings file when first asked for, applied to the loop (interface
/// scale, the window, frame rate, volumes) at once on every change, and written back. A read-only instance (the
/// screen browser's fixture settings) applies its values and never writes them.
/// </summary>
public sealed class DesktopSettings
{
    static readonly ConditionalWeakTable<EngineLoop, DesktopSettings> Kept = new();

    readonly EngineLoop _loop;
    ClientSettings _values;

    DesktopSettings(EngineLoop loop, string path, bool readOnly)
    {
        _loop = loop;
        FilePath = path;
        ReadOnly = readOnly;
        _values = SettingsFile.Read(path, loop.Log);
    }

    public string FilePath { get; }

    public bool ReadOnly { get; }

    /// <summary>A copy of the values in effect.</summary>
    public ClientSettings Values => _values.Copy();

    /// <summary>Raised after a change has been applied (the board redraws for the palette, the window for the scale).</summary>
    public event Action<ClientSettings>? Changed;

    /// <summary>The loop's settings, read from the file in its data folder on first use.</summary>
    public static DesktopSettings Of(EngineLoop loop)
    {
        ArgumentNullException.ThrowIfNull(loop);
        if (!Kept.TryGetValue(loop, out var settings))
        {
            settings = new DesktopSettings(loop, SettingsFile.PathIn(loop.DataFolder), readOnly: false);
            Kept.AddOrUpdate(loop, settings);
        }
        return settings;
    }

    /// <summary>Makes the loop's settings those of another file (the command line's --settings).</summary>
    public static DesktopSettings Use(EngineLoop loop, string path, bool readOnly)
    {
        ArgumentNullException.ThrowIfNull(loop);
        var settings = new DesktopSettings(loop, Path.GetFullPath(path), readOnly);
        Kept.AddOrUpdate(loop, settings);
        return settings;
    }

    /// <summary>Changes the settings, applies them at once and writes them.</summary>
    public void Change(Action<ClientSettings> change)
    {
        ArgumentNullException.ThrowIfNull(change);
        var next = _values.Copy();
        change(next);
        next = next.Normalized();
        var old = _values;
        _values = next;
        Apply(old);
        Save();
        Changed?.Invoke(next.Copy());
    }

    /// <summary>Writes the values in effect, unless read-only.</summary>
    public bool Save() => !ReadOnly && SettingsFile.Write(FilePath, _values, _loop.Log);

    /// <summary>Puts every value into effect at start; the window has already opened as the settings say.</summary>
    public void ApplyAll() => Apply(null);

    void Apply(ClientSettings? old)
    {
        var v = _values;
        _loop.InterfaceScale = v.InterfaceScale / 100f;
        ApplyAudio();
        ApplyFrameRate();
        if (old is null || _loop.Window is not { } window)
            return;
        if (old.VSync != v.VSync)
            window.VSync = v.VSync;
        if (old.WindowMode != v.WindowMode)
            window.Mode = v.WindowMode;
        if ((old.WindowWidth, old.WindowHeight) != (v.WindowWidth, v.WindowHeight) && v.WindowMode == WindowMode.Windowed)
            window.Size = (v.WindowWidth, v.WindowHeight);
    }

    internal void ApplyAudio()
    {
        var master = MasterVolume.Of(_loop);
        master.Level = _values.MasterVolume / 100f;
        master.Music = _values.MusicVolume / 100f;
        master.Effects = _values.EffectsVolume / 100f;
        master.Silenced = _values.MuteInBackground && !_loop.App.IsFocused;
    }

    internal void ApplyFrameRate() =>
        _loop.App.TargetFrameRate = _values.LowFrameRateInBackground && !_loop.App.IsFocused
            ? ClientSettings.BackgroundFrameRate
            : _values.FrameRateCap;

    /// <summary>
    /// Keeps the window as the player left it: its mode (F11 included) and, while windowed, its size and place.
    /// True when something changed and wants writing.
    /// </summary>
    internal bool Remember(IWindowControl window)
    {
        var v = _values;
        var next = v.Copy();
        next.WindowMode = window.Mode;
        if (window.Mode == WindowMode.Windowed)
        {
            (next.WindowWidth, next.WindowHeight) = window.Size;
            var (x, y) = window.Position;
            (next.WindowX, next.WindowY) = (x, y);
        }
        next = next.Normalized();
        if (next.WindowMode == v.WindowMode && (next.WindowWidth, next.WindowHeight, next.WindowX, next.WindowY) == (v.WindowWidth, v.WindowHeight, v.WindowX, v.WindowY))
            return false;
        _values = next;
        return true;
    }
}
