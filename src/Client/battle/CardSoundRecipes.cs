/// <summary>
/// The two sounds of every card, made by the sound generator: the first when its blow leaves every
/// target standing, the second when a target falls. Each of the six kinds of troops of a nation has
/// its own voice; the nations differ in pitch, so a card is known by ear too.
/// </summary>
public static class CardSoundRecipes
{
    public const int SampleRate = 22050;

    /// <summary>Kind of troop within its nation: 0 the general, then the five troops in card order.</summary>
    public static int Kind(int id) => ((id % 6) + 6) % 6;

    static float Pitch(int id) => (id / 6 % 3) switch { 0 => 1f, 1 => 0.84f, _ => 1.19f };

    public static float[] Attack(Synthesizer s, int id)
    {
        float p = Pitch(id);
        return Kind(id) switch
        {
            // General: a brass call.
            0 => s.Render(
            [
                new(0, 0.12f, Waveform.Saw, 392 * p, 392 * p, 0.35f, new Envelope(0.01f, 0.1f, 0.6f, 0.08f), Cutoff: 2400),
                new(0.13f, 0.2f, Waveform.Saw, 523 * p, 523 * p, 0.35f, new Envelope(0.01f, 0.1f, 0.6f, 0.12f), Cutoff: 2400, VibratoHz: 6, VibratoDepth: 0.01f),
            ], 0.5f),
            // Rifle shot: a sharp crack with a short tail.
            1 => s.Render(
            [
                new(0, 0.02f, Waveform.Noise, 1, Volume: 0.9f, Shape: new Envelope(0.0005f, 0.08f, 0, 0.06f), Cutoff: 4200 * p),
                new(0, 0.03f, Waveform.Sine, 240 * p, 80, 0.5f, new Envelope(0.001f, 0.08f, 0, 0.05f)),
            ], 0.3f),
            // Grenade or volley: a thump and a rumble.
            2 => s.Render(
            [
                new(0, 0.05f, Waveform.Sine, 120 * p, 45, 0.9f, new Envelope(0.001f, 0.25f, 0, 0.1f)),
                new(0.01f, 0.12f, Waveform.Noise, 1, Volume: 0.6f, Shape: new Envelope(0.002f, 0.3f, 0, 0.15f), Cutoff: 900 * p),
            ], 0.5f),
            // Cavalry or fast strike: a swish and a hit.
            3 => s.Render(
            [
                new(0, 0.08f, Waveform.Noise, 1, Volume: 0.35f, Shape: new Envelope(0.03f, 0.05f, 0, 0.03f), Cutoff: 2800 * p),
                new(0.09f, 0.03f, Waveform.Square, 330 * p, 140, 0.3f, new Envelope(0.001f, 0.07f, 0, 0.04f), Cutoff: 1800),
            ], 0.3f),
            // Support troop: a bright two-note chime.
            4 => s.Render(
            [
                new(0, 0.08f, Waveform.Triangle, 660 * p, Volume: 0.4f, Shape: new Envelope(0.002f, 0.15f, 0, 0.1f)),
                new(0.08f, 0.1f, Waveform.Triangle, 880 * p, Volume: 0.4f, Shape: new Envelope(0.002f, 0.2f, 0, 0.12f)),
            ], 0.4f),
            // Heavy gun: a deep boom.
            _ => s.Render(
            [
                new(0, 0.1f, Waveform.Sine, 90 * p, 35, 1f, new Envelope(0.001f, 0.35f, 0, 0.15f)),
                new(0, 0.05f, Waveform.Noise, 1, Volume: 0.7f, Shape: new Envelope(0.001f, 0.2f, 0, 0.12f), Cutoff: 1500 * p),
            ], 0.55f),
        };
    }

    /// <summary>The attack sound followed by a falling groan: a target did not survive the blow.</summary>
    public static float[] Kill(Synthesizer s, int id)
    {
        float p = Pitch(id);
        var blow = Attack(s, id);
        var fall = s.Render(
        [
            new(0, 0.3f, Waveform.Saw, 300 * p, 90 * p, 0.35f, new Envelope(0.005f, 0.3f, 0.2f, 0.15f), Cutoff: 1200),
            new(0, 0.08f, Waveform.Sine, 100 * p, 40, 0.6f, new Envelope(0.001f, 0.15f, 0, 0.08f)),
        ], 0.5f);
        var output = new float[blow.Length + fall.Length / 2];
        blow.CopyTo(output, 0);
        int offset = blow.Length / 2;
        for (int i = 0; i < fall.Length && offset + i < output.Length; i++)
            output[offset + i] = Math.Clamp(output[offset + i] + fall[i], -1f, 1f);
        return output;
    }
}
