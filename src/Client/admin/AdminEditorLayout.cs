using System.Numerics;
using Brigade.Engine;
using Brigade.Engine.Text;

/// <summary>
/// The frame every content editor shares: the backdrop, the title with the way back, and the bottom bar with
/// the status line, the list of changes, the loading dots and the save, revert and reload buttons; and the
/// labelled field rows the editors are made of.
/// </summary>
public static class AdminEditorLayout
{
    public const float FieldHeight = 60;

    /// <summary>Builds the frame on a new canvas; returns the builder and the area between the bars (1880 × 790).</summary>
    public static (Ui Ui, SceneObject Body) Frame<T>(string canvas, string title, out T scene, Action save) where T : AdminEditorScene, new()
    {
        Hub.Ensure();
        var ui = Ui.Canvas(canvas);
        // A dense form laid out for the full 1920 × 1080, like the board and the map: the interface scale is for the
        // players' menus and windows, and at 150% would push the form's fields off the screen.
        ui.Root.GetComponent<Canvas>()!.FollowsInterfaceScale = false;
        var root = ui.Root;
        scene = root.AddComponent<T>();
        ui.Backdrop(root, color: Theme.Night);

        var top = ui.Object(root, "Top", (1920, 110), (0, 0), Anchor.StretchTop);
        top.Transform.Pivot = new Vector2(0.5f, 1);
        ui.Button(top, "Назад", (160, -58), scene.Back, ButtonKind.Secondary, (260, Theme.ButtonHeight), name: "BackButton", anchor: Anchor.TopLeft);
        ui.Label(top, title, Theme.Title, (0, -58), (1000, 80), name: "Title", anchor: Anchor.Top);
        // Shown when a save met newer rules.
        var reload = ui.Button(top, "Загрузить заново", (470, -58), scene.Reload, ButtonKind.Secondary, (340, Theme.ButtonHeight), name: "ReloadButton", anchor: Anchor.TopLeft);
        reload.SceneObject.SetActive(false);
        scene.reloadButton = reload;

        var body = ui.Object(root, "Body", (1880, 790), (0, 30));

        var bottom = ui.Object(root, "Bottom", (1920, 170), (0, 0), Anchor.StretchBottom);
        bottom.Transform.Pivot = new Vector2(0.5f, 0);
        var changes = ui.Label(bottom, "", Theme.Small, (-300, 85), (1260, 160), TextAlign.Left, "Changes", translate: false);
        changes.Wrap = true;
        scene.changes = changes;
        var side = ui.Column(bottom, "Actions", spacing: 10, at: (-330, 85), size: (560, 160), anchor: Anchor.Right);
        var message = ui.Label(side, "", Theme.Body.With(Theme.GoldLight), size: (560, 60), name: "Message", translate: false);
        message.Wrap = true;
        message.ShrinkToFit = true;
        scene.message = message;
        var buttons = ui.Row(side, "Buttons", spacing: 16, size: (560, Theme.ButtonHeight));
        ui.Button(buttons, "Сохранить", default, save, ButtonKind.Primary, (270, Theme.ButtonHeight), name: "SaveButton");
        ui.Button(buttons, "Отменить", default, scene.Revert, ButtonKind.Secondary, (270, Theme.ButtonHeight), name: "RevertButton");

        scene.confirm = AdminConfirmWindowLayout.Build(ui);
        var dots = ui.Dots<PreloaderAmination>(root, (0, 0), "Dots");
        dots.SceneObject.SetActive(false);
        scene.preloader = dots;
        ReconnectIndicator.Add(ui);
        return (ui, body);
    }

    /// <summary>A caption with a one-line field to its right, in a row of the given width; every change lists the edit's changes.</summary>
    public static InputField Field(Ui ui, SceneObject parent, string caption, string name, float width, AdminEditorScene scene,
        float captionWidth = 200, bool number = true, bool translate = true)
    {
        var row = ui.Row(parent, name + "Row", spacing: 12, size: (width, FieldHeight));
        var label = ui.Label(row, caption, Theme.Small.With(Theme.TextLight), size: (captionWidth, FieldHeight), align: TextAlign.Right, name: "Caption", translate: translate);
        label.ShrinkToFit = true;
        var field = ui.Input(row, "", default, (width - captionWidth - 12, FieldHeight - 6), number ? InputContentType.IntegerNumber : InputContentType.Standard, name: name);
        field.OnValueChanged.AddListener(_ => scene.ShowChanges());
        return field;
    }

    /// <summary>A caption over a column of fields.</summary>
    public static Label Heading(Ui ui, SceneObject parent, string text, float width, bool translate = true) =>
        ui.Label(parent, text, Theme.Caption.With(Theme.GoldLight), size: (width, 46), name: "Heading", translate: translate);
}
