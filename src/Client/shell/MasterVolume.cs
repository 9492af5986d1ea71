using System.Runtime.CompilerServices;
using Brigade.Engine;

/// <summary>
/// The master volume of a loop's audio output: a device in front of the real one that scales every
/// voice, the ones already playing included. It is kept per loop beside the loop (as the device is).
/// <see cref="Volume"/> is the mute switch, never stored, so every launch starts with sound on; the levels
/// (master, music for looped voices, effects for the rest) and the background silence come from the settings.
/// </summary>
public sealed class MasterVolume : IAudioDevice
{
    static readonly ConditionalWeakTable<EngineLoop, MasterVolume> Installed = new();

    readonly IAudioDevice _inner;
    // Voices the device reported, with the volume their source asked for and, for a one-off sound, when it ends.
    readonly Dictionary<int, (float Volume, double EndsAt, bool Music)> _voices = [];
    readonly EngineLoop _loop;
    float _volume = 1f;
    float _level = 1f, _music = 1f, _effects = 1f;
    bool _silenced;

    MasterVolume(EngineLoop loop, IAudioDevice inner)
    {
        _loop = loop;
        _inner = inner;
    }

    /// <summary>The master volume of the loop, put in front of its current device on first use.</summary>
    public static MasterVolume Of(EngineLoop loop)
    {
        ArgumentNullException.ThrowIfNull(loop);
        var current = AudioOutput.Of(loop);
        if (current is MasterVolume master)
        {
            return master;
        }
        // The window host may have attached its device after an earlier master was made.
        if (Installed.TryGetValue(loop, out var old))
        {
            master = new MasterVolume(loop, current) { _volume = old._volume, _level = old._level, _music = old._music, _effects = old._effects, _silenced = old._silenced };
        }
        else
        {
            master = new MasterVolume(loop, current);
        }
        Installed.AddOrUpdate(loop, master);
        AudioOutput.Attach(loop, master);
        return master;
    }

    /// <summary>The mute switch's volume: 0 is off, 1 is on.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Unit(value);
            Refresh();
        }
    }

    /// <summary>The master level of the settings, over every voice.</summary>
    public float Level
    {
        get => _level;
        set
        {
            _level = Unit(value);
            Refresh();
        }
    }

    /// <summary>The level of looped voices (the music).</summary>
    public float Music
    {
        get => _music;
        set
        {
            _music = Unit(value);
            Refresh();
        }
    }

    /// <summary>The level of one-off voices (clicks, hits, voices).</summary>
    public float Effects
    {
        get => _effects;
        set
        {
            _effects = Unit(value);
            Refresh();
        }
    }

    /// <summary>Silences everything while set (the window is in the background), keeping every level.</summary>
    public bool Silenced
    {
        get => _silenced;
        set
        {
            if (_silenced == value)
                return;
            _silenced = value;
            Refresh();
        }
    }

    /// <summary>What a voice asked at <paramref name="volume"/> plays at.</summary>
    public float Gain(float volume, bool music) => _silenced ? 0 : volume * _volume * _level * (music ? _music : _effects);

    static float Unit(float value) => float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f);

    void Refresh()
    {
        foreach (var (voice, (asked, _, music)) in _voices)
        {
            _inner.SetVolume(voice, Gain(asked, music));
        }
    }

    public bool IsReady => _inner.IsReady;

    public int Play(AudioClip clip, float volume, bool loop)
    {
        ForgetEnded();
        var voice = _inner.Play(clip, Gain(volume, loop), loop);
        if (voice != 0)
        {
            _voices[voice] = (volume, loop ? double.PositiveInfinity : _loop.Clock.UnscaledNow + clip.Length + 0.5, loop);
        }
        return voice;
    }

    public void Stop(int voice)
    {
        _voices.Remove(voice);
        _inner.Stop(voice);
    }

    public void SetVolume(int voice, float volume)
    {
        bool music = false;
        if (_voices.TryGetValue(voice, out var known))
        {
            _voices[voice] = (volume, known.EndsAt, known.Music);
            music = known.Music;
        }
        _inner.SetVolume(voice, Gain(volume, music));
    }

    public void Update() => _inner.Update();

    // Done when a sound starts rather than once a frame: the window host updates its own device directly.
    void ForgetEnded()
    {
        var now = _loop.Clock.UnscaledNow;
        foreach (var (voice, (_, endsAt, _)) in _voices)
        {
            if (endsAt < now)
            {
                _voices.Remove(voice);
            }
        }
    }
}
