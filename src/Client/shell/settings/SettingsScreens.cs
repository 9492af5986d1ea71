using System.Collections;
using static ScreenStage;

/// <summary>The settings window's screen-and-sound page in the screen browser.</summary>
static class SettingsScreens
{
    public static readonly ScreenEntry[] Entries =
    [
        new("SettingsWindowScript-display", "the settings' screen and sound: interface scale, window, frame rate, volumes, the background and the palette", ScreenFixtures.New, Display),
    ];

    static IEnumerator Display(ScreenStage s)
    {
        yield return s.Home(ScreenFixtures.New);
        var home = Require<HomeScene>();
        home.OpenSettingsWindow();
        Part(home.settingsWindow as SettingsWindowScript, "settings window").ShowPage(1);
    }
}
