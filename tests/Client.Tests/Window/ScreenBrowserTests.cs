namespace Brigade.Client.Tests.Window;

/// <summary>
/// Runs the client's screen browser in a window and checks its shots: one per screen of the table, at the
/// window's size, drawn (not blank), and each window visibly over the screen it opens on.
/// </summary>
public sealed class ScreenBrowserTests
{
    /// <summary>Windows opened over the home screen of the same player; each must change it well beyond its dimmer's edge.</summary>
    static readonly string[] OverHome = ["PostWindowScript", "NoMoney", "ErrorMessage", "QuitWindow"];

    [WindowTheory]
    [InlineData(1280, 720, 0)]
    [InlineData(1920, 1080, 1)]
    public void Every_screen_is_shot_at_the_window_size_and_listed_in_the_index(int width, int height, int lang)
    {
        // Kept after the run next to the tests, so the pictures can be looked at. Each screen loads the home
        // screen afresh, so the whole run's time grows with the table.
        var folder = Path.Combine(AppContext.BaseDirectory, "window-shots", $"screens-{width}x{height}");
        if (Directory.Exists(folder))
            Directory.Delete(folder, recursive: true);

        var (exit, output) = ClientProcess.Run(["--screens", folder, "--size", $"{width}x{height}", "--lang", $"{lang}"], timeoutSeconds: Math.Max(900, 15 * ScreenTable.Entries.Count));

        Assert.True(exit == 0, $"the browser ended with {exit}:\n{output}");
        // Each screen shows what it would show alone: no translated label left in its base text by a missed
        // translation or by an earlier screen's state (the browser names each one it finds).
        var untranslated = output.Split('\n').Where(l => l.Contains("shown untranslated", StringComparison.Ordinal)).ToArray();
        Assert.True(untranslated.Length == 0, string.Join('\n', untranslated));
        var index = File.ReadAllLines(Path.Combine(folder, ScreenBrowser.IndexFile));
        var names = index.Select(l => l.Split('\t')).ToArray();
        Assert.All(names, n => Assert.True(n.Length == 2 && n[1].Length > 10, $"index line \"{string.Join('\t', n)}\""));
        Assert.Equal(ScreenTable.Entries.Select(e => e.Name), names.Select(n => n[0]));

        var shots = names.ToDictionary(n => n[0], n => Screenshot.Load(Path.Combine(folder, n[0] + ".png")));
        foreach (var (name, shot) in shots)
        {
            Assert.True((shot.Width, shot.Height) == (width, height), $"{name} is {shot.Width}x{shot.Height}");
            // A drawn screen of panels, text and art has many colours and strong contrast; a blank one has neither.
            Assert.True(shot.DistinctColours() > 150, $"{name}: only {shot.DistinctColours()} colours");
            Assert.True(shot.LumaDeviation() > 12, $"{name}: contrast {shot.LumaDeviation():0.0}");
        }
        var home = shots["HomeScene"];
        foreach (var name in OverHome)
        {
            // The middle of the screen, where every one of these windows has its panel.
            var changed = shots[name].ChangedShare(home, width / 4, height / 4, width / 2, height / 2);
            Assert.True(changed > 0.3, $"{name} hardly differs from the home screen: {changed:P0}");
        }
        Assert.True(shots["FailWindow"].ChangedShare(shots["SurrenderWindows"], width / 4, 0, width / 2, height / 3) > 0.1,
            "the defeat banner did not replace the surrender question");
        // Where the doubling offer stood under the figures, the doubled panel shows nothing.
        Assert.True(shots["RewardWindow-doubled"].ChangedShare(shots["WinWindow"], width * 3 / 10, height * 62 / 100, width * 2 / 5, height / 10) > 0.2,
            "the doubling offer is still there after the film");
    }
}
