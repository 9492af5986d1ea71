namespace Brigade.Engine;

/// <summary>
/// Where sounds are played. Voices are numbered by the device; 0 means "nothing is playing" (as every
/// voice of a device without sound hardware). Sources keep their own state, so they behave the same
/// whether a device plays them or not.
/// </summary>
public interface IAudioDevice
{
    bool IsReady { get; }

    int Play(AudioClip clip, float volume, bool loop);

    void Stop(int voice);

    void SetVolume(int voice, float volume);

    /// <summary>Called once a frame: lets the device restart loops and forget finished voices.</summary>
    void Update();
}
