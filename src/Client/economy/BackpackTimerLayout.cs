/*
 * Builds the countdown under the given counter and hands its parts to a BackpackTimer, which then
 * switches between glow, icon and time on one side and the ready button on the other.
 */
using Brigade.Engine;

/// <summary>The free backpack's countdown under the backpack counter of the home screen's top bar.</summary>
public static class BackpackTimerLayout
{
    public static BackpackTimer Build(Ui ui, SceneObject counter, HomeScene home)
    {
        ArgumentNullException.ThrowIfNull(ui);
        ArgumentNullException.ThrowIfNull(counter);
        ArgumentNullException.ThrowIfNull(home);
        var holder = ui.Object(counter, "BackpackTimer", (260, 44), (0, -62));
        // Takes the holder out of the counter's automatic layout, so its offset of 62 below the
        // counter holds.
        holder.AddComponent<LayoutElement>().IgnoreLayout = true;
        var timer = holder.AddComponent<BackpackTimer>();
        var glow = ui.Image(holder, Theme.RowHighlight, (230, 40), name: "Glow");
        glow.Color = Theme.GoldLight.WithAlpha(0.25f);
        timer.glow = glow.SceneObject;
        timer.button = ui.Icon(holder, Theme.Backpack, 30, (-92, 0), "Clock").SceneObject;
        timer.text = ui.Label(holder, Countdown.Empty, Theme.NumberSmall, (14, 0), (190, 40), name: "Time");
        var ready = ui.Button(holder, "Новый рюкзак!", (0, -4), home.OpenFreeBackpackWindow, ButtonKind.Success, (250, 50), name: "NewBackpack");
        timer.newBackpack = ready.SceneObject;
        // Starts hidden, like the timer's not-ready state, until BackpackTimer.Redraw finds no
        // time left.
        ready.SceneObject.SetActive(false);
        return timer;
    }
}
