/*
 * Builds the tasks window's object tree in code and hands the pieces later code must reach to its
 * components. Build is the entry point: it makes the window, one Block per place and the bottom
 * row, then calls BuildReward and BuildBadge and adds the first-show object. Parts that depend on
 * the player's state start empty or hidden, and showing them is left to the components.
 */
using Brigade.Engine;
using Brigade.Engine.Text;

/// <summary>The daily tasks window over the home screen, its reward message, the tile's badge and the first-start opening.</summary>
public static class TasksWindowLayout
{
    /// <summary>The pictures of the task types, in type order.</summary>
    public static readonly Sprite[] TypePictures =
    [
        Art("register"), Art("name"), Art("arena"), Art("backpack"), Art("star"),
    ];

    /// <summary>Places shown; the server keeps five.</summary>
    public const int Places = 5;

    /// <summary>
    /// Runs once per picture when the class's static fields are initialised, so windows built later
    /// share the same sprites.
    /// </summary>
    static Sprite Art(string name) => Sprite.FromArt($"tasks/{name}.svg", 96, 96);

    /// <summary>
    /// The home screen's menu must exist before this call, because the badge is attached to a tile
    /// found in it. Each call creates new windows and another badge.
    /// </summary>
    public static TasksWindow Build(Ui ui, HomeScene home)
    {
        var root = ui.Window("TasksWindow", (1500, 960), "Задания");
        var window = root.AddComponent<TasksWindow>();
        window.home = home;
        root.GetComponent<UiModalWindow>()!.CloseAction = window.CloseWindow;

        // Five blocks of 124 and four gaps of 14 take 5 * 124 + 4 * 14 = 676 of the window's 960,
        // so another place or a taller block needs the layout reworked.
        var column = ui.Column(root, "Blocks", spacing: 14, at: (0, 40), size: (1380, 0));
        for (int i = 0; i < Places; i++)
        {
            // Blocks are added in order, so a block's index in taskBlocks equals its number.
            window.taskBlocks.Add(Block(ui, column, window, i));
        }

        // The three parts fill the width exactly: 260 + 560 + 480 plus two gaps of 40 is 1380.
        var bottom = ui.Row(root, "Bottom", spacing: 40, at: (0, -390), size: (1380, 96));
        var gold = ui.Row(bottom, "Gold", spacing: 10, size: (260, 80));
        ui.Icon(gold, Theme.Gold64, 60, name: "Icon");
        window.goldText = ui.Label(gold, "0", Theme.Number, size: (180, 70), align: TextAlign.Left, name: "Count");
        window.allRewardButton = ui.Button(bottom, "Награда за все задания", default, window.getReward, ButtonKind.Success, (560, 84), Theme.Gold64, "AllRewardButton");
        // A plain object, not a row, so the error text and the countdown to new tasks occupy the
        // same place; both start hidden.
        var status = ui.Object(bottom, "Status", (480, 96));
        window.errorText = ui.Label(status, "", Theme.Body.With(Theme.Ruby), size: (480, 96), name: "Error", translate: false);
        window.errorText.ShrinkToFit = true;
        window.errorText.SceneObject.SetActive(false);
        var day = ui.Row(status, "DayDone", spacing: 12, size: (480, 96));
        ui.Label(day, "Новые задания через", Theme.BodyMuted, size: (300, 60), align: TextAlign.Right, name: "Caption").ShrinkToFit = true;
        window.dayDoneTimer = ui.Label(day, "", Theme.NumberSmall, size: (160, 60), align: TextAlign.Left, name: "Timer");
        window.dayDone = day;
        day.SetActive(false);

        window.preloader = ui.Dots(root, (0, 40), "Dots").SceneObject;
        window.preloader.SetActive(false);

        BuildReward(ui, window);
        BuildBadge(ui, home);
        // Placed under the UI root instead of inside the window, so hiding the window does not
        // deactivate it.
        var first = new SceneObject("TasksFirstShow", ui.Root.Transform).AddComponent<TasksFirstShow>();
        first.tasksWindow = window;
        first.home = home;
        return window;
    }

    /// <summary>
    /// The number counts from zero, giving objects Task0 to Task4. The block is returned inactive.
    /// </summary>
    static TaskBlock Block(Ui ui, SceneObject parent, TasksWindow window, int number)
    {
        var obj = ui.Object(parent, "Task" + number.ToString(System.Globalization.CultureInfo.InvariantCulture), (1380, 124));
        var face = obj.AddComponent<Image>();
        face.Sprite = Theme.PanelInner;
        face.Type = ImageType.Sliced;
        var block = obj.AddComponent<TaskBlock>();
        block.window = window;
        block.number = number;

        // Widths add up to the full row: 100 + 820 + 372, two gaps of 24 and 20 of padding at each
        // side make 1380.
        var row = ui.Row(obj, "Row", spacing: 24, size: (1380, 124), align: Alignment.Left, padding: new Padding(20, 0, 20, 0));
        var icons = ui.Object(row, "Icons", (100, 100));
        // Every type's picture is stacked in the same spot. Object names count from one but the
        // list from zero, so Type1 is images[0].
        for (int type = 0; type < TypePictures.Length; type++)
        {
            var icon = ui.Icon(icons, TypePictures[type], 100, name: "Type" + (type + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
            block.images.Add(icon.SceneObject);
        }

        var text = ui.Row(row, "Text", spacing: 14, size: (820, 110), align: Alignment.Left);
        var description = ui.Label(text, "", Theme.Body, size: (700, 110), align: TextAlign.Left, name: "Description");
        description.ShrinkToFit = true;
        block.description = Ui.Translator(description);
        block.count = ui.Label(text, "", Theme.NumberSmall, size: (100, 60), align: TextAlign.Left, name: "Count");

        // The reward button, the go button and the finished row with its timer share this area as
        // alternatives.
        var state = ui.Object(row, "State", (372, 110));
        block.rewardButton = ui.Button(state, "Забрать", default, block.ClickReward, ButtonKind.Success, (300, 84), Theme.Gold64, "RewardButton").SceneObject;
        block.shortcut = ui.Button(state, "Перейти", default, block.ClickGo, ButtonKind.Secondary, (300, 84), name: "GoButton").SceneObject;
        var waiting = ui.Row(state, "Complete", spacing: 14, size: (372, 110));
        ui.Icon(waiting, Theme.Check, 64, name: "Check");
        block.timer = ui.Label(waiting, "", Theme.Number, size: (220, 70), align: TextAlign.Left, name: "Timer");
        block.complete = waiting;
        obj.SetActive(false);
        return block;
    }

    /// <summary>The message of a paid reward: its own window over the tasks.</summary>
    static void BuildReward(Ui ui, TasksWindow window)
    {
        var root = ui.Window("TasksRewardWindow", (720, 460), "Награда");
        var modal = root.GetComponent<UiModalWindow>()!;
        ui.Icon(root, Theme.Gold64, 120, (0, 40), "Gold");
        var message = ui.Label(root, "Вы получили %d золота", Theme.Heading, (0, -70), (640, 80), name: "Message");
        // The text is a template whose %d stands for the amount, so the window receives the
        // translator, not the label.
        window.rewardMessage = Ui.Translator(message);
        var ok = ui.Button(root, "ОК", (0, -160), modal.Close, ButtonKind.Primary, (240, 84), name: "OkButton");
        // Enter then presses OK.
        root.GetComponent<StackedWindow>()!.DefaultButton = ok;
        window.rewardWindow = modal;
    }

    /// <summary>The number of waiting rewards on the corner of the home screen's tasks tile.</summary>
    static void BuildBadge(Ui ui, HomeScene home)
    {
        // The path must match the home screen's object names; if the tile is not found, the tasks
        // window still works but has no badge.
        if (home.Transform.Find("Menu/TasksButton") is not { } tile)
        {
            return;
        }
        var badge = ui.Image(tile.SceneObject, Theme.Dot, (58, 58), (70, 110), Theme.Ruby, "Badge");
        var number = ui.Label(badge.SceneObject, "", Theme.Caption, (0, 1), (58, 50), name: "Count", translate: false);
        // The component sits on the tile, not on the badge, so it stays active while the badge is
        // hidden.
        var shows = tile.SceneObject.AddComponent<TasksBadge>();
        shows.badge = badge.SceneObject;
        shows.number = number;
        badge.SceneObject.SetActive(false);
    }
}
