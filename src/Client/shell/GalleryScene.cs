using Brigade.Engine;

/// <summary>
/// The widget gallery: every control of the theme on one screen, live, for looking at them as a
/// player would. Controls that show a value keep their labels up to date.
/// </summary>
public sealed class GalleryScene : SceneComponent
{
    public const string SceneName = SceneTable.Gallery;

    public Slider? Volume { get; set; }
    public Label? VolumeValue { get; set; }
    public InputField? ChatInput { get; set; }
    public ScrollView? Chat { get; set; }
    public SceneObject? ChatContent { get; set; }
    public UiModalWindow? RewardWindow { get; set; }
    public Image? Cooldown { get; set; }
    public Label? Status { get; set; }
    public Label? Countdown { get; set; }
    public Func<SceneObject, string, SceneObject>? AddChatLine { get; set; }
    public UiModalWindow? StackWindow { get; set; }
    public UiModalWindow? DiscardWindow { get; set; }
    public NumberField? Amount { get; set; }
    public Label? AmountValue { get; set; }
    public Toggle? Unsaved { get; set; }
    public PicturePicker? Picker { get; set; }
    public UiModalWindow? PictureWindow { get; set; }
    public Image? Picture { get; set; }
    public Label? PictureName { get; set; }

    protected override void Start()
    {
        Volume?.OnValueChanged.AddListener(_ => ShowVolume());
        ShowVolume();
        ChatInput?.OnSubmit.AddListener(_ => SendChat());
        Amount?.OnValueChanged.AddListener(v => AmountValue!.Text = v is { } n ? "= " + n.ToString(System.Globalization.CultureInfo.InvariantCulture) : "");
    }

    void ShowVolume()
    {
        if (Volume is not null && VolumeValue is not null)
            VolumeValue.Text = $"{MathF.Round(Volume.Value * 100)}%";
    }

    public void SendChat()
    {
        if (ChatInput is null || Chat is null || ChatContent is null || AddChatLine is null)
            return;
        var text = ChatInput.Text.Trim();
        if (text.Length == 0)
            return;
        // Typed text is shown as typed: markup in it is not read.
        AddChatLine(ChatContent, "<color=#FFD36B><b>You:</b></color> " + text.Replace("<", "<\u200B"));
        ChatInput.Text = "";
        Chat.VerticalNormalizedPosition = 0;
    }

    public void OpenReward() => RewardWindow?.Open();

    public void OpenStack() => StackWindow?.Open();

    /// <summary>The form closes at once without unsaved changes; otherwise the player is asked first.</summary>
    public bool MayCloseStack()
    {
        if (Unsaved is not { IsOn: true })
            return true;
        DiscardWindow?.Open();
        return false;
    }

    public void DiscardChanges()
    {
        DiscardWindow?.Close();
        StackWindow?.Stacked?.Close();
    }

    public void ChoosePicture() => Picker?.Choose();

    /// <summary>Shows a picked file as a picture, or says why it is not one.</summary>
    public void ShowPicture(string path)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SetStatus(e.Message);
            return;
        }
        var sprite = Brigade.Engine.Raylib.Art.PictureDecoder.Decode(bytes, out var error);
        if (sprite is null)
        {
            SetStatus(Path.GetFileName(path) + ": " + error);
            return;
        }
        Picture!.Sprite = sprite;
        PictureName!.Text = $"{Path.GetFileName(path)} — {sprite.Width}x{sprite.Height}";
        PictureWindow?.Open();
    }

    public void SetStatus(string text)
    {
        if (Status is not null)
            Status.Text = text;
    }

    /// <summary>Seconds the gallery's free-backpack countdown starts from.</summary>
    const int CountdownStart = 3 * 3600 + 59 * 60 + 12;

    int _shownSecond = -1;

    protected override void Update()
    {
        // Redrawn once a second, as the game's countdowns are.
        var second = (int)Time.UnscaledNow;
        if (Countdown is not null && second != _shownSecond)
        {
            _shownSecond = second;
            Countdown.Text = "Free backpack\nin " + global::Countdown.Format(CountdownStart - second);
        }
        if (Cooldown is not null)
            Cooldown.FillAmount = (float)(Time.UnscaledNow / 6 % 1);
    }
}
