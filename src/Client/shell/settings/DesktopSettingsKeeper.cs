using Brigade.Engine;

/// <summary>
/// Lives for the whole run: keeps the frame rate and sound right as the window goes to the background and back,
/// and writes the window's size and place once the player has stopped moving it. The settings are the frame
/// rate's only owner: the rate is set when a setting changes or the window's focus does, never by a scene.
/// </summary>
public sealed class DesktopSettingsKeeper : SceneComponent
{
    /// <summary>Seconds the window must rest before its new size or place is written.</summary>
    public const float RestSeconds = 0.5f;

    float _unsavedFor = -1;
    bool? _focused;

    /// <summary>Whether the window's mode, size and place are the player's to keep (not the command line's).</summary>
    public bool keepsWindow = true;

    public static DesktopSettingsKeeper Start(EngineLoop loop, bool keepsWindow = true)
    {
        ArgumentNullException.ThrowIfNull(loop);
        loop.MakeCurrent();
        var obj = new SceneObject("DesktopSettings");
        DontDestroyOnLoad(obj);
        DesktopSettings.Of(loop).ApplyAll();
        var keeper = obj.AddComponent<DesktopSettingsKeeper>();
        keeper.keepsWindow = keepsWindow;
        return keeper;
    }

    DesktopSettings Settings => DesktopSettings.Of(EngineLoop.Require());

    protected override void LateUpdate()
    {
        var settings = Settings;
        var focused = EngineLoop.Require().App.IsFocused;
        if (focused != _focused)
        {
            _focused = focused;
            settings.ApplyFrameRate();
        }
        settings.ApplyAudio();
        if (keepsWindow && EngineLoop.Require().Window is { } window && settings.Remember(window))
            _unsavedFor = 0;
        else if (_unsavedFor >= 0 && (_unsavedFor += Time.UnscaledDeltaTime) >= RestSeconds)
        {
            _unsavedFor = -1;
            settings.Save();
        }
    }

    protected override void OnDestroy()
    {
        if (_unsavedFor >= 0)
            Settings.Save();
    }
}
