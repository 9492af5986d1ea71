/*
 * Builds the scene for working on one player, in a single call to Build. It takes the frame from
 * AdminMainMenuLayout, puts a UserEditorScene component on the body, then creates the widgets in
 * two columns and hands that component the ones it works with later. Button clicks are wired
 * straight to the component's methods, so the layout keeps no state of its own once Build returns.
 */
using Brigade.Engine;
using Brigade.Engine.Text;

/// <summary>The player scene: name and language, the personal message with its mark and send button, the history, deletion.</summary>
public static class UserEditorSceneLayout
{
    public static void Build()
    {
        var (ui, body, menu) = AdminMainMenuLayout.Scene(AdminScenes.UserEditor, "Игрок");
        var scene = body.AddComponent<UserEditorScene>();
        scene.preloader = menu.preloader;
        scene.confirm = AdminConfirmWindowLayout.Build(ui);

        // The columns and the gap fill the row exactly, 860 + 40 + 900 = 1800, so widening one
        // means narrowing the other.
        var columns = ui.Row(body, "Columns", spacing: 40, size: (1800, 840), align: Alignment.Top);
        var left = ui.Column(columns, "Player", spacing: 20, size: (860, 840), align: Alignment.Top);
        // Makes an empty line for player data. Rich text and translation are off so that a name
        // containing markup characters appears as it was typed, and a long one shrinks to stay
        // within 860.
        Label Line(SceneObject parent, string name)
        {
            var label = ui.Label(parent, "", Theme.Heading, size: (860, 60), align: TextAlign.Left, name: name, translate: false);
            label.RichText = false;
            label.ShrinkToFit = true;
            return label;
        }
        scene.Name = Line(left, "Name");
        scene.Lang = Line(left, "Lang");
        ui.Label(left, "Личное сообщение", Theme.Caption, size: (860, 44), align: TextAlign.Left, name: "MessageCaption");
        var input = ui.Input(left, "Текст сообщения", default, (860, 200), limit: 2000, name: "Message");
        input.MultiLine = true;
        scene.message = input;
        scene.Important = ui.Toggle(left, "Важное", default, width: 860, name: "Important");
        var buttons = ui.Row(left, "Buttons", spacing: 20);
        scene.sendButton = ui.Button(buttons, "Отправить", default, scene.SendAdminMessage, ButtonKind.Primary, (300, Theme.ButtonHeight), name: "SendButton");
        ui.Button(buttons, "К списку игроков", default, scene.BackToPlayers, ButtonKind.Secondary, (420, Theme.ButtonHeight), name: "PlayersButton");
        var state = ui.Label(left, "", Theme.Body.With(Theme.GoldLight), size: (860, 90), name: "State", translate: false);
        state.RichText = false;
        state.Wrap = true;
        scene.state = state;
        scene.deleteButton = ui.Button(left, "Удалить игрока", default, scene.DeleteUser, ButtonKind.Danger, (420, Theme.ButtonHeight), name: "DeleteButton");

        var right = ui.Column(columns, "History", spacing: 16, size: (900, 840), align: Alignment.Top);
        ui.Label(right, "История", Theme.Heading, size: (900, 60), name: "HistoryHeading");
        var area = ui.Object(right, "HistoryArea", (900, 700));
        ui.Inset(area, (900, 700), name: "HistoryBack");
        var list = ui.List(area, default, (880, 680), (0, 48), spacing: (0, 2), name: "HistoryList");
        // Makes one blank history row whenever the list asks for it. Rows have a fixed height of
        // 48, so wrapping is off and a record keeps to one line.
        list.RowFactory = parent =>
        {
            var label = ui.Label(parent.SceneObject, "", Theme.Small.With(Theme.TextLight), size: (860, 48), align: TextAlign.Left, name: "Record", translate: false);
            label.RichText = false;
            label.Wrap = false;
            return label.SceneObject;
        };
        scene.history = list;
    }
}
