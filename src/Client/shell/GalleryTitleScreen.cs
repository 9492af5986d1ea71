using Brigade.Engine;
using Brigade.Engine.Text;

/// <summary>
/// The screen the client opens on until the game's own screens take over: it says plainly what this
/// build holds and leads to the controls gallery.
/// </summary>
public static class GalleryTitleScreen
{
    public const string SceneName = "Title";

    public static void Build()
    {
        var ui = Ui.Canvas("Title");
        var root = ui.Root;
        ui.Backdrop(root);
        for (int c = 0; c < 3; c++)
            ui.Icon(root, Theme.Flag(c), 110, (-150 + c * 150, 250), $"Flag{c}");
        ui.Label(root, "BRIGADE", new TextLook(120, true, Theme.GoldLight), (0, 90), (1000, 150), name: "Title");
        ui.Label(root, "A card battle of three nations", Theme.Heading.With(Theme.TextMuted), (0, -10), (1000, 60), name: "Tagline");
        var panel = ui.Panel(root, "Info", (980, 330), (0, -250));
        ui.Label(panel, "The battle screens are still being built. This version shows the interface: " +
                        "buttons, fields, choices, lists and windows in the game's look.",
            Theme.Body, (0, 75), (860, 110), name: "About");
        ui.Button(panel, "Open the controls gallery", (-150, -70), () => SceneManager.Load(GalleryScene.SceneName),
            ButtonKind.Primary, (520, Theme.ButtonHeight), Theme.Star, "GalleryButton");
        ui.Button(panel, "Quit", (290, -70), Application.Quit, ButtonKind.Secondary, (260, Theme.ButtonHeight), name: "QuitButton");
    }
}
