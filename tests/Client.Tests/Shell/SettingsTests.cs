/*
 * Checks that the player's desktop settings take effect, survive a restart and are read back
 * sensibly from a bad file. The sound device and the window are fakes that record what the game
 * does to them, so volumes, sizes and modes can be read directly. Changes come in through the
 * settings page, through the settings object or from the window itself, and the tests look both at
 * the running game and at the settings file. Most waits are in game time, as the keeper writes
 * window changes only after a rest.
 */
using Brigade.Engine;
using GameModel;

namespace Brigade.Client.Tests.Shell;

public sealed class SettingsTests : ShellTest
{
    readonly RecordingAudioDevice _device = new();
    readonly FakeWindow _window = new();

    /// <summary>
    /// The fake device and window are in place before the sounds and the keeper start, so these
    /// work on the fakes from their first frame.
    /// </summary>
    public SettingsTests()
    {
        AudioOutput.Attach(Host.Loop, _device);
        GameSounds.Start(Host.Loop);
        Host.Loop.Window = _window;
        DesktopSettingsKeeper.Start(Host.Loop);
    }

    /// <summary>
    /// Goes the player's way, from the start through home to the tab, so the page is bound to live
    /// settings; the two frames after each step let the window and the page come up.
    /// </summary>
    DisplaySettingsPanel OpenDisplayPage()
    {
        ServeScripted();
        var home = StartToHome();
        home.OpenSettingsWindow();
        Host.Step(2);
        Host.Click("Home/SettingsWindow/Tabs/DisplayTab");
        Host.Step(2);
        return Host.Find<DisplaySettingsPanel>(includeInactive: false) ?? throw new InvalidOperationException("the screen-and-sound page is not shown");
    }

    const string Page = "Home/SettingsWindow/DisplayPage/";

    [Fact]
    public void Every_setting_made_in_the_window_takes_effect_at_once_and_is_read_back_after_a_restart()
    {
        var page = OpenDisplayPage();
        Host.Click(Page + "Picture/ScaleRow/Scale/Stepper/ScaleUp");
        Host.Click(Page + "Picture/ScaleRow/Scale/Stepper/ScaleUp");
        // Applied at once: the canvas holds a third fewer reference pixels, so every control is drawn larger.
        Assert.Equal(1.2f, Host.Loop.InterfaceScale, 3);
        // 1080 / 1.2 = 900: the reference height shrinks by the same factor as the controls grow.
        Assert.Equal(900, Host.Find<Canvas>(includeInactive: false)!.ReferenceSize.Y, 1);
        Assert.Equal("120%", page.scaleValue!.Text);

        // The list's third entry, counted from 0, is 1920 x 1080, as the window shows below.
        page.size!.Value = 2;
        page.frameRate!.Value = Array.IndexOf(ClientSettings.FrameRates, 144);
        Host.Click(Page + "Picture/VSyncToggle");
        Host.Click(Page + "Picture/ColourBlindToggle");
        page.master!.Value = 40;
        page.music!.Value = 25;
        page.effects!.Value = 70;
        Host.Click(Page + "Sound/MuteInBackgroundToggle");
        Host.Click(Page + "Sound/SlowInBackgroundToggle");
        // Checked before the switch to borderless, while the chosen size is still that of an
        // ordinary window.
        Assert.Equal(((1920, 1080), false), (_window.Size, _window.VSync));
        page.mode!.Value = (int)WindowMode.Borderless;
        Assert.Equal(WindowMode.Borderless, _window.Mode);
        Host.Step(2);
        Assert.Equal(144, Application.TargetFrameRate);
        var music = _device.Playing(SoundRecipes.Music).Single();
        // The clip's own 0.45 times master 40% times music 25% gives 0.045; the effects level of
        // 70 has no part in it.
        Assert.Equal(0.45f * 0.40f * 0.25f, music.Volume, 3);

        var folder = Host.DataFolder;
        // Static state is cleared and a second host opened on the same folder, so the values below
        // can only come from what was saved.
        ClientState.Reset();
        using var again = new HeadlessHost(new HeadlessHostOptions { DataFolder = folder, Draw = false });
        var kept = DesktopSettings.Of(again.Loop).Values;
        (string Setting, object Value, object Expected)[] table =
        [
            ("scale", kept.InterfaceScale, 120),
            ("mode", kept.WindowMode, WindowMode.Borderless),
            ("size", (kept.WindowWidth, kept.WindowHeight), (1920, 1080)),
            ("frame rate", kept.FrameRateCap, 144),
            ("vertical sync", kept.VSync, false),
            ("master", kept.MasterVolume, 40),
            ("music", kept.MusicVolume, 25),
            ("effects", kept.EffectsVolume, 70),
            ("mute in the background", kept.MuteInBackground, false),
            ("slower in the background", kept.LowFrameRateInBackground, false),
            ("colour-blind palette", kept.ColourBlind, true),
        ];
        // Values are compared boxed, so the types must match too: an int 120 does not equal a
        // float 120. The row's name tells which setting failed.
        Assert.All(table, row => Assert.True(Equals(row.Value, row.Expected), $"{row.Setting}: {row.Value}, not {row.Expected}"));

        // The restarted game puts them into effect before its first scene.
        DesktopSettingsKeeper.Start(again.Loop);
        // Percentages on the page become fractions here: 120 is a scale of 1.2, 40 a level of 0.4.
        var master = MasterVolume.Of(again.Loop);
        Assert.Equal((1.2f, 144, 0.4f, 0.25f, 0.7f), (again.Loop.InterfaceScale, again.Loop.App.TargetFrameRate, master.Level, master.Music, master.Effects));
    }

    [Fact]
    public void The_scale_steppers_two_buttons_match_each_showing_a_drawn_sign_and_no_text()
    {
        OpenDisplayPage();
        var stepper = Page + "Picture/ScaleRow/Scale/Stepper/";
        var (down, up) = (Host.Get(stepper + "ScaleDown"), Host.Get(stepper + "ScaleUp"));
        var (downSign, upSign) = (Host.Get<Image>(stepper + "ScaleDown/Content/Sign"), Host.Get<Image>(stepper + "ScaleUp/Content/Sign"));
        Assert.Equal(down.Transform.Size, up.Transform.Size);
        Assert.Equal(downSign.Transform.Size, upSign.Transform.Size);
        Assert.True(downSign.IsActiveAndEnabled && upSign.IsActiveAndEnabled);
        Assert.NotSame(downSign.Sprite, upSign.Sprite);
        // A typed sign would be a label: the font's hyphen is what looked half the size of the plus.
        Assert.All(new[] { down, up }, button => Assert.DoesNotContain(button.GetComponentsInChildren<Label>(), l => l.Text.Length > 0));
    }

    /// <summary>
    /// Each switch is tried against the other: muting alone must leave the rate at 60, and with
    /// both off nothing may change. The voice is muted by its volume and not stopped, since Playing
    /// leaves out stopped voices and Single would then throw.
    /// </summary>
    [Theory]
    [InlineData(true, true, 0f, ClientSettings.BackgroundFrameRate)]
    [InlineData(false, false, 0.45f, 60)]
    [InlineData(true, false, 0f, 60)]
    public void Losing_focus_mutes_and_slows_the_game_only_as_asked_and_regaining_it_gives_everything_back(bool mute, bool slow, float musicInBackground, int rateInBackground)
    {
        var page = OpenDisplayPage();
        page.muteInBackground!.IsOn = mute;
        page.slowInBackground!.IsOn = slow;
        Host.Step(2);

        Host.SetFocus(false);
        Host.Step(2);
        Assert.Equal((musicInBackground, rateInBackground), (_device.Playing(SoundRecipes.Music).Single().Volume, Application.TargetFrameRate));

        Host.SetFocus(true);
        Host.Step(2);
        Assert.Equal((0.45f, 60), (_device.Playing(SoundRecipes.Music).Single().Volume, Application.TargetFrameRate));
    }

    /// <summary>
    /// The cap is set before home first opens, so a home screen that set its own frame rate on
    /// starting would overwrite it and show up here.
    /// </summary>
    [Fact]
    public void The_players_frame_rate_cap_outlives_the_home_screens_start_and_every_later_visit()
    {
        DesktopSettings.Of(Host.Loop).Change(s => s.FrameRateCap = 144);
        ServeScripted();
        StartToHome();
        Host.Step(3);
        Assert.Equal(144, Application.TargetFrameRate);

        Host.Load(SceneTable.Home);
        // Waits until the newly loaded home has its timer running and GameServer is no longer in
        // use, so that anything its start does to the frame rate has happened before the check.
        StepUntil(() => Host.Find<HomeScene>() is { updatePostTimer: > 0 } && !GameServer.isInUse, "the home screen again");
        Host.Step(3);
        Assert.Equal(144, Application.TargetFrameRate);
    }

    [Fact]
    public void The_window_is_kept_where_and_how_the_player_left_it()
    {
        ServeScripted();
        StartToHome();
        // Lets the changes made by starting up come to rest first, so that the wait measured below
        // belongs to the new size and position alone.
        Host.StepSeconds(DesktopSettingsKeeper.RestSeconds + 0.2f);
        _window.Size = (1500, 900);
        _window.Position = (640, 200);
        // Written only once the window has rested, not at every step of a drag.
        Host.Step(3);
        Assert.NotEqual(1500, SettingsFile.Read(SettingsFile.PathIn(Host.DataFolder), Host.Log).WindowWidth);
        Host.StepSeconds(DesktopSettingsKeeper.RestSeconds + 0.2f);
        var kept = SettingsFile.Read(SettingsFile.PathIn(Host.DataFolder), Host.Log);
        Assert.Equal((1500, 900, 640, 200, WindowMode.Windowed), (kept.WindowWidth, kept.WindowHeight, kept.WindowX!.Value, kept.WindowY!.Value, kept.WindowMode));

        // Full screen by F11 is kept too, and the size before it stays the windowed one.
        _window.Mode = WindowMode.Borderless;
        _window.Size = (3840, 2160);
        // Only the mode may change in the file: keeping 3840 x 2160 would bring the window back at
        // full-screen size once the player leaves borderless.
        Host.StepSeconds(DesktopSettingsKeeper.RestSeconds + 0.2f);
        kept = SettingsFile.Read(SettingsFile.PathIn(Host.DataFolder), Host.Log);
        Assert.Equal((1500, 900, WindowMode.Borderless), (kept.WindowWidth, kept.WindowHeight, kept.WindowMode));
    }

    /// <summary>
    /// Numbers out of range go to the nearest limit (400 to 150, -5 to 0, a width of 10 to 640),
    /// others to an allowed step (84 to 80, 59 to 60), while a frame rate of 0 is valid and stays.
    /// A missing width gives the default 1280. The last two texts, one cut short and one an array
    /// where an object is needed, give defaults throughout.
    /// </summary>
    [Theory]
    [InlineData("""{"interfaceScale": 400, "frameRateCap": 59, "masterVolume": -5, "windowMode": "Windowed", "windowWidth": 10}""", 150, 60, 0, 640)]
    [InlineData("""{"interfaceScale": 84, "frameRateCap": 0, "masterVolume": 101}""", 80, 0, 100, 1280)]
    [InlineData("""{"interfaceScale": "big" """, 100, 60, 100, 1280)]
    [InlineData("""[1, 2]""", 100, 60, 100, 1280)]
    public void A_settings_file_edited_by_hand_is_brought_into_range_and_a_damaged_one_gives_the_defaults(string text, int scale, int rate, int master, int width)
    {
        var path = SettingsFile.PathIn(Host.DataFolder);
        File.WriteAllText(path, text);
        var read = SettingsFile.Read(path, Host.Log);
        Assert.Equal((scale, rate, master, width), (read.InterfaceScale, read.FrameRateCap, read.MasterVolume, read.WindowWidth));
        // A file that could not be read at all is kept aside for the player, never overwritten.
        bool damaged = text.Contains("big", StringComparison.Ordinal) || text.StartsWith('[');
        // Checked both ways: a file whose values were merely corrected must not be set aside as
        // damaged.
        Assert.Equal(damaged, File.Exists(path + ".damaged"));
    }
}
