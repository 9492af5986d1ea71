/*
 * Drives the opening scene and its loading decorations through a headless host, stepping game time
 * so that the one-second pause can be checked closely. A scene test first sets up the scripted
 * server, then writes the saved files it needs, and only then loads a scene, because the files are
 * read during the pause. Test mode and the developer reset are static flags on PreloaderScene, so
 * they can still be read once home is open. Whether a saved model was restored is judged by values
 * that differ from the 0 of a fresh one.
 */
using Brigade.Engine;
using GameModel;

namespace Brigade.Client.Tests.Shell;

public sealed class PreloaderTests : ShellTest
{
    [Theory]
    [InlineData(1, false, false)]
    [InlineData(2, false, true)]
    [InlineData(3, false, true)]
    [InlineData(0, true, true)]
    public void Two_touches_or_the_key_N_switch_to_test_mode_one_finger_does_not(int touches, bool keyN, bool test)
    {
        ServeScripted();
        Host.Load(SceneTable.Preloader);
        Host.Loop.Input.TouchCount = touches;
        if (keyN)
        {
            Host.KeyDown(Key.N);
        }
        Host.Step();
        // The touches last a single frame and are lifted before the check, so the flag has to
        // stick once set.
        Host.Loop.Input.TouchCount = 0;
        Host.Step(3);

        Assert.Equal(test, PreloaderScene.test);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void In_test_mode_the_kept_model_is_not_read_and_test_mode_stays_on_across_scenes(bool afterTheRecordIsIn)
    {
        ServeScripted();
        // Both values differ from a fresh model's 0, so reading the file by mistake would show in
        // the last assertion.
        var kept = new GameModel.Model { tutorialScene = 5, selectedCampaign = 2 };
        File.WriteAllText(Path.Combine(Host.DataFolder, "model.json"), Brigade.Wire.Json.WireJson.ToPrettyJson(kept));
        Host.Load(SceneTable.First);
        Host.Step(2);
        if (afterTheRecordIsIn)
        {
            // The model file has been read by then: the switch still counts for the whole pause.
            StepUntil(() => GameManager.Current is { initComplite: true }, "the player's record during the pause");
            // Guards the case itself: had the game already left the preloader, N would be pressed
            // after the pause and test something else.
            Assert.Equal(SceneTable.Preloader, Host.ActiveScene.Name);
        }
        Host.PressKey(Key.N);

        StartToHome();

        Assert.True(PreloaderScene.test);
        Assert.Equal((0, 0), (GameManager.Instance.model.tutorialScene, GameManager.Instance.model.selectedCampaign));
    }

    /// <summary>
    /// The counterpart of the test above: with no key pressed the same kind of file must come
    /// through, or the zeros there would prove nothing.
    /// </summary>
    [Fact]
    public void Without_test_mode_the_kept_model_is_restored()
    {
        ServeScripted();
        var kept = new GameModel.Model { selectedCampaign = 2 };
        File.WriteAllText(Path.Combine(Host.DataFolder, "model.json"), Brigade.Wire.Json.WireJson.ToPrettyJson(kept));

        StartToHome();

        Assert.Equal(2, GameManager.Instance.model.selectedCampaign);
    }

    [Fact]
    public void Holding_T_a_second_after_launch_wipes_the_saved_data_once_and_keeps_the_embedded_servers_database()
    {
        ServeScripted();
        var folder = Host.DataFolder;
        File.WriteAllText(Path.Combine(folder, "model.json"), "{}");
        Directory.CreateDirectory(Path.Combine(folder, "cache"));
        File.WriteAllText(Path.Combine(folder, "cache", "picture.png"), "x");
        Directory.CreateDirectory(Path.Combine(folder, GameBoot.EmbeddedServerFolder));
        File.WriteAllText(Path.Combine(folder, GameBoot.EmbeddedServerFolder, "brigade.db"), "players");
        Preferences.SetString("lang", "1");
        Preferences.Save();

        Host.Load(SceneTable.Preloader);
        Host.KeyDown(Key.T);
        // A tenth of a second past the one-second pause, enough for the reset to happen and the
        // scene to load again.
        Host.StepSeconds(1.1f);

        Assert.True(PreloaderScene.tutor);
        // The first entry is the load above, the second the reload made by the reset.
        Assert.Equal([SceneTable.Preloader, SceneTable.Preloader], Loaded);
        Assert.False(File.Exists(Path.Combine(folder, "model.json")));
        Assert.False(Directory.Exists(Path.Combine(folder, "cache")));
        // The embedded server's folder lies inside the wiped data folder, so it has to be spared
        // by name.
        Assert.Equal("players", File.ReadAllText(Path.Combine(folder, GameBoot.EmbeddedServerFolder, "brigade.db")));
        Assert.False(Preferences.HasKey("lang"));
        Assert.Contains(Host.Log.Entries, e => e is { Level: LogLevel.Error, Message: "RELOAD" });

        // The reloaded preloader goes on to home although T is still held.
        File.WriteAllText(Path.Combine(folder, "note.txt"), "stays");
        StepUntil(() => Host.ActiveScene.Name == SceneTable.Home, "the home scene");
        Assert.True(File.Exists(Path.Combine(folder, "note.txt")));
        // Still one entry after a second full pause with the key down: the reset does not repeat,
        // which would otherwise keep the player from ever reaching home.
        Assert.Single(Host.Log.Entries, e => e.Message == "RELOAD");
    }

    [Fact]
    public void The_players_record_is_fetched_during_the_pause_and_home_opens_as_the_pause_ends()
    {
        var server = ServeScripted();
        Host.Load(SceneTable.First);

        StepUntil(() => GameManager.Current is { initComplite: true }, "the player's record");
        Assert.Equal(SceneTable.Preloader, Host.ActiveScene.Name);
        // The record has to arrive inside the pause, or the next wait would measure the server's
        // answer and not the pause.
        Assert.True(Host.Loop.Clock.Now < 1f, $"the record came in at {Host.Loop.Clock.Now} s");
        Assert.Equal(["hello"], server.Requests.Select(r => r.Name));

        StepUntil(() => Host.ActiveScene.Name == SceneTable.Home, "the home scene");
        // The scene's two preparing frames are all that is left after the pause.
        Assert.InRange(Host.Loop.Clock.Now, 1f, 1.1f);
    }

    /// <summary>
    /// Deleting the file is not enough here: the model is already in memory by the time T goes
    /// down, so the reset has to replace the GameManager as well.
    /// </summary>
    [Fact]
    public void T_held_at_the_end_of_the_pause_also_forgets_the_model_restored_during_it()
    {
        ServeScripted();
        File.WriteAllText(Path.Combine(Host.DataFolder, "model.json"), Brigade.Wire.Json.WireJson.ToPrettyJson(new GameModel.Model { selectedCampaign = 2 }));
        Host.Load(SceneTable.Preloader);
        StepUntil(() => GameManager.Current is { initComplite: true }, "the player's record during the pause");
        var early = GameManager.Current!;
        Assert.Equal(2, early.model.selectedCampaign);

        Host.KeyDown(Key.T);
        StepUntil(() => PreloaderScene.tutor, "the developer reset");
        Host.KeyUp(Key.T);
        StepUntil(() => Host.ActiveScene.Name == SceneTable.Home, "the home scene");

        Assert.NotSame(early, GameManager.Instance);
        Assert.Equal(0, GameManager.Instance.model.selectedCampaign);
    }

    [Fact]
    public void A_loading_line_held_at_nine_tenths_runs_to_its_end_in_about_seven_seconds_with_its_slider_just_behind()
    {
        var obj = new SceneObject("Line");
        // Starts half full to show that adding the LoadingLine empties it; the line finds this
        // Image on its own object, as nothing here assigns it.
        obj.AddComponent<Image>().FillAmount = 0.5f;
        var line = obj.AddComponent<LoadingLine>();
        var knob = new SceneObject("Knob", obj).AddComponent<Slider>();
        line.slider = knob;
        Assert.Equal(0f, line.image!.FillAmount);

        // The line is told 0.9 and nothing more, yet must reach its end between 6.5 and 7 seconds
        // of game time: a load held at nine tenths does not stop it.
        line.SetValue(0.9f);
        Host.StepSeconds(6.5f);
        Assert.False(line.IsLineEnd());
        Assert.Equal(line.image.FillAmount - 0.015f, knob.Value, 4);
        Host.StepSeconds(0.5f);
        Assert.True(line.IsLineEnd());
    }

    /// <summary>
    /// At 60 frames a second a dot comes every 20 frames and the cycle lasts 120: frame 54 is in
    /// the third step, 114 in the sixth, and 126 is 6 frames into the next round. Each count stays
    /// at least four frames away from a change, so rounding cannot tip it.
    /// </summary>
    [Theory]
    [InlineData(6, ".")]
    [InlineData(24, "..")]
    [InlineData(54, "...")]
    [InlineData(114, "......")]
    [InlineData(126, ".")]
    public void The_dots_grow_by_one_every_third_of_a_second_up_to_six_then_start_again(int frames, string shown)
    {
        var label = new SceneObject("Dots").AddComponent<Label>();
        var dots = label.SceneObject.AddComponent<PreloaderAmination>();
        dots.Deactivate();
        // While deactivated the clock must stand still, so the frames counted below begin at
        // Activate.
        Host.Step(10);
        Assert.Equal(0f, dots.time);

        dots.Activate();
        Host.Step(frames);
        Assert.Equal(shown, label.Text);
    }
}
