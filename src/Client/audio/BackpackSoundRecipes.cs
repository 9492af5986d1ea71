/// <summary>The backpack window's own sounds: a card turned over and the chime of the prizes.</summary>
public static class BackpackSoundRecipes
{
    static float Hz(int midi) => 440f * MathF.Pow(2, (midi - 69) / 12f);

    /// <summary>A quick paper flick and a bright ping as the card lands face up.</summary>
    public static float[] CardTurn(Synthesizer s) => s.Render(
    [
        new(0, 0.05f, Waveform.Noise, 1, Volume: 0.3f, Shape: new Envelope(0.005f, 0.05f, 0, 0.03f), Cutoff: 4200),
        new(0.06f, 0.04f, Waveform.Sine, Hz(88), Volume: 0.22f, Shape: new Envelope(0.002f, 0.18f, 0, 0.12f)),
        new(0.06f, 0.04f, Waveform.Triangle, Hz(76), Volume: 0.18f, Shape: new Envelope(0.002f, 0.14f, 0, 0.1f)),
    ], 0.4f);

    /// <summary>Coins and a rising major arpeggio: the prizes come out of the backpack.</summary>
    public static float[] Prize(Synthesizer s)
    {
        int[] arpeggio = [72, 76, 79, 84];
        var notes = new List<Note>();
        for (int i = 0; i < arpeggio.Length; i++)
            notes.Add(new(i * 0.07f, 0.08f, Waveform.Triangle, Hz(arpeggio[i]), Volume: 0.26f, Shape: new Envelope(0.003f, 0.2f, 0.1f, 0.15f)));
        for (int i = 0; i < 3; i++)
            notes.Add(new(0.05f + i * 0.09f, 0.01f, Waveform.Square, 2600 + i * 300, 1800, 0.08f, new Envelope(0.001f, 0.04f, 0, 0.03f), Cutoff: 6000));
        return s.Render(notes, 0.8f);
    }
}
