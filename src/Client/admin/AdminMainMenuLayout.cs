using Brigade.Engine;
using Brigade.Engine.Text;

/// <summary>
/// The administration menu scene (a button per editor, from <see cref="AdminMenuTable"/>), and the frame every
/// editor scene shares: the header with the scene's title, the dots, the way back to the menu and to the game,
/// and the body panel the editor fills.
/// </summary>
public static class AdminMainMenuLayout
{
    public const float BodyWidth = 1840;
    public const float BodyHeight = 880;

    public static void Build()
    {
        var (ui, body, menu) = Scene(AdminScenes.Menu, "Администрирование", withMenuButton: false);
        var grid = ui.Grid(body, "Entries", columns: 2, cell: (700, Theme.ButtonHeight + 10), spacing: (40, 30), at: (0, 60));
        foreach (var entry in AdminMenuTable.Entries)
        {
            var scene = entry.Scene;
            ui.Button(grid, entry.Title, default, () => menu.SwitchScene(scene), ButtonKind.Secondary, (700, Theme.ButtonHeight + 10), name: scene);
        }
    }

    /// <summary>A scene of the administration: returns its builder, the body panel to fill and the scene's menu.</summary>
    public static (Ui Ui, SceneObject Body, AdminMainMenu Menu) Scene(string name, string title, bool withMenuButton = true)
    {
        var ui = Ui.Canvas(name);
        // A dense form laid out for the full 1920 × 1080, like the board and the map: the interface scale is for the
        // players' menus and windows, and at 150% would push the form's fields off the screen.
        ui.Root.GetComponent<Canvas>()!.FollowsInterfaceScale = false;
        var root = ui.Root;
        ui.Backdrop(root);
        var menu = root.AddComponent<AdminMainMenu>();

        var header = ui.Panel(root, "Header", (BodyWidth, 110), (0, -75), anchor: Anchor.Top);
        ui.Label(header, title, Theme.Title, (40, 0), (900, 90), TextAlign.Left, "Title", Anchor.Left).Transform.Pivot = new System.Numerics.Vector2(0, 0.5f);
        var buttons = ui.Row(header, "Buttons", spacing: 20, at: (-30, 0), anchor: Anchor.Right);
        buttons.Transform.Pivot = new System.Numerics.Vector2(1, 0.5f);
        var dots = ui.Dots(buttons, default, "Preloader");
        dots.SceneObject.SetActive(false);
        menu.preloader = dots.SceneObject;
        if (withMenuButton)
            ui.Button(buttons, "Меню", default, menu.OpenMenu, ButtonKind.Secondary, (260, Theme.ButtonHeight), name: "MenuButton");
        ui.Button(buttons, "В игру", default, menu.BackToGame, ButtonKind.Secondary, (260, Theme.ButtonHeight), name: "HomeButton");

        var body = ui.Panel(root, "Body", (BodyWidth, BodyHeight), (0, 40), anchor: Anchor.Bottom);
        body.Transform.Pivot = new System.Numerics.Vector2(0.5f, 0);
        foreach (var child in body.Transform.Children)
            child.Pivot = new System.Numerics.Vector2(0.5f, 0);
        var content = ui.Object(body, "Content", (BodyWidth, BodyHeight), (0, BodyHeight / 2));
        ReconnectIndicator.Add(ui);
        return (ui, content, menu);
    }
}
