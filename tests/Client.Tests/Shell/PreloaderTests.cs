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
        Host.Loop.Input.TouchCount = 0;
        Host.Step(3);

        Assert.Equal(test, PreloaderScene.test);
    }

    [Fact]
    public void In_test_mode_the_kept_model_is_not_read_and_test_mode_stays_on_across_scenes()
    {
        ServeScripted();
        var kept = new GameModel.Model { tutorialScene = 5, selectedCampaign = 2 };
        File.WriteAllText(Path.Combine(Host.DataFolder, "model.json"), Brigade.Wire.Json.WireJson.ToPrettyJson(kept));
        Host.Load(SceneTable.First);
        Host.Step(2);
        Host.PressKey(Key.N);

        StartToHome();

        Assert.True(PreloaderScene.test);
        Assert.Equal((0, 0), (GameManager.Instance.model.tutorialScene, GameManager.Instance.model.selectedCampaign));
    }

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
        Host.StepSeconds(1.1f);

        Assert.True(PreloaderScene.tutor);
        Assert.Equal([SceneTable.Preloader, SceneTable.Preloader], Loaded);
        Assert.False(File.Exists(Path.Combine(folder, "model.json")));
        Assert.False(Directory.Exists(Path.Combine(folder, "cache")));
        Assert.Equal("players", File.ReadAllText(Path.Combine(folder, GameBoot.EmbeddedServerFolder, "brigade.db")));
        Assert.False(Preferences.HasKey("lang"));
        Assert.Contains(Host.Log.Entries, e => e is { Level: LogLevel.Error, Message: "RELOAD" });

        // The reloaded preloader goes on to home although T is still held.
        File.WriteAllText(Path.Combine(folder, "note.txt"), "stays");
        StepUntil(() => Host.ActiveScene.Name == SceneTable.Home, "the home scene");
        Assert.True(File.Exists(Path.Combine(folder, "note.txt")));
        Assert.Single(Host.Log.Entries, e => e.Message == "RELOAD");
    }

    [Fact]
    public void A_loading_line_held_at_nine_tenths_runs_to_its_end_in_about_seven_seconds_with_its_slider_just_behind()
    {
        var obj = new SceneObject("Line");
        obj.AddComponent<Image>().FillAmount = 0.5f;
        var line = obj.AddComponent<LoadingLine>();
        var knob = new SceneObject("Knob", obj).AddComponent<Slider>();
        line.slider = knob;
        Assert.Equal(0f, line.image!.FillAmount);

        line.SetValue(0.9f);
        Host.StepSeconds(6.5f);
        Assert.False(line.IsLineEnd());
        Assert.Equal(line.image.FillAmount - 0.015f, knob.Value, 4);
        Host.StepSeconds(0.5f);
        Assert.True(line.IsLineEnd());
    }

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
        Host.Step(10);
        Assert.Equal(0f, dots.time);

        dots.Activate();
        Host.Step(frames);
        Assert.Equal(shown, label.Text);
    }
}
