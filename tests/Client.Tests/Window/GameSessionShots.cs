namespace Brigade.Client.Tests.Window;

/// <summary>
/// The whole game in its window, as a new player plays it: the preloader, home (the tutorial skipped), an arena battle
/// sped up with the speed button, its result, and back home after collecting the reward.
/// </summary>
public sealed class GameSessionShots
{
    static readonly string[] Steps = ["preloader", "home", "face-off", "battle", "result", "home-again"];

    [WindowFact]
    public void A_new_player_goes_from_the_preloader_through_an_arena_battle_and_back_home()
    {
        // Kept after the run next to the tests, so the pictures can be looked at.
        var folder = Path.Combine(AppContext.BaseDirectory, "window-shots");
        Directory.CreateDirectory(folder);
        var shots = Steps.Select(s => Path.Combine(folder, $"session-{s}.png")).ToArray();
        foreach (var f in shots)
            File.Delete(f);
        var data = Directory.CreateTempSubdirectory("brigade-session-").FullName;
        var script = Path.Combine(data, "session.script");
        File.WriteAllText(script, $"""
            wait 20
            shot {shots[0]}
            wait 6s
            # A new installation chooses its language first.
            click Home/StartLangWindow/Content/Languages/Lang0
            wait 2s
            # The tutorial greets a new player; this one skips it, after its one question.
            click SkipButton
            wait 1s
            click ConfirmSkipButton
            wait 1s
            shot {shots[1]}
            click ArenaButton
            wait 1.2s
            shot {shots[2]}
            wait 3s
            shot {shots[3]}
            click SpeedButton
            wait 15s
            shot {shots[4]}
            click CollectButton
            wait 4s
            shot {shots[5]}
            quit
            """);

        try
        {
            var (exit, output) = ClientProcess.Run(["--size", "1280x720", "--data-dir", data, "--script", script], timeoutSeconds: 600);

            Assert.True(exit == 0, $"the client ended with {exit}:\n{output}");
            var missing = shots.Where(f => !File.Exists(f)).ToArray();
            Assert.True(missing.Length == 0, $"no picture of {string.Join(", ", missing.Select(Path.GetFileName))}:\n{output}");
            var pictures = shots.Select(Screenshot.Load).ToArray();
            for (int i = 0; i < pictures.Length; i++)
            {
                var p = pictures[i];
                Assert.Equal((1280, 720), (p.Width, p.Height));
                // A drawn screen of panels, text and art has many colours and strong contrast; a blank one has neither.
                Assert.True(p.DistinctColours() > 200, $"{Steps[i]}: only {p.DistinctColours()} colours");
                Assert.True(p.LumaDeviation() > 15, $"{Steps[i]}: contrast {p.LumaDeviation():0.0}");
                if (i > 0)
                {
                    var changed = p.ChangedShare(pictures[i - 1], 0, 0, p.Width, p.Height);
                    Assert.True(changed > 0.08, $"{Steps[i]} looks like {Steps[i - 1]}: {changed:P1} changed");
                }
            }
            // Back home, the menu along the bottom stands where it stood before the battle.
            var menu = pictures[5].ChangedShare(pictures[1], 80, 530, 1120, 160);
            Assert.True(menu < 0.03, $"the home menu differs after the battle: {menu:P1}");
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }
}
