using System.Runtime.CompilerServices;

namespace Brigade.Engine.Text;

/// <summary>
/// The font metrics of each engine loop: the window host attaches the metrics of its loaded fonts;
/// a loop without them measures with <see cref="ApproximateFontMetrics"/>.
/// </summary>
public static class Fonts
{
    static readonly ConditionalWeakTable<EngineLoop, IFontMetrics> Metrics = new();
    static readonly ApproximateFontMetrics Fallback = new();

    public static void Attach(EngineLoop loop, IFontMetrics metrics) => Metrics.AddOrUpdate(loop, metrics);

    public static IFontMetrics Of(EngineLoop? loop) =>
        loop is not null && Metrics.TryGetValue(loop, out var m) ? m : Fallback;
}
