using Brigade.Engine;
using Brigade.Engine.Text;

/// <summary>The announcement scene: a text field per language, the "important" mark, the send button and the status line.</summary>
public static class PostEditorSceneLayout
{
    public static void Build()
    {
        var (ui, body, menu) = AdminMainMenuLayout.Scene(AdminScenes.PostEditor, "Объявления");
        var scene = body.AddComponent<PostEditorScene>();
        scene.preloader = menu.preloader;
        var column = ui.Column(body, "Form", spacing: 14, size: (1500, 0));
        InputField Field(string caption, string name)
        {
            ui.Label(column, caption, Theme.Caption, size: (1500, 44), align: TextAlign.Left, name: name + "Caption");
            var field = ui.Input(column, caption, default, (1500, 150), limit: 2000, name: name);
            field.MultiLine = true;
            return field;
        }
        scene.MessageRU = Field("Русский", "MessageRU");
        scene.MessageEN = Field("Английский", "MessageEN");
        scene.MessagePL = Field("Польский", "MessagePL");
        var foot = ui.Row(column, "Foot", spacing: 40, size: (1500, Theme.ButtonHeight), align: Alignment.Left);
        scene.Important = ui.Toggle(foot, "Важное", default, width: 300, name: "Important");
        ui.Button(foot, "Отправить всем", default, scene.SendMessage, ButtonKind.Primary, (400, Theme.ButtonHeight), name: "SendButton");
        var state = ui.Label(column, "", Theme.Body.With(Theme.GoldLight), size: (1500, 60), name: "State", translate: false);
        state.RichText = false;
        scene.state = state;
    }
}
