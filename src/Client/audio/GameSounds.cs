using Brigade.Engine;

/// <summary>
/// The game's sounds made by the sound generator and played through one persistent audio source;
/// the controls' click and hover sounds are hooked up here. On a machine without sound nothing is
/// generated and the game runs silent.
/// </summary>
public sealed class GameSounds : SceneComponent
{
    readonly Dictionary<string, AudioClip> _clips = [];
    AudioSource _effects = null!;
    AudioSource _music = null!;

    public IReadOnlyDictionary<string, AudioClip> Clips => _clips;

    public static GameSounds Start(EngineLoop loop)
    {
        var obj = new SceneObject("GameSounds");
        DontDestroyOnLoad(obj);
        var sounds = obj.AddComponent<GameSounds>();
        sounds._effects = obj.AddComponent<AudioSource>();
        sounds._music = obj.AddComponent<AudioSource>();
        if (AudioOutput.Of(loop).IsReady)
        {
            var synth = new Synthesizer();
            foreach (var (name, samples, _) in SoundRecipes.All(synth))
                sounds._clips[name] = AudioClip.FromSamples(name, samples, synth.SampleRate);
        }
        WidgetSounds.Attach(loop, sounds.Play);
        return sounds;
    }

    public void Play(string name)
    {
        if (_clips.TryGetValue(name, out var clip))
            _effects.PlayOneShot(clip, name == SoundRecipes.Hover ? 0.5f : 0.8f);
    }

    public void PlayMusic(bool on)
    {
        if (!on)
        {
            _music.Stop();
            return;
        }
        if (_clips.TryGetValue(SoundRecipes.Music, out var clip) && !_music.IsPlaying)
        {
            _music.Clip = clip;
            _music.Loop = true;
            _music.Volume = 0.45f;
            _music.Play();
        }
    }
}
