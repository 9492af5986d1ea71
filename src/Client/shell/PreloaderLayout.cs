using Brigade.Engine;
using Brigade.Engine.Text;

/// <summary>The preloader scene: the home screen's picture dimmed, the game's name, the loading line and the dots.</summary>
public static class PreloaderLayout
{
    /// <summary>The hint's base text.</summary>
    public const string HintText = "Загрузка...";

    public static readonly Sprite Background = Sprite.FromArt("home/background.svg", 1920, 1080);

    public static void Build()
    {
        var ui = Ui.Canvas("Preloader");
        var root = ui.Root;
        ui.Backdrop(root, Background);
        ui.Backdrop(root, Theme.White, Theme.Night.WithAlpha(0.55f));

        for (int c = 0; c < 3; c++)
        {
            ui.Icon(root, Theme.Flag(c), 96, (-140 + c * 140, 250), $"Flag{c}");
        }
        ui.Label(root, "BRIGADE", Theme.Splash, (0, 90), (1100, 170), name: "Title", translate: false);
        // Not a translated label: a translated label would make the game manager before the test gesture could be made.
        ui.Label(root, PreloaderHint.Shown(), Theme.Heading.With(Theme.TextMuted), (0, -40), (700, 64), name: "Hint", translate: false);

        // The line: a track, the filled bar the loading line drives, and a slider knob trailing its end.
        var bar = ui.Object(root, "LoadingBar", (900, 34), (0, -200));
        ui.Image(bar, Theme.Track, (900, 34), name: "Track").Type = ImageType.Sliced;
        var fill = ui.Image(bar, Theme.TrackFill, (900, 34), name: "Fill");
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        var line = fill.SceneObject.AddComponent<LoadingLine>();
        var slider = ui.Slider(bar, (0, 0), 900, 0, "Knob");
        slider.Interactable = false;
        var look = Theme.SubtleLook();
        look.Disabled = Theme.GoldLight;
        slider.Look = look;
        foreach (var part in new[] { "Track", "Fill" })
        {
            slider.SceneObject.Transform.Find(part)?.SceneObject.SetActive(false);
        }
        line.slider = slider;

        var dots = ui.Label(root, ".", Theme.Dots, (0, -290), (300, 90), name: "Dots");
        var animation = dots.SceneObject.AddComponent<PreloaderAmination>();
        dots.SceneObject.SetActive(false);

        var scene = root.AddComponent<PreloaderScene>();
        scene.preloader = animation;
        scene.loadingLine = line;
    }
}
