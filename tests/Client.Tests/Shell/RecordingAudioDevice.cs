using Brigade.Engine;

namespace Brigade.Client.Tests.Shell;

/// <summary>A sound device that plays nothing but numbers its voices and remembers each one's clip and last volume.</summary>
sealed class RecordingAudioDevice : IAudioDevice
{
    int _next;

    public Dictionary<int, (AudioClip Clip, float Volume, bool Loop, bool Stopped)> Voices { get; } = [];

    public bool IsReady => true;

    public int Play(AudioClip clip, float volume, bool loop)
    {
        var voice = ++_next;
        Voices[voice] = (clip, volume, loop, false);
        return voice;
    }

    public void Stop(int voice)
    {
        if (Voices.TryGetValue(voice, out var v))
        {
            Voices[voice] = v with { Stopped = true };
        }
    }

    public void SetVolume(int voice, float volume)
    {
        if (Voices.TryGetValue(voice, out var v))
        {
            Voices[voice] = v with { Volume = volume };
        }
    }

    public void Update()
    {
    }

    /// <summary>The voices still playing this clip.</summary>
    public (AudioClip Clip, float Volume, bool Loop, bool Stopped)[] Playing(string clip) =>
        [.. Voices.Values.Where(v => v.Clip.Name == clip && !v.Stopped)];
}
