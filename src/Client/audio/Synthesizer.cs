/// <summary>
/// A small synthesizer: renders notes (oscillators with pitch slides, envelopes, noise, a resonant
/// low-pass filter, vibrato) into mono float samples. Deterministic: the same recipe gives the same samples.
/// </summary>
public sealed class Synthesizer(int sampleRate = 44100)
{
    public int SampleRate { get; } = sampleRate;

    public float[] Render(IReadOnlyList<Note> notes, float length, float master = 1f)
    {
        var output = new float[(int)(length * SampleRate)];
        uint noiseState = 0x9E3779B9;
        foreach (var note in notes)
            RenderNote(note, output, ref noiseState);
        for (int i = 0; i < output.Length; i++)
            output[i] = SoftClip(output[i] * master);
        return output;
    }

    /// <summary>Adds the notes to a buffer that wraps around, so a loop's tails ring into its start.</summary>
    public float[] RenderLoop(IReadOnlyList<Note> notes, float length, float master = 1f)
    {
        int n = (int)(length * SampleRate);
        var longest = notes.Count == 0 ? 0 : notes.Max(x => x.Start + x.Hold + Math.Max(x.Shape.Release, 0.01f));
        var flat = Render(notes, Math.Max(length, longest) + 0.01f, 1f);
        var output = new float[n];
        for (int i = 0; i < flat.Length; i++)
            output[i % n] += flat[i];
        for (int i = 0; i < n; i++)
            output[i] = SoftClip(output[i] * master);
        return output;
    }

    static float SoftClip(float x) => MathF.Tanh(x);

    void RenderNote(in Note note, float[] output, ref uint noise)
    {
        var shape = note.Shape == default ? Envelope.Pluck : note.Shape;
        int start = (int)(note.Start * SampleRate);
        int count = (int)((note.Hold + shape.Release) * SampleRate);
        float endFrequency = note.EndFrequency > 0 ? note.EndFrequency : note.Frequency;
        double phase = 0;
        float low = 0, band = 0;
        // State-variable filter coefficient; a cutoff of 0 leaves the sound unfiltered.
        float f = note.Cutoff > 0 ? 2 * MathF.Sin(MathF.PI * Math.Min(note.Cutoff, SampleRate / 6f) / SampleRate) : 0;
        const float damping = 0.9f;
        float total = Math.Max(note.Hold, 1e-4f);
        for (int i = 0; i < count && start + i < output.Length; i++)
        {
            if (start + i < 0)
                continue;
            float t = i / (float)SampleRate;
            float progress = Math.Min(t / total, 1f);
            // Pitch slides exponentially, as a falling or rising tone sounds even to the ear.
            float freq = note.Frequency * MathF.Pow(endFrequency / note.Frequency, progress);
            if (note.VibratoDepth > 0)
                freq *= 1 + note.VibratoDepth * MathF.Sin(2 * MathF.PI * note.VibratoHz * t);
            phase += freq / SampleRate;
            phase -= Math.Floor(phase);
            float p = (float)phase;
            float sample = note.Wave switch
            {
                Waveform.Sine => MathF.Sin(2 * MathF.PI * p),
                Waveform.Triangle => 4 * MathF.Abs(p - 0.5f) - 1,
                Waveform.Square => p < note.Duty ? 1 : -1,
                Waveform.Saw => 2 * p - 1,
                _ => NextNoise(ref noise),
            };
            if (f > 0)
            {
                low += f * band;
                float high = sample - low - damping * band;
                band += f * high;
                sample = low;
            }
            output[start + i] += sample * note.Volume * shape.At(t, note.Hold);
        }
    }

    static float NextNoise(ref uint state)
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return state / (float)uint.MaxValue * 2 - 1;
    }
}
