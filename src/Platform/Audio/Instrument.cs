namespace Koril.Platform.Audio;

/// <summary>Renders one note for <see cref="NoteSequencer"/>: samples at <see cref="ClipSynth.SampleRate"/>.
/// The result may run past <paramref name="seconds"/> (a release tail); the sequencer mixes it in whole.</summary>
public delegate float[] Instrument(float frequencyHz, float seconds);
