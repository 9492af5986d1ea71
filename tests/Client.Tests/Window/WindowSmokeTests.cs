/*
 * Runs the client through ClientProcess.Run and judges it from outside: by its exit code, its
 * printed text and the pictures it saved. Most window tests write a script that names its shot
 * files by full path, let the client run to its end, then load the pictures and compare regions of
 * them. The regions are pixel rectangles (left, top, width, height) for 1280x720, so moving a
 * control in the gallery means new numbers here. The two plain facts at the end expect the client
 * to refuse to start, so they need no display.
 */
using Brigade.Engine.Raylib.Hosting;

namespace Brigade.Client.Tests.Window;

/// <summary>Starts the real client in a window, drives the gallery with a script and checks what it drew.</summary>
public sealed class WindowSmokeTests
{
    static string ShotFolder()
    {
        // Kept after the run next to the tests, so the pictures can be looked at.
        var folder = Path.Combine(AppContext.BaseDirectory, "window-shots");
        Directory.CreateDirectory(folder);
        return folder;
    }

    /// <summary>
    /// A new, uniquely named folder on each call, so the script and the client's data lie in
    /// separate folders and no run meets data saved by another.
    /// </summary>
    static string DataFolder() => Directory.CreateTempSubdirectory("brigade-window-").FullName;

    [WindowFact]
    public void The_gallery_draws_its_controls_opens_a_dropdown_and_a_window()
    {
        var shots = ShotFolder();
        string idle = Path.Combine(shots, "gallery.png"), dropdown = Path.Combine(shots, "gallery-dropdown.png"),
            typed = Path.Combine(shots, "gallery-typing.png"), window = Path.Combine(shots, "gallery-window.png"),
            hover = Path.Combine(shots, "gallery-hover.png");
        // The shot folder outlives a run, so old pictures go first; otherwise a client that saved
        // nothing would be judged by the last run's files. Deleting a missing file does nothing.
        foreach (var f in new[] { idle, dropdown, typed, window, hover })
            File.Delete(f);
        var script = Path.Combine(DataFolder(), "gallery.script");
        // The order matters: the idle picture is taken before the pointer moves, because the later
        // ones are compared with it. Waits count frames, so 20 is a third of a second and 12 a
        // fifth, which gives the controls time to change before a shot.
        File.WriteAllText(script, $"""
            # frames of the steady 60 a second
            wait 20
            shot {idle}
            hover DeckButton
            wait 12
            shot {hover}
            click LanguageDropdown
            wait 10
            shot {dropdown}
            key Esc
            click NameInput
            type Zażółć Привет
            key Shift+Left
            key Shift+Left
            wait 3
            shot {typed}
            click OpenWindowButton
            wait 20
            shot {window}
            quit
            """);

        var (exit, output) = ClientProcess.Run(["--gallery", "--size", "1280x720", "--data-dir", DataFolder(), "--script", script]);

        Assert.True(exit == 0, $"the client ended with {exit}:\n{output}");
        var a = Screenshot.Load(idle);
        // Checked first, because the rectangles below only fit a picture of this size.
        Assert.Equal((1280, 720), (a.Width, a.Height));
        // A drawn screen of panels, text and art has hundreds of colours and strong contrast; a blank one has neither.
        Assert.True(a.DistinctColours() > 400, $"only {a.DistinctColours()} colours");
        Assert.True(a.LumaDeviation() > 20, $"contrast {a.LumaDeviation():0.0}");

        var h = Screenshot.Load(hover);
        // The button under the pointer grows and brightens; its neighbours stay as they were.
        Assert.True(h.ChangedShare(a, 62, 280, 236, 64) > 0.05, "the hovered button looks the same");
        // This rectangle lies at least 10 pixels inside the one above, so it measures the brighter
        // face of the button and not its grown edges.
        Assert.True(h.MeanLuma(75, 290, 210, 40) > a.MeanLuma(75, 290, 210, 40), "the hovered button is not brighter");
        Assert.True(h.ChangedShare(a, 62, 440, 236, 50) < 0.01, "a button away from the pointer changed");

        var b = Screenshot.Load(dropdown);
        // The option list opens below the language box, over the level bar.
        Assert.True(b.ChangedShare(a, 660, 515, 260, 150) > 0.15, "the dropdown list did not appear");
        // The region spans 40 to 320 across and 120 to 620 down, which also holds the button
        // hovered before. It therefore has to be back to its idle look by the time of this shot.
        Assert.True(b.ChangedShare(a, 40, 120, 280, 500) < 0.02, "the screen changed away from the dropdown");

        var t = Screenshot.Load(typed);
        Assert.True(t.ChangedShare(a, 365, 232, 240, 56) > 0.03, "the typed text did not show in the name field");

        var c = Screenshot.Load(window);
        // The window dims the gallery behind it.
        Assert.True(c.MeanLuma(40, 120, 280, 500) < a.MeanLuma(40, 120, 280, 500) * 0.75, "the window did not dim the screen");
        Assert.True(c.ChangedShare(a, 440, 230, 400, 250) > 0.3, "the window did not appear");
    }

    [WindowFact]
    public void A_screenshot_run_renders_the_first_screens_and_exits()
    {
        var shot = Path.Combine(ShotFolder(), "start.png");
        File.Delete(shot);
        var (exit, output) = ClientProcess.Run(["--windowed", "--size", "1280x720", "--data-dir", DataFolder(), "--screenshot", shot, "--frames", "10"]);
        Assert.True(exit == 0, $"the client ended with {exit}:\n{output}");
        // The first screens are a night scene: dark overall, with a bright title and flags over it.
        var s = Screenshot.Load(shot);
        Assert.True(s.DistinctColours() > 100, $"{s.DistinctColours()} colours");
        // The mean of the whole picture includes the title itself, so the title band has to be
        // twice as bright as an average it already raises.
        Assert.True(s.MeanLuma(440, 240, 400, 100) > s.MeanLuma() * 2, "no title over the background");
    }

    [WindowFact]
    public void F11_switches_to_full_screen_and_back()
    {
        var shots = ShotFolder();
        string full = Path.Combine(shots, "start-fullscreen.png"), back = Path.Combine(shots, "start-windowed.png");
        var script = Path.Combine(DataFolder(), "f11.script");
        File.WriteAllText(script, $"wait 5\nkey F11\nwait 20\nshot {full}\nkey F11\nwait 20\nshot {back}\nquit\n");
        var (exit, output) = ClientProcess.Run(["--size", "1280x720", "--data-dir", DataFolder(), "--script", script]);
        Assert.True(exit == 0, $"the client ended with {exit}:\n{output}");
        var f = Screenshot.Load(full);
        var w = Screenshot.Load(back);
        // Needs a display larger than 1280x720; on one of just that size full screen could not be
        // told from the window.
        Assert.True(f.Width > 1280 && f.Height > 720, $"full screen is {f.Width}x{f.Height}");
        Assert.Equal((1280, 720), (w.Width, w.Height));
    }

    [Fact]
    public void Without_a_display_the_client_says_so_instead_of_crashing()
    {
        var (exit, output) = ClientProcess.Run(["--gallery", "--data-dir", DataFolder()],
            new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null }, 60);
        Assert.Equal(WindowHost.ExitNoDisplay, exit);
        Assert.Contains("No display", output);
    }

    [Fact]
    public void A_broken_script_is_refused_before_a_window_opens()
    {
        var script = Path.Combine(DataFolder(), "broken.script");
        // Both lines are wrong, the first for want of a number and the second for want of a
        // target. The output must name both, so reading has to go on after the first error.
        File.WriteAllText(script, "wait soon\nclick\n");
        // DISPLAY is set so that the run does not end with the missing-display answer instead.
        // Nothing has to listen at :0, since the script is refused before a window opens.
        var (exit, output) = ClientProcess.Run(["--gallery", "--data-dir", DataFolder(), "--script", script],
            new Dictionary<string, string?> { ["DISPLAY"] = ":0" }, 60);
        Assert.Equal(WindowHost.ExitScriptFailed, exit);
        Assert.Contains("line 1", output);
        Assert.Contains("line 2", output);
    }
}
