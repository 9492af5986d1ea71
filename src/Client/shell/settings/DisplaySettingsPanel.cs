using System.Globalization;
using Brigade.Engine;
using GameModel;

/// <summary>
/// The settings window's page of screen and sound: interface scale, window mode and size, frame-rate cap,
/// vertical sync, the three volumes, what the game does in the background, and the colour-blind palette.
/// Every control changes the settings at once; <see cref="updateData"/> redraws the page from them.
/// </summary>
public sealed class DisplaySettingsPanel : SceneComponent
{
    /// <summary>The window modes' names, in the order of <see cref="WindowMode"/>.</summary>
    public static readonly string[] ModeNames = ["В окне", "Во весь экран", "Без рамки"];

    public const string Unlimited = "Без ограничения";

    public Label? scaleValue;
    public Button? scaleDown;
    public Button? scaleUp;
    public Dropdown? mode;
    public Dropdown? size;
    public Dropdown? frameRate;
    public Toggle? vsync;
    public Slider? master;
    public Slider? music;
    public Slider? effects;
    public Toggle? muteInBackground;
    public Toggle? slowInBackground;
    public Toggle? colourBlind;

    bool _drawing;
    readonly List<(int Width, int Height)> _sizes = [];

    static DesktopSettings Settings => DesktopSettings.Of(EngineLoop.Require());

    protected override void Start()
    {
        scaleDown?.OnClick.AddListener(() => StepScale(-ClientSettings.ScaleStep));
        scaleUp?.OnClick.AddListener(() => StepScale(ClientSettings.ScaleStep));
        mode?.OnValueChanged.AddListener(v => Change(s => s.WindowMode = (WindowMode)v));
        size?.OnValueChanged.AddListener(v =>
        {
            if (v >= 0 && v < _sizes.Count)
                Change(s => (s.WindowWidth, s.WindowHeight) = _sizes[v]);
        });
        frameRate?.OnValueChanged.AddListener(v => Change(s => s.FrameRateCap = ClientSettings.FrameRates[Math.Clamp(v, 0, ClientSettings.FrameRates.Length - 1)]));
        vsync?.OnValueChanged.AddListener(on => Change(s => s.VSync = on));
        master?.OnValueChanged.AddListener(v => Change(s => s.MasterVolume = (int)v));
        music?.OnValueChanged.AddListener(v => Change(s => s.MusicVolume = (int)v));
        effects?.OnValueChanged.AddListener(v => Change(s => s.EffectsVolume = (int)v));
        muteInBackground?.OnValueChanged.AddListener(on => Change(s => s.MuteInBackground = on));
        slowInBackground?.OnValueChanged.AddListener(on => Change(s => s.LowFrameRateInBackground = on));
        colourBlind?.OnValueChanged.AddListener(on => Change(s => s.ColourBlind = on));
        updateData();
    }

    protected override void OnEnable() => updateData();

    public void StepScale(int by) => Change(s => s.InterfaceScale += by);

    void Change(Action<ClientSettings> change)
    {
        if (_drawing)
            return;
        Settings.Change(change);
        updateData();
    }

    /// <summary>Redraws every control from the settings in effect, in the player's language.</summary>
    public void updateData()
    {
        var v = Settings.Values;
        _drawing = true;
        try
        {
            if (scaleValue is not null)
                scaleValue.Text = v.InterfaceScale.ToString(CultureInfo.InvariantCulture) + "%";
            if (scaleDown is not null)
                scaleDown.Interactable = v.InterfaceScale > ClientSettings.MinScale;
            if (scaleUp is not null)
                scaleUp.Interactable = v.InterfaceScale < ClientSettings.MaxScale;
            Fill(mode, ModeNames.Select(Translate), (int)v.WindowMode);
            _sizes.Clear();
            _sizes.AddRange(ClientSettings.WindowSizes);
            // The window's own size (dragged by its edges) is offered too, so the list shows the truth.
            if (!_sizes.Contains((v.WindowWidth, v.WindowHeight)))
                _sizes.Add((v.WindowWidth, v.WindowHeight));
            Fill(size, _sizes.Select(s => s.Width.ToString(CultureInfo.InvariantCulture) + " × " + s.Height.ToString(CultureInfo.InvariantCulture)), _sizes.IndexOf((v.WindowWidth, v.WindowHeight)));
            if (size is not null)
                size.Interactable = v.WindowMode == WindowMode.Windowed;
            Fill(frameRate, ClientSettings.FrameRates.Select(r => r == 0 ? Translate(Unlimited) : r.ToString(CultureInfo.InvariantCulture)), Array.IndexOf(ClientSettings.FrameRates, v.FrameRateCap));
            vsync?.SetIsOnWithoutNotify(v.VSync);
            master?.SetValueWithoutNotify(v.MasterVolume);
            music?.SetValueWithoutNotify(v.MusicVolume);
            effects?.SetValueWithoutNotify(v.EffectsVolume);
            muteInBackground?.SetIsOnWithoutNotify(v.MuteInBackground);
            slowInBackground?.SetIsOnWithoutNotify(v.LowFrameRateInBackground);
            colourBlind?.SetIsOnWithoutNotify(v.ColourBlind);
        }
        finally
        {
            _drawing = false;
        }
    }

    static void Fill(Dropdown? dropdown, IEnumerable<string> options, int value)
    {
        if (dropdown is null)
            return;
        var list = options.ToList();
        if (!dropdown.Options.SequenceEqual(list))
        {
            dropdown.ClearOptions();
            dropdown.AddOptions(list);
        }
        dropdown.SetValueWithoutNotify(value);
        dropdown.RefreshCaption();
    }

    /// <summary>A base text in the player's language (a dropdown's options are plain texts, not translated labels).</summary>
    static string Translate(string text)
    {
        var model = GameManager.Instance.model;
        var id = model.getTextId(text);
        return id >= 0 && model.haveText(id) ? model.getText(id) : text;
    }
}
