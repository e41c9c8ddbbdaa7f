namespace Koril.Platform.Audio;

/// <summary>The oscillator shapes of <see cref="ClipSynth"/>.</summary>
public enum Waveform
{
    /// <summary>Pure and soft: pads and bells.</summary>
    Sine,
    /// <summary>Hollow and bright: retro leads.</summary>
    Square,
    /// <summary>Buzzy, rich in harmonics: brass and bass lines.</summary>
    Saw,
    /// <summary>Between sine and square: soft leads and flutes.</summary>
    Triangle,

    /// <summary>Seeded random values, held for one cycle of the frequency: low frequencies sound gritty, high ones hiss.</summary>
    Noise,
}
