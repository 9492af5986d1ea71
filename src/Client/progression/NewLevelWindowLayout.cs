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
        // The reward's picture and its amount side by side, the pair in the middle whatever the amount's width.
        var reward = ui.Row(panel, "Reward", spacing: 12, at: (0, -120), size: (640, 120));
        window.imageBuster = ui.Image(reward, BattleArt.Buster, (120, 120), name: "Buster").SceneObject;
        window.imageBackpack = ui.Image(reward, Theme.Backpack, (120, 120), name: "Backpack").SceneObject;
        window.imageGold = ui.Image(reward, Theme.Gold64, (120, 120), name: "Gold").SceneObject;
        window.imagePremium = ui.Image(reward, BattleArt.Premium, (120, 120), name: "Premium").SceneObject;
        window.count = ui.Label(reward, "", Theme.Number, size: (0, 80), align: TextAlign.Left, name: "Count");
        window.count.Wrap = false;
        var ok = ui.Button(panel, "ОК", (0, -225), window.Close, ButtonKind.Success, (240, 84), name: "CloseButton");
        stacked.DefaultButton = ok;
        panel.SetActive(false);

        var viewer = new SceneObject("NewLevelViewer", parent.Transform).AddComponent<NewLevelViewer>();
        viewer.newLevelWindow = window;
        return viewer;
    }
}
