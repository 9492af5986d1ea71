using Brigade.Engine;
using Brigade.Engine.Text;

/// <summary>
/// The settings window's screen-and-sound page: two columns of captioned controls, the window and picture on
/// the left, sound, the background and the palette on the right.
/// </summary>
public static class DisplaySettingsPanelLayout
{
    const float ColumnWidth = 540;
    const float CaptionWidth = 240;
    const float ControlWidth = 290;
    const float RowHeight = 72;
    const float GlyphSize = 36;

    // The stepper's signs are drawn, not typed: the font has no minus sign, and a hyphen stands half as wide and
    // lower than the plus beside it.
    static readonly Sprite Minus = Sprite.FromArt("ui/minus.svg", 48, 48);
    static readonly Sprite Plus = Sprite.FromArt("ui/plus.svg", 48, 48);

    public static DisplaySettingsPanel Build(Ui ui, SceneObject parent, (float X, float Y) at)
    {
        ArgumentNullException.ThrowIfNull(ui);
        var page = ui.Row(parent, "DisplayPage", spacing: 40, at: at, align: Alignment.Top);
        var panel = page.AddComponent<DisplaySettingsPanel>();

        var left = ui.Column(page, "Picture", spacing: 14, size: (ColumnWidth, 0));
        var scale = ui.Row(Captioned(ui, left, "Масштаб интерфейса", "Scale"), "Stepper", spacing: 16, size: (ControlWidth, RowHeight));
        panel.scaleDown = StepButton(ui, scale, Minus, "ScaleDown", "Мельче");
        panel.scaleValue = ui.Label(scale, "100%", Theme.Number, size: (110, RowHeight), name: "ScaleValue", translate: false);
        panel.scaleUp = StepButton(ui, scale, Plus, "ScaleUp", "Крупнее");
        panel.mode = ui.Dropdown(Captioned(ui, left, "Режим окна", "Mode"), [], default, (ControlWidth, Theme.FieldHeight), "ModeDropdown");
        panel.size = ui.Dropdown(Captioned(ui, left, "Размер окна", "Size"), [], default, (ControlWidth, Theme.FieldHeight), "SizeDropdown");
        panel.frameRate = ui.Dropdown(Captioned(ui, left, "Частота кадров", "FrameRate"), [], default, (ControlWidth, Theme.FieldHeight), "FrameRateDropdown");
        panel.vsync = Check(ui, left, "Вертикальная синхронизация", "VSyncToggle");
        panel.colourBlind = Check(ui, left, "Палитра для дальтоников", "ColourBlindToggle");

        var right = ui.Column(page, "Sound", spacing: 14, size: (ColumnWidth, 0));
        panel.master = Volume(ui, Captioned(ui, right, "Громкость", "Master"), "MasterSlider");
        panel.music = Volume(ui, Captioned(ui, right, "Музыка", "Music"), "MusicSlider");
        panel.effects = Volume(ui, Captioned(ui, right, "Эффекты", "Effects"), "EffectsSlider");
        panel.muteInBackground = Check(ui, right, "Без звука в фоне", "MuteInBackgroundToggle");
        panel.slowInBackground = Check(ui, right, "Реже кадры в фоне", "SlowInBackgroundToggle");
        return panel;
    }

    /// <summary>One of the scale stepper's two buttons: its sign in the caption's colour where a caption would be, its words in a tooltip.</summary>
    static Button StepButton(Ui ui, SceneObject parent, Sprite sign, string name, string tooltip)
    {
        var button = ui.Button(parent, "", default, null, ButtonKind.Secondary, (80, Theme.ButtonHeight), name: name);
        button.Caption!.SceneObject.SetActive(false);
        var glyph = ui.Icon(button.Content!.SceneObject, sign, GlyphSize, (0, 3), "Sign");
        glyph.Color = Theme.ButtonCaption(ButtonKind.Secondary);
        glyph.RaycastTarget = false;
        button.SceneObject.AddComponent<Tooltip>().text = tooltip;
        return button;
    }

    /// <summary>A row of a caption and a slot for its control; returns the slot.</summary>
    static SceneObject Captioned(Ui ui, SceneObject column, string caption, string name)
    {
        var row = ui.Row(column, name + "Row", spacing: 10, size: (ColumnWidth, RowHeight));
        var label = ui.Label(row, caption, Theme.Body, size: (CaptionWidth, RowHeight), align: TextAlign.Left, name: name + "Caption");
        label.ShrinkToFit = true;
        return ui.Object(row, name, (ControlWidth, RowHeight));
    }

    static Toggle Check(Ui ui, SceneObject column, string text, string name)
    {
        var toggle = ui.Toggle(column, text, default, width: ColumnWidth, name: name);
        if (toggle.SceneObject.Transform.Find("Label")?.SceneObject.GetComponent<Label>() is { } label)
            label.ShrinkToFit = true;
        return toggle;
    }

    static Slider Volume(Ui ui, SceneObject slot, string name)
    {
        var slider = ui.Slider(slot, default, ControlWidth - 20, 1, name);
        slider.MinValue = 0;
        slider.MaxValue = 100;
        slider.WholeNumbers = true;
        slider.SetValueWithoutNotify(100);
        return slider;
    }
}
