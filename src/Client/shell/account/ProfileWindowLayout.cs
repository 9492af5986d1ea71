/*
 * Builds the profile window and fills the fields of its ProfileWindowScript, which later writes
 * the player's data into them. The numbers and bars made here are only starting values: OpenWindow
 * calls updateData, which replaces them once a user is loaded. Edits go the other way, from the
 * name field through Save or SaveAndClose to the server.
 */
using Brigade.Engine;
using Brigade.Engine.Text;

/// <summary>The profile: the name and its two save buttons, the level and premium bars, wins, defeats and hours played.</summary>
public static class ProfileWindowLayout
{
    public const string WindowName = "ProfileWindow";

    public static ProfileWindowScript Build(Ui ui)
    {
        ArgumentNullException.ThrowIfNull(ui);
        var window = ui.Window(WindowName, (1200, 920), "Профиль");
        var script = window.AddComponent<ProfileWindowScript>();
        var column = ui.Column(window, "Content", spacing: 26, at: (0, 10), size: (1040, 0));

        ui.Label(column, "Имя", Theme.BodyMuted, size: (1040, 44), align: TextAlign.Left, name: "NameCaption");
        var nameRow = ui.Row(column, "NameRow", spacing: 20);
        script.Name = ui.Input(nameRow, "Ваше имя", default, (640, Theme.FieldHeight), limit: Brigade.Server.Game.GameService.MaxNameLength, name: "Name");
        script.saveButton = ui.Button(nameRow, "Сохранить", default, script.Save, ButtonKind.Secondary, (380, Theme.ButtonHeight), name: "SaveButton");
        // Submitting the field does the same as the save button and leaves the window open; Save
        // ignores the call while an earlier name is still waiting.
        script.Name.OnSubmit.AddListener(_ => script.Save());
        // This line shows either the server's error or a text the script has already translated,
        // so it is neither translated again nor read as markup.
        var status = ui.Label(column, "", Theme.Small.With(Theme.Ruby), size: (1040, 40), align: TextAlign.Left, name: "Status", translate: false);
        status.RichText = false;
        script.status = status;

        var level = ui.Row(column, "LevelRow", spacing: 20);
        ui.Label(level, "Уровень", Theme.Body, size: (260, 60), align: TextAlign.Left, name: "LevelCaption");
        script.LevelNumber = ui.Label(level, "1", Theme.Number, size: (80, 60), name: "LevelNumber");
        // The script sets both bars as a share from 0 to 1: 50 experience of 200 needed gives
        // 0.25.
        script.Level = ui.ProgressBar(level, default, 640, 0, "Level");

        var pro = ui.Row(column, "ProRow", spacing: 20);
        var proDays = ui.Label(pro, "Премиум: %d дн.", Theme.Body, size: (360, 60), align: TextAlign.Left, name: "ProNumber");
        // The script keeps the translator, not the label, because it passes only the number for %d
        // through SetValue. For the time, 7200 seconds are divided by 3600 and arrive as 2.
        script.ProNumber = Ui.Translator(proDays);
        script.Pro = ui.ProgressBar(pro, default, 640, 0, "Pro");

        var stats = ui.Row(column, "Stats", spacing: 30);
        script.Wins = Ui.Translator(ui.Label(stats, "Побед: %d", Theme.Body, size: (320, 60), name: "Wins"));
        script.Fails = Ui.Translator(ui.Label(stats, "Поражений: %d", Theme.Body, size: (320, 60), name: "Fails"));
        script.Time = Ui.Translator(ui.Label(stats, "Часов в игре: %d", Theme.Body, size: (360, 60), name: "Time"));
        ui.Button(column, "История боёв", default, script.OpenBattleHistory, ButtonKind.Secondary, (420, Theme.ButtonHeight), name: "HistoryButton");

        script.saveAndCloseButton = ui.Button(window, "Сохранить и закрыть", (0, -370), script.SaveAndClose, ButtonKind.Primary, (560, Theme.ButtonHeight), name: "SaveAndCloseButton");
        // The window's default button saves and closes, unlike submitting the name field, which
        // only saves.
        window.GetComponent<StackedWindow>()!.DefaultButton = script.saveAndCloseButton;
        script.preloader = ui.Dots(window, (400, -370), "Preloader").SceneObject;
        script.preloader.SetActive(false);
        window.GetComponent<UiModalWindow>()!.CloseAction = script.CloseWindow;
        window.GetComponent<StackedWindow>()!.CloseAction = script.CloseWindow;
        return script;
    }
}
