/*
 * Lays out the announcement form on the left and the sent list on the right, and assigns the
 * controls to PostEditorScene. The send button calls the scene's SendMessage. The list gets only a
 * row factory here; the scene binds the data once the server has answered, and relies on the kind
 * of row made here.
 */
using Brigade.Engine;
using Brigade.Engine.Text;

/// <summary>
/// The announcement scene: a text field per language, the "important" mark, the send button and the status line,
/// and beside them the announcements sent before.
/// </summary>
public static class PostEditorSceneLayout
{
    /// <summary>
    /// The two widths and the 40 gap between them make 1780, which fits the 1800 of the columns
    /// row; widen one only by narrowing the other.
    /// </summary>
    const float FormWidth = 1100;
    const float ListWidth = 640;

    public static void Build()
    {
        var (ui, body, menu) = AdminMainMenuLayout.Scene(AdminScenes.PostEditor, "Объявления");
        var scene = body.AddComponent<PostEditorScene>();
        scene.preloader = menu.preloader;
        var columns = ui.Row(body, "Columns", spacing: 40, size: (1800, 840), align: Alignment.Top);
        var column = ui.Column(columns, "Form", spacing: 12, size: (FormWidth, 840), align: Alignment.Top);
        // Makes a caption and a multi-line input for one language; the label's object name is the
        // input's name with "Caption" added.
        InputField Field(string caption, string name)
        {
            ui.Label(column, caption, Theme.Caption, size: (FormWidth, 44), align: TextAlign.Left, name: name + "Caption");
            var field = ui.Input(column, caption, default, (FormWidth, 140), limit: 2000, name: name);
            field.MultiLine = true;
            return field;
        }
        scene.MessageRU = Field("Русский", "MessageRU");
        scene.MessageEN = Field("Английский", "MessageEN");
        scene.MessagePL = Field("Польский", "MessagePL");
        var foot = ui.Row(column, "Foot", spacing: 40, size: (FormWidth, Theme.ButtonHeight), align: Alignment.Left);
        scene.Important = ui.Toggle(foot, "Важное", default, width: 300, name: "Important");
        ui.Button(foot, "Отправить всем", default, scene.SendMessage, ButtonKind.Primary, (400, Theme.ButtonHeight), name: "SendButton");
        var state = ui.Label(column, "", Theme.Body.With(Theme.GoldLight), size: (FormWidth, 60), name: "State", translate: false);
        state.RichText = false;
        state.ShrinkToFit = true;
        scene.state = state;

        var right = ui.Column(columns, "Sent", spacing: 12, size: (ListWidth, 840), align: Alignment.Top);
        ui.Label(right, "Отправленные", Theme.Heading, size: (ListWidth, 60), name: "SentHeading");
        var area = ui.Object(right, "SentArea", (ListWidth, 740));
        ui.Inset(area, (ListWidth, 740), name: "SentBack");
        // Seven rows of 96 with six gaps of 6 take 708 of the 720 height, so about seven
        // announcements are visible at once.
        var list = ui.List(area, default, (ListWidth - 20, 720), (0, 96), spacing: (0, 6), name: "SentList");
        // The returned object must itself carry the Label, because ShowSent looks the component up
        // on the row and uses it without a null check.
        list.RowFactory = parent =>
        {
            var label = ui.Label(parent.SceneObject, "", Theme.Small.With(Theme.TextLight), size: (ListWidth - 40, 96), align: TextAlign.Left, name: "Announcement", translate: false);
            // Announcements are typed text, so tags in them are shown as characters and not
            // applied.
            label.RichText = false;
            label.Wrap = true;
            label.ShrinkToFit = true;
            return label.SceneObject;
        };
        scene.sent = list;
    }
}
