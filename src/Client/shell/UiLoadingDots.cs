/*
 * Recomputes every dot's opacity and scale each frame from the unscaled clock alone, so no state
 * carries over between frames.
 */
using System.Numerics;
using Brigade.Engine;

/// <summary>Three dots that swell and fade one after another while something loads.</summary>
public sealed class UiLoadingDots : SceneComponent
{
    public Image[] Dots { get; set; } = [];

    protected override void Update()
    {
        float t = (float)EngineLoop.Require().Clock.UnscaledNow;
        for (int i = 0; i < Dots.Length; i++)
        {
            float phase = (t * 2.2f - i * 0.28f) % 1f;
            // C# remainder keeps the sign: at t = 0 dot 1 gives -0.28, wrapped here to 0.72.
            if (phase < 0)
                phase += 1;
            float wave = MathF.Max(0, MathF.Sin(phase * MathF.PI * 2));
            var d = Dots[i];
            d.Color = d.Color.WithAlpha(0.35f + 0.65f * wave);
            d.Transform.LocalScale = new Vector3(0.75f + 0.35f * wave, 0.75f + 0.35f * wave, 1);
        }
    }
}
