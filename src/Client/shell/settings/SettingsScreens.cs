/*
 * Drives the running game to a chosen state with coroutines: each starts from a new player's home
 * screen, then opens a window or feeds input. Display leaves the settings window on page 1, and
 * Keyboard goes on from that state, so a change to Display alters both screens. Where the result
 * comes some frames after the input, the coroutine waits for it with Until.
 */
using System.Collections;
using System.Numerics;
using Brigade.Engine;
using static ScreenStage;

/// <summary>The settings window's screen-and-sound page, the keyboard's focus ring and a tooltip in the screen browser.</summary>
static class SettingsScreens
{
    public static readonly ScreenEntry[] Entries =
    [
        new("SettingsWindowScript-display", "the settings' screen and sound: interface scale, window, frame rate, volumes, the background and the palette", ScreenFixtures.New, Display),
        new("SettingsWindowScript-keyboard", "the screen-and-sound page worked from the keyboard: the focus ring on the window-size list", ScreenFixtures.New, Keyboard),
        new("Tooltip", "the words of a picture button (the sound switch) under it, the pointer resting on it", ScreenFixtures.New, HoverTooltip),
    ];

    static IEnumerator Display(ScreenStage s)
    {
        yield return s.Home(ScreenFixtures.New);
        var home = Require<HomeScene>();
        home.OpenSettingsWindow();
        Part(home.settingsWindow as SettingsWindowScript, "settings window").ShowPage(1);
    }

    static IEnumerator Keyboard(ScreenStage s)
    {
        yield return Display(s);
        yield return Frames(2);
        // As the player gets there: Tab from the first control of the window to the list of sizes.
        var panel = Require<DisplaySettingsPanel>();
        var focus = s.Loop.Events.Focus;
        // Stops after 40 Tabs, so a list the focus cannot reach does not keep the loop turning for
        // ever; the wait below then has to settle it. Press and release are a frame apart, so a
        // frame runs with the key down.
        for (int i = 0; i < 40 && !ReferenceEquals(s.Loop.Events.Selected, panel.size?.SceneObject); i++)
        {
            s.Loop.Input.PressKey(Key.Tab);
            yield return null;
            s.Loop.Input.ReleaseKey(Key.Tab);
            yield return null;
        }
        yield return Until(() => focus.RingShown && ReferenceEquals(s.Loop.Events.Selected, panel.size?.SceneObject), "the focus on the window-size list");
    }

    static IEnumerator HoverTooltip(ScreenStage s)
    {
        yield return s.Home(ScreenFixtures.New);
        var tip = Part(EngineObject.FindObjectsOfType<Tooltip>().FirstOrDefault(t => t.SceneObject.Name == "MuteButton"), "the sound switch");
        var t = tip.Transform;
        var r = t.LocalRect;
        // The centre is the rectangle's corner plus half its size: X -40 and width 80 give 0. It
        // goes from local to world to screen coordinates before the pointer moves there.
        s.Loop.Input.MovePointer(s.Loop.Camera.WorldToScreen(t.TransformPoint(new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2))));
        yield return Until(() => tip.Showing, "the sound switch's tooltip");
    }
}
