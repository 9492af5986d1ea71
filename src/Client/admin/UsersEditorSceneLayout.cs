/*
 * Builds the scene where players are searched and their ratings edited. Build creates the frame,
 * attaches UsersEditorScene to the body and gives it the search field, list and status label, with
 * the buttons calling its methods. Row is the list's factory: it makes blank rows carrying a
 * UserPreviewScript, which the scene later fills when it binds search results. BuildArena adds a
 * separate panel with its own component and message label, using the same preloader as the scene.
 */
using Brigade.Engine;
using Brigade.Engine.Text;

/// <summary>
/// The players scene: the search line and its buttons over the list of found players (name, address, gold,
/// the editable rating), and beside them the rating for everyone.
/// </summary>
public static class UsersEditorSceneLayout
{
    /// <summary>
    /// Shared by the search bar, captions, list area and foot. The list and its rows are 20
    /// narrower, so a change here must still leave room for the fixed cell widths in Row.
    /// </summary>
    public const float RowWidth = 1260;
    public const float RowHeight = 60;

    public static void Build()
    {
        var (ui, body, menu) = AdminMainMenuLayout.Scene(AdminScenes.UsersEditor, "Игроки и рейтинг");
        var scene = body.AddComponent<UsersEditorScene>();
        scene.preloader = menu.preloader;
        // Built once here and passed down to the arena panel; the player list is not given it.
        var confirm = AdminConfirmWindowLayout.Build(ui);

        // The columns take 1260 + 40 + 480 = 1780 of the 1800 available.
        var columns = ui.Row(body, "Columns", spacing: 40, size: (1800, 840), align: Alignment.Top);
        var left = ui.Column(columns, "Players", spacing: 16, size: (RowWidth, 840), align: Alignment.Top);
        var search = ui.Row(left, "SearchBar", spacing: 16, size: (RowWidth, Theme.ButtonHeight));
        scene.searchInput = ui.Input(search, "Имя, почта или номер", default, (560, Theme.FieldHeight), limit: 64, name: "SearchInput");
        ui.Button(search, "Поиск", default, scene.Search, ButtonKind.Primary, (240, Theme.ButtonHeight), name: "SearchButton");
        ui.Button(search, "Лучшие по рейтингу", default, scene.EloList, ButtonKind.Secondary, (420, Theme.ButtonHeight), name: "TopButton");

        // Caption widths follow the cells in Row. The first is 440 against a cell of 430 because
        // the row adds 10 of padding; with gaps of 10, later columns begin at 450, 860 and 1030 in
        // both, each counted from its own left edge.
        var captions = ui.Row(left, "Captions", spacing: 10, size: (RowWidth, 44));
        Caption(ui, captions, "Игрок", 440);
        Caption(ui, captions, "Почта", 400);
        Caption(ui, captions, "Золото", 160);
        Caption(ui, captions, "Рейтинг", 220);

        var back = ui.Object(left, "ListArea", (RowWidth, 560));
        ui.Inset(back, (RowWidth, 560), name: "ListBack");
        var list = ui.List(back, default, (RowWidth - 20, 540), (0, RowHeight), spacing: (0, 4), name: "List");
        // Only says how to make a row. Which player it shows is decided in ShowFindResult, so the
        // list can reuse the row for another record.
        list.RowFactory = parent => Row(ui, parent);
        scene.list = list;

        var foot = ui.Row(left, "Foot", spacing: 20, size: (RowWidth, Theme.ButtonHeight));
        ui.Button(foot, "Обновить рейтинги", default, scene.UpdateElo, ButtonKind.Primary, (460, Theme.ButtonHeight), name: "UpdateEloButton");
        // Messages can include player names and typed text, hence no rich text and no translation.
        var status = ui.Label(foot, "", Theme.Body.With(Theme.GoldLight), size: (760, 60), align: TextAlign.Left, name: "Status", translate: false);
        status.RichText = false;
        status.ShrinkToFit = true;
        scene.status = status;

        BuildArena(ui, columns, menu, confirm);
    }

    /// <summary>
    /// The width also goes into the object's name, giving Caption440, Caption400 and so on; two
    /// captions of equal width would share a name.
    /// </summary>
    static void Caption(Ui ui, SceneObject parent, string text, float width) =>
        ui.Label(parent, text, Theme.Caption.With(Theme.TextMuted), size: (width, 44), align: TextAlign.Left, name: "Caption" + width);

    /// <summary>
    /// Every row must carry a UserPreviewScript, because the binder in UsersEditorScene fetches it
    /// without a null check. Contents fill the row exactly: cells of 430 + 400 + 160 + 200, three
    /// gaps of 10 and 20 of padding make 1240.
    /// </summary>
    static SceneObject Row(Ui ui, Transform parent)
    {
        var row = ui.Row(parent.SceneObject, "UserPreview", spacing: 10, size: (RowWidth - 20, RowHeight), padding: new Padding(10, 0, 10, 0));
        var face = row.AddComponent<Image>();
        face.Sprite = Theme.RowHighlight;
        face.Type = ImageType.Sliced;
        face.Color = Color.White.WithAlpha(0.08f);
        var button = row.AddComponent<Button>();
        // The faint background is the button's graphic, so the row as a whole reacts to the
        // pointer and a click opens its player.
        button.TargetGraphic = face;
        // A scale of 1 keeps the row from growing or shrinking under the pointer and overlapping
        // its neighbours.
        button.HoverScale = button.PressScale = 1;
        var preview = row.AddComponent<UserPreviewScript>();
        button.OnClick.AddListener(preview.Click);
        // Cells stay on one line of fixed height, so long names and addresses shrink instead of
        // wrapping.
        Label Cell(string name, float width, TextLook look)
        {
            var label = ui.Label(row, "", look, size: (width, RowHeight), align: TextAlign.Left, name: name, translate: false);
            label.RichText = false;
            label.ShrinkToFit = true;
            label.Wrap = false;
            return label;
        }
        preview.Name = Cell("Name", 430, Theme.Body);
        preview.EMail = Cell("EMail", 400, Theme.BodyMuted);
        preview.Gold = Cell("Gold", 160, Theme.NumberSmall);
        var elo = ui.Input(row, "0", default, (200, RowHeight), limit: 12, name: "Elo");
        // Each change of the text reaches UsersEditorScene.Typed through the preview. Show fills
        // this field without notifying, so binding a row is not mistaken for typing.
        elo.OnValueChanged.AddListener(preview.Typed);
        preview.Elo = elo;
        return row;
    }

    /// <summary>
    /// The panel becomes the second column beside the player list. Its button calls
    /// ArenaEditorScript directly, and the confirmation window is handed over because this action
    /// concerns all players.
    /// </summary>
    static void BuildArena(Ui ui, SceneObject parent, AdminMainMenu menu, AdminConfirmWindow confirm)
    {
        var panel = ui.Column(parent, "ArenaEditor", spacing: 20, size: (480, 840), align: Alignment.Top, padding: new Padding(0, 20, 0, 0));
        var arena = panel.AddComponent<ArenaEditorScript>();
        arena.preloader = menu.preloader;
        arena.confirm = confirm;
        ui.Label(panel, "Рейтинг для всех", Theme.Heading, size: (480, 60), name: "Heading");
        ui.Label(panel, "Число больше нуля, можно с запятой", Theme.Small, size: (480, 40), name: "Hint");
        arena.EloForAllInput = ui.Input(panel, "1000", default, (440, Theme.FieldHeight), limit: 12, name: "EloForAllInput");
        ui.Button(panel, "Установить всем", default, arena.SetEloForAll, ButtonKind.Danger, (440, Theme.ButtonHeight), name: "SetEloForAllButton");
        var message = ui.Label(panel, "", Theme.Body.With(Theme.GoldLight), size: (460, 120), name: "Message", translate: false);
        message.RichText = false;
        message.Wrap = true;
        arena.message = message;
    }
}
