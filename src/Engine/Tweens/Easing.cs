namespace Brigade.Engine;

internal static class Easing
{
    public static float Apply(Ease ease, float t)
    {
        const float back = 1.70158f;
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InSine: return 1 - MathF.Cos(t * MathF.PI / 2);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI / 2);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1) / 2;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1 - (1 - t) * (1 - t);
            case Ease.InOutQuad: return t < 0.5f ? 2 * t * t : 1 - MathF.Pow(-2 * t + 2, 2) / 2;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: return 1 - MathF.Pow(1 - t, 3);
            case Ease.InOutCubic: return t < 0.5f ? 4 * t * t * t : 1 - MathF.Pow(-2 * t + 2, 3) / 2;
            case Ease.InBack: return (back + 1) * t * t * t - back * t * t;
            case Ease.OutBack: return 1 + (back + 1) * MathF.Pow(t - 1, 3) + back * MathF.Pow(t - 1, 2);
            case Ease.InOutBack:
            {
                const float c = back * 1.525f;
                return t < 0.5f
                    ? MathF.Pow(2 * t, 2) * ((c + 1) * 2 * t - c) / 2
                    : (MathF.Pow(2 * t - 2, 2) * ((c + 1) * (t * 2 - 2) + c) + 2) / 2;
            }
            case Ease.OutElastic:
                if (t <= 0) return 0;
                if (t >= 1) return 1;
                return MathF.Pow(2, -10 * t) * MathF.Sin((t * 10 - 0.75f) * (2 * MathF.PI / 3)) + 1;
            case Ease.OutBounce: return Bounce(t);
            default: return t;
        }
    }

    private static float Bounce(float t)
    {
        const float n = 7.5625f, d = 2.75f;
        if (t < 1 / d) return n * t * t;
        if (t < 2 / d) return n * (t -= 1.5f / d) * t + 0.75f;
        if (t < 2.5 / d) return n * (t -= 2.25f / d) * t + 0.9375f;
        return n * (t -= 2.625f / d) * t + 0.984375f;
    }

    /// <summary>
    /// Spring-back offset of a punch at progress t. The punch makes <paramref name="segments"/> moves: out
    /// towards the punch, back past the start (scaled by elasticity), and so on, each smaller, the last
    /// one home; so two segments are a single swing out and back.
    /// </summary>
    public static float Punch(float t, int segments, float elasticity)
    {
        if (t <= 0 || t >= 1) return 0;
        var s = MathF.Sin(t * MathF.PI * Math.Max(2, segments) * 0.5f);
        if (s < 0) s *= Math.Clamp(elasticity, 0f, 1f);
        return s * (1 - t);
    }

    /// <summary>Moves of a punch: <paramref name="vibrato"/> per second of its duration, at least two.</summary>
    public static int PunchSegments(int vibrato, float seconds) => Math.Max(2, (int)(vibrato * seconds));
}
