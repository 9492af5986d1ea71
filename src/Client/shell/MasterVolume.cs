using System.Runtime.CompilerServices;
using Brigade.Engine;

/// <summary>
/// The master volume of a loop's audio output: a device in front of the real one that scales every
/// voice, the ones already playing included. It is kept per loop beside the loop (as the device is),
/// and is never stored, so every launch starts with sound on.
/// </summary>
public sealed class MasterVolume : IAudioDevice
{
    static readonly ConditionalWeakTable<EngineLoop, MasterVolume> Installed = new();

    readonly IAudioDevice _inner;
    // Voices the device reported, with the volume their source asked for and, for a one-off sound, when it ends.
    readonly Dictionary<int, (float Volume, double EndsAt)> _voices = [];
    readonly EngineLoop _loop;
    float _volume = 1f;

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
            master = new MasterVolume(loop, current) { _volume = old._volume };
        }
        else
        {
            master = new MasterVolume(loop, current);
        }
        Installed.AddOrUpdate(loop, master);
        AudioOutput.Attach(loop, master);
        return master;
    }

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f);
            foreach (var (voice, (asked, _)) in _voices)
            {
                _inner.SetVolume(voice, asked * _volume);
            }
        }
    }

    public bool IsReady => _inner.IsReady;

    public int Play(AudioClip clip, float volume, bool loop)
    {
        ForgetEnded();
        var voice = _inner.Play(clip, volume * _volume, loop);
        if (voice != 0)
        {
            _voices[voice] = (volume, loop ? double.PositiveInfinity : _loop.Clock.UnscaledNow + clip.Length + 0.5);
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
        if (_voices.TryGetValue(voice, out var known))
        {
            _voices[voice] = (volume, known.EndsAt);
        }
        _inner.SetVolume(voice, volume * _volume);
    }

    public void Update() => _inner.Update();

    // Done when a sound starts rather than once a frame: the window host updates its own device directly.
    void ForgetEnded()
    {
        var now = _loop.Clock.UnscaledNow;
        foreach (var (voice, (_, endsAt)) in _voices)
        {
            if (endsAt < now)
            {
                _voices.Remove(voice);
            }
        }
    }
}
