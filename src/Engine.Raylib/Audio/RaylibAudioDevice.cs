/*
 * Plays clips through Raylib, keeping one loaded sound per clip and one alias per playing voice.
 * Play converts and loads a clip on first use, then starts an alias under a new id, which Stop and
 * SetVolume take. Update must run each frame: it restarts looping voices that have ended and frees
 * the others. Dispose stops the voices before it unloads the sounds they share.
 */
using Brigade.Engine.Raylib.Hosting;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Brigade.Engine.Raylib.Audio;

/// <summary>
/// Raylib's audio device. Each clip becomes one Raylib sound; a voice is an alias of it so the same
/// clip can overlap itself. Without a sound card the device stays silent and plays nothing.
/// Loops restart when their sound ends (checked every frame).
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice, IDisposable
{
    /// <summary>
    /// Ids count up from 1, so the 0 that Play returns on failure never names a voice here.
    /// </summary>
    readonly Dictionary<int, (Sound Sound, bool Loop)> _voices = [];
    readonly List<Sound> _clips = [];
    int _next = 1;

    public RaylibAudioDevice(Action<string> log)
    {
        QuietStderr.Run(RL.InitAudioDevice);
        IsReady = RL.IsAudioDeviceReady();
        if (!IsReady)
            log("audio: no sound device; the game runs silent");
    }

    public bool IsReady { get; private set; }

    Sound? SoundOf(AudioClip clip)
    {
        // The loaded sound is kept on the clip itself, so conversion happens only on the first
        // play.
        if (clip.BackendData is Sound known)
            return known;
        if (clip.Samples.Length == 0)
            return null;
        var pcm = new short[clip.Samples.Length];
        // Clamping keeps loud samples within 16 bits: 1.5 becomes 32767 instead of overflowing,
        // and 0.5 becomes 16383.
        for (int i = 0; i < pcm.Length; i++)
            pcm[i] = (short)(Math.Clamp(clip.Samples[i], -1f, 1f) * short.MaxValue);
        Sound sound;
        // The array is pinned only for this call, as Raylib copies the samples into its own
        // buffer.
        fixed (short* data = pcm)
        {
            var wave = new Wave
            {
                SampleCount = (uint)pcm.Length,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };
            sound = RL.LoadSoundFromWave(wave);
        }
        if (!RL.IsSoundValid(sound))
            return null;
        clip.BackendData = sound;
        _clips.Add(sound);
        return sound;
    }

    public int Play(AudioClip clip, float volume, bool loop)
    {
        if (!IsReady || SoundOf(clip) is not { } sound)
            return 0;
        var voice = RL.LoadSoundAlias(sound);
        RL.SetSoundVolume(voice, volume);
        RL.PlaySound(voice);
        int id = _next++;
        _voices[id] = (voice, loop);
        return id;
    }

    public void Stop(int voice)
    {
        if (_voices.Remove(voice, out var v))
        {
            RL.StopSound(v.Sound);
            RL.UnloadSoundAlias(v.Sound);
        }
    }

    public void SetVolume(int voice, float volume)
    {
        if (_voices.TryGetValue(voice, out var v))
            RL.SetSoundVolume(v.Sound, volume);
    }

    public void Update()
    {
        if (!IsReady || _voices.Count == 0)
            return;
        // Ended voices are gathered first because Stop removes entries from the dictionary being
        // walked.
        List<int>? finished = null;
        foreach (var (id, v) in _voices)
        {
            if (RL.IsSoundPlaying(v.Sound))
                continue;
            if (v.Loop)
                RL.PlaySound(v.Sound);
            else
                (finished ??= []).Add(id);
        }
        if (finished is null)
            return;
        foreach (var id in finished)
            Stop(id);
    }

    public void Dispose()
    {
        if (!IsReady)
            return;
        // Aliases share their source's sample data, so they go first; the ids are copied because
        // Stop changes the dictionary.
        foreach (var id in _voices.Keys.ToArray())
            Stop(id);
        foreach (var s in _clips)
            RL.UnloadSound(s);
        _clips.Clear();
        RL.CloseAudioDevice();
        IsReady = false;
    }
}
