/*
 * Builds the history window in code and wires its controls to BattleHistoryWindow, which fills and
 * drives them. Build runs when BattleHistoryWindow.Open finds no window in the scene, and the
 * caller opens the result. Row is the list's factory: it creates the labels and buttons of a row
 * empty, and BindRow later writes a battle into them.
 */
using Brigade.Engine;
using Brigade.Engine.Text;

/// <summary>The battle history window: one row per kept battle, newest first, each with its button to watch it again.</summary>
public static class BattleHistoryWindowLayout
{
    public const string WindowName = "BattleHistoryWindow";

    const float Width = 1320;
    const float RowWidth = 1220;
    const float RowHeight = 124;

    public static BattleHistoryWindow Build(Ui ui)
    {
        ArgumentNullException.ThrowIfNull(ui);
        var window = ui.Window(WindowName, (Width, 980), "История боёв");
        var history = window.AddComponent<BattleHistoryWindow>();
        history.modal = window.GetComponent<UiModalWindow>();
        // Closing only deactivates the window, so the next Open in the same scene finds it again
        // instead of building another.
        history.modal!.CloseAction = history.CloseWindow;

        // A row and its gap take 124 + 12 = 136 units, so the 680 high view has room for five.
        var list = ui.List(window, (0, -10), (RowWidth + 30, 680), (RowWidth, RowHeight), spacing: (0, 12), name: "Battles");
        // Assigned before the window is opened, because Load binds the list and needs rows to
        // fill.
        list.RowFactory = content => Row(ui, content.SceneObject, history);
        history.list = list;

        var status = ui.Label(window, "Боёв пока нет", Theme.BodyMuted, (0, 0), (1000, 80), name: "Status");
        status.Wrap = true;
        // Hidden until Say gives it a text; an empty text hides it again.
        status.SceneObject.SetActive(false);
        history.status = status;
        history.dots = ui.Dots(window, (0, -10)).SceneObject;
        history.dots.SetActive(false);

        // Any arena battle, another player's too, is watched by the number its player shared.
        var share = ui.Row(window, "Share", spacing: 20, at: (0, -415));
        history.number = ui.Input(share, "Номер боя", default, (380, Theme.FieldHeight), InputContentType.IntegerNumber, 19, "Number");
        // Submitting the field and pressing the button take the same path, so both get
        // WatchNumber's busy and number checks.
        history.number.OnSubmit.AddListener(_ => history.WatchNumber());
        ui.Button(share, "Смотреть", default, history.WatchNumber, ButtonKind.Primary, (240, Theme.FieldHeight), name: "WatchNumberButton");
        var shareStatus = ui.Label(share, "", Theme.Small, size: (520, 80), align: TextAlign.Left, name: "ShareStatus", translate: false);
        shareStatus.Wrap = true;
        shareStatus.ShrinkToFit = true;
        history.shareStatus = shareStatus;
        return history;
    }

    static SceneObject Row(Ui ui, SceneObject content, BattleHistoryWindow history)
    {
        var row = ui.Object(content, "Row", (RowWidth, RowHeight));
        ui.Inset(row, (RowWidth, RowHeight));
        var parts = row.AddComponent<BattleHistoryRow>();
        // The height is 124 - 16 = 108, enough for the two labels and their gap, 44 + 4 + 40 = 88.
        var when = ui.Column(row, "When", spacing: 4, at: (-470, 0), size: (260, RowHeight - 16));
        parts.date = ui.Label(when, "", Theme.Body, size: (260, 44), align: TextAlign.Left, name: "Date", translate: false);
        parts.kind = ui.Label(when, "", Theme.Small, size: (260, 40), align: TextAlign.Left, name: "Kind", translate: false);
        parts.opponent = ui.Label(row, "", Theme.PlayerName, (-160, 22), (340, 60), TextAlign.Left, "Opponent", translate: false);
        parts.opponent.ShrinkToFit = true;
        // Shares the opponent label's place and size; BindRow shows exactly one of the two, this
        // one when the name is empty.
        parts.unnamed = ui.Label(row, "Противник", Theme.PlayerName.With(Theme.TextMuted), (-160, 22), (340, 60), TextAlign.Left, "Unnamed");
        // The number to give another player, and the button that puts it on the clipboard.
        var share = ui.Row(row, "Share", spacing: 10, at: (-160, -30), size: (340, 50), align: Alignment.Left);
        parts.number = ui.Label(share, "", Theme.Small, size: (170, 44), align: TextAlign.Left, name: "Number", translate: false);
        parts.number.ShrinkToFit = true;
        // The handler reads parts.index when pressed, not when built, so it follows whichever
        // battle BindRow last put in the row.
        ui.Button(share, "Копировать", default, () => history.Copy(parts.index), ButtonKind.Secondary, (160, 46), name: "CopyButton");
        // Kept as a whole so BindRow can hide the number and its button together for campaign
        // battles.
        parts.share = share;
        parts.result = ui.Label(row, "", Theme.Caption, (100, 0), (160, 80), name: "Result", translate: false);
        parts.result.ShrinkToFit = true;

        var reward = ui.Row(row, "Reward", spacing: 8, at: (300, 0), size: (260, 50));
        ui.Icon(reward, Theme.Gold64, 40, name: "GoldIcon");
        parts.gold = ui.Label(reward, "", Theme.NumberSmall, size: (80, 50), align: TextAlign.Left, name: "Gold", translate: false);
        ui.Icon(reward, Theme.Star, 40, name: "ExpIcon");
        parts.exp = ui.Label(reward, "", Theme.NumberSmall, size: (80, 50), align: TextAlign.Left, name: "Exp", translate: false);

        // The centre lies at 1220 / 2 - 100 = 510, so the 170 wide button ends at 595, inside the
        // row's edge at 610.
        ui.Button(row, "Смотреть", (RowWidth / 2 - 100, 0), () => history.Watch(parts.index), ButtonKind.Secondary, (170, 80), name: "WatchButton");
        return row;
    }
}
