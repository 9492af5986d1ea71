/// <summary>The deck editor's sounds: a card rising a level, and coins for a sold card.</summary>
public static class CollectionSoundRecipes
{
    public const string Upgrade = "card_upgrade";
    public const string Sell = "card_sell";

    static float Hz(int midi) => 440f * MathF.Pow(2, (midi - 69) / 12f);

    /// <summary>A quick rising arpeggio over a shimmer: the card grows stronger.</summary>
    public static float[] UpgradeSound(Synthesizer s)
    {
        var notes = new List<Note>();
        int[] steps = [67, 71, 74, 79];
        for (int i = 0; i < steps.Length; i++)
        {
            notes.Add(new(i * 0.07f, 0.09f, Waveform.Triangle, Hz(steps[i]), Hz(steps[i]), 0.45f, new Envelope(0.004f, 0.12f, 0.3f, 0.18f)));
        }
        notes.Add(new(0.28f, 0.35f, Waveform.Sine, Hz(91), Hz(91), 0.18f, new Envelope(0.01f, 0.2f, 0.4f, 0.3f), VibratoHz: 7, VibratoDepth: 0.01f));
        notes.Add(new(0, 0.5f, Waveform.Noise, 1, Volume: 0.06f, Shape: new Envelope(0.05f, 0.3f, 0.2f, 0.2f), Cutoff: 7000));
        return s.Render(notes, 0.95f);
    }

    /// <summary>Three small coins dropping on each other: gold paid for the card.</summary>
    public static float[] SellSound(Synthesizer s)
    {
        var notes = new List<Note>();
        float[] at = [0, 0.09f, 0.16f];
        for (int i = 0; i < at.Length; i++)
        {
            notes.Add(new(at[i], 0.02f, Waveform.Square, 2600 - i * 180, 2300 - i * 180, 0.16f, new Envelope(0.001f, 0.08f, 0, 0.06f), Cutoff: 6000, Duty: 0.3f));
            notes.Add(new(at[i], 0.03f, Waveform.Sine, 3900 - i * 200, 3700 - i * 200, 0.22f, new Envelope(0.001f, 0.12f, 0, 0.1f)));
        }
        return s.Render(notes, 0.5f);
    }
}
