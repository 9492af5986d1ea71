namespace Brigade.Engine;

/// <summary>
/// Plays a clip at a volume, once or in a loop. The source tracks its own play position on the
/// unscaled frame clock, so <see cref="IsPlaying"/> answers the same with or without a sound device.
/// </summary>
public sealed class AudioSource : SceneComponent
{
    float _volume = 1f;
    bool _playing;
    float _position;
    int _voice;
    readonly List<(int Voice, float Left)> _oneShots = [];

    public AudioClip? Clip { get; set; }

    /// <summary>Plays the clip again from the start each time it ends.</summary>
    public new bool Loop { get; set; }

    /// <summary>Starts the clip when the source first becomes active.</summary>
    public bool PlayOnAwake { get; set; }

    public bool Mute
    {
        get;
        set
        {
            field = value;
            ApplyVolume();
        }
    }

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f);
            ApplyVolume();
        }
    }

    public bool IsPlaying => _playing;

    /// <summary>Seconds into the clip.</summary>
    public float Time => _position;

    IAudioDevice Device => AudioOutput.Of(SceneObject.EngineLoop);

    float EffectiveVolume => Mute ? 0 : _volume;

    public void Play()
    {
        StopVoice();
        if (Clip is null || Clip.Length <= 0)
        {
            _playing = false;
            return;
        }
        _playing = true;
        _position = 0;
        _voice = Device.Play(Clip, EffectiveVolume, Loop);
    }

    /// <summary>Plays a clip over whatever the source is playing, without changing the source's state.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null || clip.Length <= 0 || Mute)
            return;
        int voice = Device.Play(clip, Math.Clamp(_volume * volumeScale, 0f, 1f), false);
        if (voice != 0)
            _oneShots.Add((voice, clip.Length));
    }

    public void Stop()
    {
        StopVoice();
        _playing = false;
        _position = 0;
    }

    protected override void Start()
    {
        if (PlayOnAwake && !_playing)
            Play();
    }

    protected override void Update()
    {
        float dt = SceneObject.EngineLoop.Clock.UnscaledDeltaTime;
        for (int i = _oneShots.Count - 1; i >= 0; i--)
        {
            var (voice, left) = _oneShots[i];
            if ((left -= dt) <= 0)
                _oneShots.RemoveAt(i);
            else
                _oneShots[i] = (voice, left);
        }
        if (!_playing || Clip is null)
            return;
        _position += dt;
        if (_position < Clip.Length)
            return;
        if (Loop)
        {
            _position %= Clip.Length;
            return;
        }
        _playing = false;
        _position = 0;
        _voice = 0;
    }

    protected override void OnDisable()
    {
        Stop();
        foreach (var (voice, _) in _oneShots)
            Device.Stop(voice);
        _oneShots.Clear();
    }

    void StopVoice()
    {
        if (_voice != 0)
            Device.Stop(_voice);
        _voice = 0;
    }

    void ApplyVolume()
    {
        if (_voice != 0)
            Device.SetVolume(_voice, EffectiveVolume);
    }
}
