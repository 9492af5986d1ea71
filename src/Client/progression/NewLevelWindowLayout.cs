using Brigade.Engine;
using Brigade.Engine.Text;

/// <summary>The level-up window template and its viewer, for the screens that show level-ups.</summary>
public static class NewLevelWindowLayout
{
    /// <summary>Builds the hidden template under <paramref name="parent"/> and a viewer bound to it.</summary>
    public static NewLevelViewer Build(Ui ui, SceneObject parent)
    {
        var panel = ui.Panel(parent, "NewLevelWindow", (720, 560));
        var window = panel.AddComponent<NewLevelWindow>();
        // A window of the canvas: the stack dims the screen under it, and Esc or Enter close it.
        var stacked = panel.AddComponent<StackedWindow>();
        ui.Label(panel, "Новый уровень!", Theme.Title, (0, 210), (640, 80), TextAlign.Center, "Title");
        ui.Image(panel, BattleArt.LevelUp, (200, 200), (0, 60), name: "Star");
        var number = ui.Label(panel, "1", Theme.Display.With(Theme.TextDark), (0, 56), (180, 100), TextAlign.Center, "Number");
        window.number = number;
        window.imageBuster = ui.Image(panel, BattleArt.Buster, (120, 120), (-60, -120), name: "Buster").SceneObject;
        window.imageBackpack = ui.Image(panel, Theme.Backpack, (120, 120), (-60, -120), name: "Backpack").SceneObject;
        window.imageGold = ui.Image(panel, Theme.Gold64, (120, 120), (-60, -120), name: "Gold").SceneObject;
        window.imagePremium = ui.Image(panel, BattleArt.Premium, (120, 120), (-60, -120), name: "Premium").SceneObject;
        window.count = ui.Label(panel, "", Theme.Number, (70, -120), (200, 80), TextAlign.Left, "Count");
        var ok = ui.Button(panel, "ОК", (0, -225), window.Close, ButtonKind.Success, (240, 84), name: "CloseButton");
        stacked.DefaultButton = ok;
        panel.SetActive(false);

        var viewer = new SceneObject("NewLevelViewer", parent.Transform).AddComponent<NewLevelViewer>();
        viewer.newLevelWindow = window;
        return viewer;
    }
}
