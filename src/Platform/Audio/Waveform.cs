namespace Koril.Platform.Audio;

/// <summary>The oscillator shapes of <see cref="ClipSynth"/>.</summary>
public enum Waveform
{
    Sine,
    Square,
    Saw,
    Triangle,

    /// <summary>Seeded random values, held for one cycle of the frequency: low frequencies sound gritty, high ones hiss.</summary>
    Noise,
}
