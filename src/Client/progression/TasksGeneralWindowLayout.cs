/*
 * Builds the general tasks window once and returns it wired for use. Build makes the frame, the
 * scrolling column, one hidden template row and the shared error label and loading dots, then
 * BuildButton adds the home screen button that calls the window's OpenWindow. On each load the
 * window copies the template into the scroll content once per task, and TaskGeneralScript.Show
 * fills the copy, so a change to the look of a row belongs in Row.
 */
using Brigade.Engine;
using Brigade.Engine.Text;

/// <summary>The general tasks window and the home screen's button that opens it and pulses while a reward waits.</summary>
public static class TasksGeneralWindowLayout
{
    /// <summary>The achievements' pictures by achievement number.</summary>
    public static readonly Sprite[] Pictures = [.. Enumerable.Range(0, 7).Select(i => Sprite.FromArt($"tasks/achive_{i}.svg", 96, 96))];

    public static readonly Sprite Trophy = Sprite.FromArt("tasks/trophy.svg", 96, 96);

    /// <summary>The row backgrounds by level: bronze, silver, gold.</summary>
    static readonly Color[] LevelTints = [Theme.Hex(0xB87333), Theme.Hex(0xB8C2D6), Theme.Gold];

    /// <summary>
    /// The column's spacing is TasksGeneralWindow.RowStep less this height, 180 - 160 = 20, so a
    /// height above 180 would make it negative.
    /// </summary>
    const float RowWidth = 1320, RowHeight = 160;

    public static TasksGeneralWindow Build(Ui ui, HomeScene home)
    {
        var root = ui.Window("TasksGeneralWindow", (1500, 960), "Достижения");
        var window = root.AddComponent<TasksGeneralWindow>();
        window.home = home;
        root.GetComponent<UiModalWindow>()!.CloseAction = window.CloseWindow;

        var dictionary = root.AddComponent<AchiveDictionary>();
        dictionary.achiveDictionary = [.. Pictures];
        dictionary.unknownPicture = Trophy;

        var scroll = ui.Scroll(root, (0, -40), (1400, 740), 740, "Scroll");
        var content = scroll.Content!.SceneObject;
        // The layout stacks the copied rows from the top, and FitHeight lets the content outgrow
        // the 740 high view so that there is something to scroll.
        var column = content.AddComponent<ColumnLayout>();
        column.Spacing = TasksGeneralWindow.RowStep - RowHeight;
        column.ChildAlignment = Alignment.Top;
        column.Padding = new Padding(0, 10, 0, 10);
        column.FitHeight = true;
        window.scrollRect = scroll;
        // The template hangs on the window root, not in the scroll content, so it takes no place
        // in the column and survives a reload, which destroys just the copies.
        window.template = Row(ui, root, dictionary);
        window.template.SceneObject.SetActive(false);

        window.errorText = ui.Label(root, "", Theme.Body.With(Theme.Ruby), (0, -440), (1300, 60), name: "Error", translate: false);
        window.errorText.SceneObject.SetActive(false);
        // The window hands these dots to each copied row too; while they show, a row ignores a
        // press on its reward button.
        window.preloader = ui.Dots(root, (0, 0), "Dots").SceneObject;
        window.preloader.SetActive(false);

        BuildButton(ui, window);
        return window;
    }

    static TaskGeneralScript Row(Ui ui, SceneObject parent, AchiveDictionary dictionary)
    {
        var obj = ui.Object(parent, "TaskGeneral", (RowWidth, RowHeight));
        var row = obj.AddComponent<TaskGeneralScript>();
        row.achiveDictionary = dictionary;
        var backs = new SceneObject[3];
        // Level 1 sits at index 0, hence the + 1 in the name. Show turns on the one back whose
        // level matches the task's, and none for a level outside 1 to 3.
        for (int level = 0; level < 3; level++)
        {
            var back = ui.Image(obj, Theme.PanelInner, (RowWidth, RowHeight), name: "Back" + (level + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
            // The stripe's centre lies at -660 + 16 = -644, so its 14 units start 9 inside the
            // row's left edge.
            var edge = ui.Image(back.SceneObject, Theme.White, (14, RowHeight - 24), (-RowWidth / 2 + 16, 0), LevelTints[level], "Level");
            edge.RaycastTarget = false;
            backs[level] = back.SceneObject;
        }
        (row.Back1, row.Back2, row.Back3) = (backs[0], backs[1], backs[2]);

        var line = ui.Row(obj, "Row", spacing: 26, size: (RowWidth, RowHeight), align: Alignment.Left, padding: new Padding(40, 0, 24, 0));
        row.icon = ui.Icon(line, Trophy, 120, name: "Icon");
        var texts = ui.Column(line, "Texts", spacing: 6, size: (700, 140), align: Alignment.Left);
        var description = ui.Label(texts, "", Theme.Body, size: (700, 70), align: TextAlign.Left, name: "Description");
        description.ShrinkToFit = true;
        row.description = Ui.Translator(description);
        // Show caps the first figure at the goal: 12 done of 10 reads as 10 of 10.
        var progress = ui.Label(texts, "Выполнено: %d из %2d", Theme.BodyMuted, size: (700, 50), align: TextAlign.Left, name: "Progress");
        row.progress = Ui.Translator(progress);

        // Both marks share this place, and Show leaves exactly one of them active.
        var mark = ui.Object(line, "Mark", (70, 70));
        row.Complete = ui.Icon(mark, Theme.Check, 64, name: "Complete").SceneObject;
        row.NotComplete = ui.Icon(mark, Theme.ToggleBox, 60, name: "NotComplete").SceneObject;

        // The coin count and the collect button share this place: the button shows only while the
        // reward waits, the count otherwise, and both get the same sum.
        var reward = ui.Object(line, "Reward", (320, 110));
        var coins = ui.Row(reward, "CoinsCount", spacing: 10, size: (320, 80));
        ui.Icon(coins, Theme.Gold64, 56, name: "Gold");
        var count = ui.Label(coins, "%d", Theme.Number, size: (160, 70), align: TextAlign.Left, name: "Count", translate: false);
        row.coinsRewardNotComplete = Ui.Translator(count);
        row.CoinsCount = coins;
        var button = ui.Button(reward, "Забрать %d", default, null, ButtonKind.Success, (300, 84), Theme.Gold64, "GetRewardButton");
        row.coinsRewardComplete = Ui.Translator(button.Caption!);
        // The press handler lives on the button's own object, so it can be attached only after the
        // button exists.
        var getReward = button.SceneObject.AddComponent<GetRewardButton>();
        getReward.row = row;
        button.OnClick.AddListener(getReward.Press);
        row.GetRewardButton = button.SceneObject;

        row.errorText = ui.Label(obj, "", Theme.Small.With(Theme.Ruby), (300, -58), (640, 40), name: "Error", translate: false);
        row.errorText.SceneObject.SetActive(false);
        return row;
    }

    /// <summary>
    /// The button on the home screen, held to its upper right corner just below the top bar (150 high) with room for
    /// its pulse, so no interface scale brings it onto the bar or the big buttons.
    /// </summary>
    static void BuildButton(Ui ui, TasksGeneralWindow window)
    {
        var button = ui.IconButton(ui.Root, Trophy, (-90, -225), 72, window.OpenWindow, "TasksGeneralButton", Anchor.TopRight, "Задания");
        // The resting scale equals the pulse's value at time 0, so the first pulse starts without
        // a jump. At its peak, 1.55 × 1.2 = 1.86, the 72 wide button spans about 134.
        button.Transform.LocalScale = new System.Numerics.Vector3(TasksGeneralButtonAnimator.BaseScale, TasksGeneralButtonAnimator.BaseScale, 1);
        button.SceneObject.AddComponent<TasksGeneralButtonAnimator>();
    }
}
