/// <summary>Attack, decay, sustain level and release of a note, in seconds (sustain is a level 0..1).</summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    public static readonly Envelope Pluck = new(0.002f, 0.12f, 0f, 0.05f);
    public static readonly Envelope Pad = new(0.4f, 0.6f, 0.7f, 0.8f);

    /// <summary>Level at time t of a note held for <paramref name="hold"/> seconds.</summary>
    public float At(float t, float hold)
    {
        if (t < 0)
            return 0;
        float level;
        if (t < Attack)
            level = t / Attack;
        else if (t < Attack + Decay)
            level = 1 - (1 - Sustain) * (t - Attack) / Decay;
        else
            level = Sustain;
        if (t <= hold)
            return level;
        float held = At(hold, hold);
        float r = (t - hold) / Math.Max(Release, 1e-4f);
        return r >= 1 ? 0 : held * (1 - r) * (1 - r);
    }
}
