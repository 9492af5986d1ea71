using System.Runtime.CompilerServices;

namespace Brigade.Engine;

/// <summary>
/// The audio device of each engine loop: the window host attaches Raylib's, everything else plays
/// through a silent one. Kept beside the loop rather than in it so the engine core knows nothing of sound.
/// </summary>
public static class AudioOutput
{
    static readonly ConditionalWeakTable<EngineLoop, IAudioDevice> Devices = new();
    static readonly SilentAudioDevice Silent = new();

    public static void Attach(EngineLoop loop, IAudioDevice device) => Devices.AddOrUpdate(loop, device);

    public static IAudioDevice Of(EngineLoop? loop) =>
        loop is not null && Devices.TryGetValue(loop, out var device) ? device : Silent;
}
