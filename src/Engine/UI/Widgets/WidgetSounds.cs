using System.Runtime.CompilerServices;

namespace Brigade.Engine;

/// <summary>
/// The sound hook of the controls: a control names the sound it wants ("click", "hover", "toggle");
/// the game attaches what plays it. Without a hook the controls are silent.
/// </summary>
public static class WidgetSounds
{
    public const string Click = "click";
    public const string Hover = "hover";

    static readonly ConditionalWeakTable<EngineLoop, Action<string>> Hooks = new();

    public static void Attach(EngineLoop loop, Action<string> play) => Hooks.AddOrUpdate(loop, play);

    public static void Play(EngineLoop loop, string? sound)
    {
        if (sound is not null && Hooks.TryGetValue(loop, out var play))
            play(sound);
    }
}
