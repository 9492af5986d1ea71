/// <summary>
/// The sergeant's voice for the tutorial's frames: a few short spoken-sounding phrases, each a low buzz
/// through vowel resonances with a falling close, so every frame has a cue without recorded speech.
/// </summary>
public static class TutorialSoundRecipes
{
    /// <summary>How many different phrases the frames take turns with.</summary>
    public const int Phrases = 6;

    /// <summary>The clip name of a phrase.</summary>
    public static string Phrase(int index) => $"tutorial_voice{index}";

    /// <summary>The clip a tutorial scene speaks with: the phrases in turn, so neighbouring frames sound different.</summary>
    public static string ForScene(int scene) => Phrase(((scene - 1) % Phrases + Phrases) % Phrases);

    public static IEnumerable<(string Name, float[] Samples, bool Loop)> All(Synthesizer synth)
    {
        for (int i = 0; i < Phrases; i++)
            yield return (Phrase(i), Speech(synth, i), false);
    }

    /// <summary>Four to six syllables at a steady low pitch that drops on the last one, like the end of a sentence.</summary>
    public static float[] Speech(Synthesizer s, int index)
    {
        const float baseHz = 96;
        (float F1, float F2)[] vowels = [(750, 1200), (500, 900), (500, 1800), (330, 800), (300, 2200)];
        var rng = new Random(1009 + index * 17);
        var notes = new List<Note>();
        float t = 0;
        int syllables = 4 + index % 3;
        for (int i = 0; i < syllables; i++)
        {
            var v = vowels[rng.Next(vowels.Length)];
            bool last = i == syllables - 1;
            float len = last ? 0.22f : 0.09f + (float)rng.NextDouble() * 0.08f;
            float hz = baseHz * (1 + ((float)rng.NextDouble() - 0.5f) * 0.1f);
            float end = last ? hz * 0.8f : hz * 1.02f;
            var shape = new Envelope(0.012f, 0.04f, 0.85f, 0.06f);
            notes.Add(new(t, len, Waveform.Saw, hz, end, 0.5f, shape, v.F1, 5, 0.008f));
            notes.Add(new(t, len, Waveform.Saw, hz, end, 0.2f, shape, v.F2));
            if (rng.Next(3) > 0)
                notes.Add(new(t, 0.018f, Waveform.Noise, 1, Volume: 0.16f, Shape: new Envelope(0.002f, 0.02f, 0, 0.01f), Cutoff: 4200));
            t += len + 0.025f + (float)rng.NextDouble() * 0.04f;
        }
        return s.Render(notes, t + 0.2f, 1.05f);
    }
}
