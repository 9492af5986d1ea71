/*
 * Checks that an AudioSource keeps its own playing state and time without a sound device, and what
 * it tells a device once one is attached. Make loads a scene with one speaker into a headless
 * host; the tests then step frames and read the source, or compare the calls a RecordingDevice
 * wrote down.
 */
namespace Brigade.Engine.Tests.Audio;

public sealed class AudioSourceTests
{
    /// <summary>A device that records what it was asked to do.</summary>
    sealed class RecordingDevice : IAudioDevice
    {
        public List<string> Calls { get; } = [];
        /// <summary>
        /// Voices count from 1, so the first play is the voice in "volume 1 0" and "stop 1".
        /// </summary>
        int _next = 1;

        public bool IsReady => true;

        public int Play(AudioClip clip, float volume, bool loop)
        {
            Calls.Add($"play {clip.Name} {volume:0.##}{(loop ? " loop" : "")}");
            return _next++;
        }

        public void Stop(int voice) => Calls.Add($"stop {voice}");

        public void SetVolume(int voice, float volume) => Calls.Add($"volume {voice} {volume:0.##}");

        public void Update()
        {
        }
    }

    // Half a second of silence at 1000 samples a second: 30 frames of 1/60 s.
    static readonly AudioClip HalfSecond = AudioClip.FromSamples("tick", new float[500], 1000);

    static (HeadlessHost, AudioSource) Make()
    {
        var host = new HeadlessHost();
        AudioSource source = null!;
        // The scene's builder assigns source, so it is set only once the scene has been loaded.
        host.Register("S", 0, () => source = new SceneObject("Speaker").AddComponent<AudioSource>());
        host.Load("S");
        host.Step();
        return (host, source);
    }

    [Fact]
    public void Without_a_sound_device_sources_keep_their_state()
    {
        var (host, source) = Make();
        using var _ = host;
        source.Clip = HalfSecond;

        source.Play();
        Assert.True(source.IsPlaying);
        host.Step(20);
        Assert.True(source.IsPlaying);
        // 20 frames of 1/60 s are 0.333 s; the range leaves room for one frame either way.
        Assert.InRange(source.Time, 0.3f, 0.36f);
        // 32 frames in all make 0.533 s, past the clip's 0.5 s.
        host.Step(12);
        Assert.False(source.IsPlaying); // the clip ran out

        source.Loop = true;
        source.Play();
        // 90 frames are 1.5 s, three lengths of the clip, so the time has to wrap to stay in
        // range.
        host.Step(90);
        Assert.True(source.IsPlaying);
        Assert.InRange(source.Time, 0f, 0.5f);

        source.Stop();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Playing_nothing_or_a_disabled_source_is_not_playing()
    {
        var (host, source) = Make();
        using var _ = host;
        source.Play();
        Assert.False(source.IsPlaying);

        source.Clip = HalfSecond;
        source.Play();
        source.Enabled = false;
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void A_device_hears_plays_stops_and_volume_changes()
    {
        var (host, source) = Make();
        using var _ = host;
        var device = new RecordingDevice();
        AudioOutput.Attach(host.Loop, device);
        source.Clip = HalfSecond;
        source.Volume = 0.5f;
        source.Loop = true;

        source.Play();
        source.Volume = 2f; // clamped
        source.Mute = true;
        source.Stop();
        source.PlayOneShot(HalfSecond); // muted: nothing

        // Mute reaches the device as volume 0 while Volume itself stays at 1. Settings made before
        // Play cause no calls of their own.
        Assert.Equal(["play tick 0.5 loop", "volume 1 1", "volume 1 0", "stop 1"], device.Calls);
        Assert.Equal(1f, source.Volume);
    }
}
