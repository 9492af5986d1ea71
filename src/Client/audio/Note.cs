/// <summary>
/// One sound event: an oscillator at a pitch that slides from <see cref="Frequency"/> to
/// <see cref="EndFrequency"/>, shaped by an envelope, optionally low-pass filtered, with vibrato.
/// </summary>
public readonly record struct Note(
    float Start,
    float Hold,
    Waveform Wave,
    float Frequency,
    float EndFrequency = 0,
    float Volume = 0.5f,
    Envelope Shape = default,
    float Cutoff = 0,
    float VibratoHz = 0,
    float VibratoDepth = 0,
    float Duty = 0.5f);
