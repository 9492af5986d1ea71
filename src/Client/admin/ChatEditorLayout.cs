/*
 * Builds the chat moderation scene in code and hands its parts to the ChatEditorScript that runs
 * it. Build makes the widgets from top to bottom and stores each one the script needs in its
 * fields. Neither list has rows yet: each gets a RowFactory, and the script's Bind calls later
 * fill the rows these make. What a factory returns must therefore carry the components the script
 * looks up on it.
 */
using Brigade.Engine;
using Brigade.Engine.Text;

/// <summary>The chat moderation scene: the chat's lines with their controls, the status line, and the administrator's input.</summary>
public static class ChatEditorLayout
{
    public const float RowWidth = 1760;
    public const float RowHeight = 64;

    public static void Build()
    {
        var (ui, body, menu) = AdminMainMenuLayout.Scene(AdminScenes.ChatEditor, "Модерация чата");
        var editor = body.AddComponent<ChatEditorScript>();
        editor.preloader = menu.preloader;
        // The heights must fit in 840: 470 + 50 + 150 and three gaps of 14 make 712, which leaves
        // 128 for the input bar.
        var column = ui.Column(body, "Column", spacing: 14, size: (RowWidth, 840), align: Alignment.Top);
        var area = ui.Object(column, "LinesArea", (RowWidth, 470));
        ui.Inset(area, (RowWidth, 470), name: "LinesBack");
        // A row takes 64 plus a gap of 4, so six whole rows show at once (6 × 64 + 5 × 4 = 404 of
        // 450).
        var list = ui.List(area, default, (RowWidth - 20, 450), (0, RowHeight), spacing: (0, 4), name: "Lines");
        list.RowFactory = parent => Row(ui, parent);
        editor.list = list;
        editor.scrollRect = list.GetComponent<ScrollView>();
        var status = ui.Label(column, "", Theme.Body.With(Theme.GoldLight), size: (RowWidth, 50), align: TextAlign.Left, name: "Status", translate: false);
        // The status repeats players' names and server reasons, so markup in them must appear as
        // plain characters.
        status.RichText = false;
        status.ShrinkToFit = true;
        editor.status = status;
        var bansArea = ui.Row(column, "Bans", spacing: 20, size: (RowWidth, 150), align: Alignment.Top);
        ui.Label(bansArea, "Блокировки", Theme.Caption, size: (300, 56), align: TextAlign.Left, name: "BansCaption");
        // The 320 taken off is the caption's 300 and the row's gap of 20.
        var bansBack = ui.Object(bansArea, "BansArea", (RowWidth - 320, 150));
        ui.Inset(bansBack, (RowWidth - 320, 150), name: "BansBack");
        var bans = ui.List(bansBack, default, (RowWidth - 340, 136), (0, 60), spacing: (0, 4), name: "BansList");
        // ShowBans reads the Label from the returned object and the Button from its children, so
        // both must stay in those places.
        bans.RowFactory = parent =>
        {
            var label = ui.Label(parent.SceneObject, "", Theme.Body, size: (RowWidth - 360, 60), align: TextAlign.Left, name: "Ban", translate: false);
            label.RichText = false;
            label.ShrinkToFit = true;
            // No action is given here because the row has no ban yet; ShowBans attaches one at
            // each bind.
            ui.Button(label.SceneObject, "Разбан", ((RowWidth - 360) / 2 - 80, 0), null, ButtonKind.Secondary, (150, 54), name: "LiftButton");
            return label.SceneObject;
        };
        editor.bans = bans;
        var bar = ui.Row(column, "InputBar", spacing: 20, size: (RowWidth, Theme.ButtonHeight));
        editor.messageInput = ui.Input(bar, "Сообщение от администрации", default, (1400, Theme.FieldHeight), limit: 500, name: "MessageInput");
        ui.Button(bar, "Отправить", default, editor.SendMessage, ButtonKind.Primary, (320, Theme.ButtonHeight), name: "SendButton");
    }

    /// <summary>
    /// One chat line: 900 of text, a gap of 10 and 742 of buttons (150 + 4 × 140 + 4 × 8) make
    /// 1652, within the row's 1720 less its padding.
    /// </summary>
    static SceneObject Row(Ui ui, Transform parent)
    {
        var row = ui.Row(parent.SceneObject, "MessagePreview", spacing: 10, size: (RowWidth - 40, RowHeight), align: Alignment.Left, padding: new Padding(10, 0, 10, 0));
        var face = row.AddComponent<Image>();
        face.Sprite = Theme.RowHighlight;
        face.Type = ImageType.Sliced;
        face.Color = Color.White.WithAlpha(0.06f);
        // Sits on the row object itself, where ShowChat looks for it.
        var preview = row.AddComponent<MessagePreviewScript>();
        var text = ui.Label(row, "", Theme.Body, size: (900, RowHeight), align: TextAlign.Left, name: "Text", translate: false);
        text.Wrap = false;
        text.ShrinkToFit = true;
        preview.text = text;
        var controls = ui.Row(row, "Controls", spacing: 8);
        ui.Button(controls, "Удалить", default, preview.Remove, ButtonKind.Danger, (150, 56), name: "RemoveButton");
        ui.Button(controls, "10 минут", default, preview.Ban10Min, ButtonKind.Secondary, (140, 56), name: "Ban10MinButton");
        ui.Button(controls, "1 час", default, preview.Ban1Hour, ButtonKind.Secondary, (140, 56), name: "Ban1HourButton");
        ui.Button(controls, "1 день", default, preview.Ban1Day, ButtonKind.Secondary, (140, 56), name: "Ban1DayButton");
        ui.Button(controls, "Разбан", default, preview.LiftBan, ButtonKind.Secondary, (140, 56), name: "LiftBanButton");
        preview.disabledForAdmin = [controls];
        return row;
    }
}
