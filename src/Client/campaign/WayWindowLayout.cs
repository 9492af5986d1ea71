/*
 * Builds the campaign choice window and wires it to its WayWindowScript. Each pass of the loop
 * makes one card, whose button runs one of the script's methods and whose star label is handed to
 * the script. Build leaves the star numbers unfilled: OpenWindow writes them each time it shows
 * the window.
 */
using Brigade.Engine;
using Brigade.Engine.Text;

/// <summary>The campaign choice over the home screen: a card per campaign with its emblem, title and stars.</summary>
public static class WayWindowLayout
{
    public const string WindowName = "WayWindow";

    public static WayWindowScript Build(Ui ui, HomeScene home)
    {
        ArgumentNullException.ThrowIfNull(ui);
        var window = ui.Window(WindowName, (1240, 700), "Выбор кампании");
        var way = window.AddComponent<WayWindowScript>();
        way.homeScene = home;
        var choices = ui.Row(window, "Campaigns", spacing: 60, at: (0, -40), size: (0, 500));
        // The position here is the campaign's index: ToBerlin, at 0, selects campaign 0. Names,
        // emblems and titles are read by the same index, so reorder them together.
        Action[] go = [way.ToBerlin, way.ToMoscow];
        string[] names = ["ToBerlin", "ToMoscow"];
        for (int c = 0; c < go.Length; c++)
        {
            var card = ui.Column(choices, $"Campaign{c}", spacing: 14, size: (520, 500), padding: new Padding(0, 24, 0, 24));
            var face = card.AddComponent<Image>();
            face.Sprite = Theme.PanelInner;
            face.Type = ImageType.Sliced;
            ui.Icon(card, CampaignArt.Emblems[c], 200, name: "Emblem");
            ui.Label(card, CampaignText.CampaignTitle(c), Theme.Heading, size: (480, 64), name: "Title");
            var stars = ui.Row(card, "Stars", spacing: 10, size: (480, 44));
            ui.Icon(stars, Theme.Star, 38, name: "Star");
            // Added in card order, because OpenWindow fills starTotals[c] from campaign c.
            way.starTotals.Add(Ui.Translator(ui.Label(stars, CampaignText.StarTotal, Theme.Body.With(Theme.GoldLight), size: (300, 44), align: TextAlign.Left, name: "Count")));
            ui.Button(card, "В поход", default, go[c], c == 0 ? ButtonKind.Primary : ButtonKind.Success, (300, Theme.ButtonHeight), name: names[c]);
        }
        window.GetComponent<UiModalWindow>()!.CloseAction = way.CloseWindow;
        return way;
    }
}
