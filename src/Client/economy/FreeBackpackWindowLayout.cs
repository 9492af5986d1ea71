/*
 * Builds the window for a free backpack and wires it to a FreeBackpackWindow component, which
 * holds the behaviour. Build makes the frame, the picture, the count row, the status line and the
 * open button, then hands the component the parts it updates later and returns it.
 */
using Brigade.Engine;

/// <summary>The free backpack window: the backpack, the player's count, what the server answered, and the way on to opening it.</summary>
public static class FreeBackpackWindowLayout
{
    public const string WindowName = "FreeBackpackWindow";

    public static FreeBackpackWindow Build(Ui ui, IScreenWindow? backpackWindow)
    {
        ArgumentNullException.ThrowIfNull(ui);
        var window = ui.Window(WindowName, (900, 640), "Бесплатный рюкзак");
        var free = window.AddComponent<FreeBackpackWindow>();
        // Stored as passed; null is accepted here, unlike ui, which throws.
        free.backpackWindow = backpackWindow;
        window.GetComponent<UiModalWindow>()!.CloseAction = free.CloseWindow;
        ui.Image(window, BackpackWindowLayout.Closed(0), (240, 240), (-150, 60), name: "Backpack");
        var row = ui.Row(window, "Count", spacing: 12, at: (170, 60), size: (300, 96));
        ui.Icon(row, Theme.Backpack, 72, name: "Icon");
        free.Count.Add(ui.Label(row, "0", Theme.Number, size: (180, 70), name: "Number"));
        // The status text and the loading dots share one spot, so showing both at once would
        // overlap them.
        free.status = ui.Label(window, "", Theme.Body, (0, -110), (800, 60), name: "Status", translate: false);
        free.preloader = ui.Dots(window, (0, -110), "Preloader");
        var open = ui.Button(window, "Открыть", (0, -220), free.OpenBackpacks, ButtonKind.Success, (340, Theme.ButtonHeight), name: "OpenButton");
        free.openButton = open.SceneObject;
        window.GetComponent<StackedWindow>()!.DefaultButton = open;
        return free;
    }
}
