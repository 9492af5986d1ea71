/*
 * Checks the battle's music and its sound switch by inspecting the voices that a recording device
 * receives. The constructor attaches the device and starts a kept home music source, so each test
 * enters its battle with that music already playing. Muting works through the loop's master
 * volume, which the tests read beside the scene's soundOn flag.
 */
using Brigade.Client.Tests.Net;
using Brigade.Client.Tests.Shell;
using Brigade.Engine;
using GameModel;

namespace Brigade.Client.Tests.BattleBoard;

/// <summary>The battle's music and its sound switch, heard through a recording sound device.</summary>
[Collection(NetCollection.Name)]
public sealed class BattleSoundTests : IDisposable
{
    readonly Board _b = new();
    readonly RecordingAudioDevice _device = new();
    readonly AudioSource _homeMusic;

    public BattleSoundTests()
    {
        AudioOutput.Attach(_b.H.Host.Loop, _device);
        MasterVolume.Of(_b.H.Host.Loop);
        // The home scene's music, kept by the game manager across scenes as the home scene keeps it.
        var obj = new SceneObject("KeptMusic");
        // Without this, loading the battle scene would destroy the source, and the test could not
        // show that the battle stops it.
        EngineObject.DontDestroyOnLoad(obj);
        _homeMusic = obj.AddComponent<AudioSource>();
        // One second of silence, 44100 samples at 44100 per second; the tests find the voice by
        // its clip name, not its content.
        _homeMusic.Clip = AudioClip.FromSamples(SoundRecipes.Music, new float[44100], 44100);
        _homeMusic.Loop = true;
        _homeMusic.Volume = 0.45f;
        _homeMusic.Play();
        GameManager.Instance.music = _homeMusic;
    }

    public void Dispose() => _b.Dispose();

    [Fact]
    public void The_battle_plays_its_own_music_and_the_sound_switch_silences_everything()
    {
        _b.Play(Doc.FullRows().Attack(1, 1, (2, 1, 2, 9, -1)).Win().Build());
        var s = _b.Scene;
        Assert.Empty(_device.Playing(SoundRecipes.Music));
        Assert.False(_homeMusic.IsPlaying);
        var battle = Assert.Single(_device.Playing(SoundRecipes.BattleMusic));
        Assert.True(battle.Loop && battle.Volume > 0);

        _b.H.Host.Click("Battle/Hud/SoundButton");
        Assert.False(s.soundOn);
        Assert.Equal(0f, MasterVolume.Of(_b.H.Host.Loop).Volume);
        // Voices still running must have volume zero: the switch mutes them and does not have to
        // stop them.
        Assert.All(_device.Voices.Values.Where(v => !v.Stopped), v => Assert.Equal(0f, v.Volume));
        // What starts while the switch is off is silent too: a card's sound, the home music played by anyone.
        _b.RunTo(0);
        _homeMusic.Play();
        Assert.All(_device.Voices.Values.Where(v => !v.Stopped), v => Assert.Equal(0f, v.Volume));
        _homeMusic.Stop();

        _b.H.Host.Click("Battle/Hud/SoundButton");
        Assert.True(s.soundOn);
        // Single also fails if switching back on had started the battle music a second time beside
        // the first.
        Assert.True(_device.Playing(SoundRecipes.BattleMusic).Single().Volume > 0);
    }

    [Fact]
    public void A_game_silenced_at_home_enters_the_battle_with_its_switch_off()
    {
        // Set before the battle is entered, so the scene has to take its switch state from the
        // volume it finds.
        MasterVolume.Of(_b.H.Host.Loop).Volume = 0;
        _b.Play(Doc.FullRows().Win().Build());
        _b.H.Host.Step();
        Assert.False(_b.Scene.soundOn);
        Assert.True(_b.Scene.SoundDisabled!.ActiveSelf);
        _b.H.Host.Click("Battle/Hud/SoundButton");
        // The volume was zero before the battle, so there is no earlier level to return to and the
        // switch goes to full.
        Assert.Equal(1f, MasterVolume.Of(_b.H.Host.Loop).Volume);
        Assert.True(_device.Playing(SoundRecipes.BattleMusic).Single().Volume > 0);
    }
}
