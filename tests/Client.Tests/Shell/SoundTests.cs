/*
 * Runs the game with a recording device in place of real audio output, so tests can read which
 * clips play and how loudly. The constructor attaches the device, the game sounds and the master
 * volume before a scene loads, so the music of the first home visit is recorded too. The music
 * source is reached through GameManager and outlives scenes, while the master volume belongs to
 * one engine loop.
 */
using Brigade.Engine;
using GameModel;

namespace Brigade.Client.Tests.Shell;

public sealed class SoundTests : ShellTest
{
    readonly RecordingAudioDevice _device = new();

    public SoundTests()
    {
        AudioOutput.Attach(Host.Loop, _device);
        GameSounds.Start(Host.Loop);
        MasterVolume.Of(Host.Loop);
    }

    [Fact]
    public void The_music_starts_on_the_first_home_visit_and_plays_on_once_through_later_visits()
    {
        ServeScripted();
        StartToHome();
        var music = GameManager.Instance.music;
        Assert.NotNull(music);
        Assert.True(music!.IsPlaying);
        Assert.Single(_device.Playing(SoundRecipes.Music));

        Host.Register("Elsewhere", 9, () => new SceneObject("Elsewhere"));
        Host.Load("Elsewhere");
        Host.Step(3);
        Host.Load(SceneTable.Home);
        Host.Step(3);

        Assert.Same(music, GameManager.Instance.music);
        Assert.True(music.IsPlaying);
        Assert.Single(_device.Playing(SoundRecipes.Music));
        // The device shows only voices that play; counting the sources also catches a second,
        // silent one left by the later visit.
        Assert.Single(Host.FindAll<AudioSource>(), s => s.Clip?.Name == SoundRecipes.Music);
    }

    [Fact]
    public void Mute_silences_what_plays_and_what_starts_later_survives_scene_loads_and_a_second_press_brings_sound_back()
    {
        ServeScripted();
        StartToHome();
        var icon = Host.Get("Home/TopBar/Corner/MuteButton/MutedIcon");
        Assert.False(icon.ActiveSelf);
        Assert.Equal(0.45f, _device.Playing(SoundRecipes.Music).Single().Volume, 3);

        Host.Click("Home/TopBar/Corner/MuteButton");
        Assert.True(icon.ActiveSelf);
        Assert.Equal(0f, MasterVolume.Of(Host.Loop).Volume);
        Assert.Equal(0f, _device.Playing(SoundRecipes.Music).Single().Volume);

        // Loading home again builds a new button, so the icon is looked up afresh and must take
        // its state from the volume kept outside the scene.
        Host.Load(SceneTable.Home);
        Host.Step(3);
        Assert.True(Host.Get("Home/TopBar/Corner/MuteButton/MutedIcon").ActiveSelf);
        Host.Find<GameSounds>()!.Play(SoundRecipes.Click);
        // Voice keys grow as sounds start, so the highest is the click just played. It is started
        // at volume 0, not skipped.
        var newest = _device.Voices.Keys.Max();
        Assert.Equal((SoundRecipes.Click, 0f), (_device.Voices[newest].Clip.Name, _device.Voices[newest].Volume));

        Host.Click("Home/TopBar/Corner/MuteButton");
        Assert.False(Host.Get("Home/TopBar/Corner/MuteButton/MutedIcon").ActiveSelf);
        Assert.Equal(0.45f, _device.Playing(SoundRecipes.Music).Single().Volume, 3);
    }

    [Fact]
    public void A_new_launch_starts_with_sound_on()
    {
        using var other = new HeadlessHost(new HeadlessHostOptions { Draw = false });
        Assert.Equal(1f, MasterVolume.Of(other.Loop).Volume);
        // Both hosts live in one process, so a volume kept in a static field would mute the other
        // one here.
        MasterVolume.Of(Host.Loop).Volume = 0;
        Assert.Equal(1f, MasterVolume.Of(other.Loop).Volume);
    }
}
