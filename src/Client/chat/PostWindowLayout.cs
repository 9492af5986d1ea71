using Brigade.Engine;
using Brigade.Engine.Text;

/// <summary>The administration's announcement window: a poster in its light beside the text, and the button that closes it.</summary>
public static class PostWindowLayout
{
    public const string WindowName = "PostWindow";

    static Sprite Art(string name, int size) => Sprite.FromArt($"home/{name}.svg", size, size);

    public static PostWindowScript Build(Ui ui)
    {
        ArgumentNullException.ThrowIfNull(ui);
        var window = ui.Window(WindowName, (1100, 640), "Объявление");
        var post = window.AddComponent<PostWindowScript>();
        post.LightNorm = Art("light", 256);
        post.LightImp = Art("light_important", 256);
        post.PosterNorm = Art("announcement", 128);
        post.PosterImp = Art("announcement_important", 128);
        post.Light = ui.Image(window, post.LightNorm, (300, 300), (-390, 60), name: "Light");
        post.Poster = ui.Image(window, post.PosterNorm, (170, 170), (-390, 60), name: "Poster");
        post.Poster.PreserveAspect = true;
        // The administration writes the announcement in each language itself; it is shown as it comes.
        var text = ui.Label(window, "", Theme.Body, (110, 20), (680, 380), TextAlign.Left, "Message", translate: false);
        text.Wrap = true;
        post.messageText = text;
        window.GetComponent<UiModalWindow>()!.CloseAction = post.CloseWindow;
        ui.Button(window, "ОК", (0, -230), post.CloseWindow, ButtonKind.Primary, (300, Theme.ButtonHeight), name: "OkButton");
        return post;
    }
}
