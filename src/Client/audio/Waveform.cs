/// <summary>The oscillator shapes of the sound generator.</summary>
public enum Waveform
{
    Sine,
    Triangle,
    Square,
    Saw,
    Noise,
}
