/*
 * Builds the reward table's window with its header but no data rows, and leaves it hidden. The
 * RatingHelpWindowScript gets a newRow delegate instead, and calls it while opening whenever the
 * rules hold more ranges than there are rows. New rows join the same column under the header and
 * are kept for later openings.
 */
using Brigade.Engine;
using Brigade.Engine.Text;

/// <summary>The arena reward table: a header and one row per range of places, made as the rules need them.</summary>
public static class RatingHelpWindowLayout
{
    public const string WindowName = "RatingHelpWindow";
    public const string OnePlaceText = "%d место";
    /// <summary>
    /// %d takes the range's first place and %2d its last: from 4 to 10 reads "С 4 по 10 место".
    /// </summary>
    public const string SomePlacesText = "С %d по %2d место";

    public static RatingHelpWindowScript Build(Ui ui)
    {
        ArgumentNullException.ThrowIfNull(ui);
        var window = ui.Window(WindowName, (1000, 820), "Награды арены");
        var view = window.AddComponent<RatingHelpWindowScript>();
        view.modal = window.GetComponent<UiModalWindow>();
        var table = ui.Column(window, "Table", spacing: 8, at: (0, -30), size: (860, 0), align: Alignment.Top);
        var header = ui.Row(table, "Header", spacing: 20, size: (860, 50));
        ui.Label(header, "Место", Theme.Caption, size: (400, 50), align: TextAlign.Left, name: "Place");
        ui.Label(header, "Золото", Theme.Caption, size: (200, 50), name: "Gold");
        ui.Label(header, "Опыт", Theme.Caption, size: (200, 50), name: "Exp");
        // The count is read at the call, before the script adds the new row to its list, so names
        // run Range0, Range1 and on.
        view.newRow = () => Row(ui, table, view.ArenaRewardHelps.Count);
        window.SetActive(false);
        return view;
    }

    static ArenaRewardHelp Row(Ui ui, SceneObject table, int index)
    {
        var row = ui.Row(table, $"Range{index}", spacing: 20, size: (860, 56));
        var back = ui.Image(row, Theme.PanelInner, (0, 0), name: "Back");
        // Keeps the background out of the row's layout; otherwise it would take a slot as a cell
        // and push the columns off their headings.
        back.SceneObject.AddComponent<LayoutElement>().IgnoreLayout = true;
        back.Transform.Stretch();
        var help = row.AddComponent<ArenaRewardHelp>();
        // Both labels share one cell as wide as the header's 400, because Fill shows one and hides
        // the other; the gold column stays in line either way.
        var places = ui.Object(row, "Places", (400, 56));
        help.onePlace = Ui.Translator(ui.Label(places, OnePlaceText, Theme.Body, size: (380, 56), align: TextAlign.Left, name: "OnePlace"));
        help.somePlaces = Ui.Translator(ui.Label(places, SomePlacesText, Theme.Body, size: (380, 56), align: TextAlign.Left, name: "SomePlaces"));
        help.gold = ui.Label(row, "0", Theme.NumberSmall, size: (200, 56), name: "Gold");
        help.exp = ui.Label(row, "0", Theme.NumberSmall, size: (200, 56), name: "Exp");
        return help;
    }
}
