namespace Koril.Platform.Audio;

/// <summary>
/// A tiny sequencer for looping music: notes placed on a grid of beats at a tempo, each rendered by an
/// <see cref="Instrument"/> and mixed into a track of exactly <see cref="LengthBeats"/> beats. Tails that ring past
/// the end wrap to the start, so the track loops without a seam.
/// </summary>
/// <example><code>
/// var song = new NoteSequencer(beatsPerMinute: 120, lengthBeats: 8)
///     .Pattern(lead, "C5 E5 G5 - . G5 E5 C5", stepBeats: 0.5f)
///     .Pattern(bass, "C3 . G2 .", stepBeats: 1f, repeat: 2);
/// AudioClip music = ClipSynth.ToClip("Music", ClipSynth.Normalize(song.Render(), 0.8f));
/// </code></example>
public sealed class NoteSequencer
{
    private static readonly string[] names = ["C", "C#", "D", "D#", "E", "F", "F#", "G", "G#", "A", "A#", "B"];
    private readonly List<(Instrument Instrument, float Beat, int Midi, float Beats, float Gain)> notes = new();

    /// <summary>An empty track of <paramref name="lengthBeats"/> beats at <paramref name="beatsPerMinute"/>; both more than 0.</summary>
    public NoteSequencer(float beatsPerMinute, float lengthBeats)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(beatsPerMinute);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(lengthBeats);
        BeatsPerMinute = beatsPerMinute;
        LengthBeats = lengthBeats;
    }

    /// <summary>The tempo notes are placed at.</summary>
    public float BeatsPerMinute { get; }

    /// <summary>The track's length in beats; what rings past it wraps to the start.</summary>
    public float LengthBeats { get; }

    /// <summary>Seconds per beat at this tempo, for lining effects up with the music.</summary>
    public float SecondsPerBeat => 60f / BeatsPerMinute;

    /// <summary>Length of the rendered track in seconds.</summary>
    public float Length => LengthBeats * SecondsPerBeat;

    /// <summary>One note: MIDI number (60 is middle C), starting at <paramref name="beat"/>, lasting <paramref name="beats"/>.</summary>
    public NoteSequencer Note(Instrument instrument, float beat, int midi, float beats, float gain = 1f)
    {
        ArgumentNullException.ThrowIfNull(instrument);
        notes.Add((instrument, beat, midi, beats, gain));
        return this;
    }

    /// <summary>A row of steps separated by spaces: a note name ("C4", "F#3", "Bb2") or MIDI number starts a note,
    /// "-" holds the previous one a step longer, "." rests. Laid <paramref name="repeat"/> times from <paramref name="startBeat"/>.</summary>
    public NoteSequencer Pattern(Instrument instrument, string steps, float stepBeats, float gain = 1f, float startBeat = 0f, int repeat = 1)
    {
        var tokens = steps.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        for (var r = 0; r < repeat; r++)
        {
            var beat = startBeat + r * tokens.Length * stepBeats;
            var last = -1;
            foreach (var token in tokens)
            {
                if (token == "-" && last >= 0) notes[last] = notes[last] with { Beats = notes[last].Beats + stepBeats };
                else if (token is "-" or ".") last = -1;
                else
                {
                    Note(instrument, beat, ParseNote(token), stepBeats, gain);
                    last = notes.Count - 1;
                }

                beat += stepBeats;
            }
        }

        return this;
    }

    /// <summary>Mixes every note into one loop of exactly <see cref="Length"/> seconds.</summary>
    public float[] Render()
    {
        var track = ClipSynth.Silence(Length);
        foreach (var n in notes)
        {
            var samples = n.Instrument(MidiToHz(n.Midi), n.Beats * SecondsPerBeat);
            ClipSynth.MixInto(track, samples, ClipSynth.SampleCount(n.Beat * SecondsPerBeat), n.Gain, wrap: true);
        }

        return track;
    }

    /// <summary>Equal temperament, A4 (MIDI 69) at 440 Hz.</summary>
    public static float MidiToHz(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    /// <summary>MIDI number of "C4" (60), "F#3", "Bb2", or of a plain number ("60").</summary>
    public static int ParseNote(string note)
    {
        if (int.TryParse(note, out var midi)) return midi;
        var letter = note.Length > 0 ? char.ToUpperInvariant(note[0]) : ' ';
        var index = Array.IndexOf(names, letter.ToString());
        if (index < 0) throw new FormatException($"\"{note}\" is not a note (like C4, F#3 or Bb2).");
        var rest = note.AsSpan(1);
        if (rest.Length > 0 && rest[0] == '#') { index++; rest = rest[1..]; }
        else if (rest.Length > 0 && rest[0] == 'b') { index--; rest = rest[1..]; }
        if (!int.TryParse(rest, out var octave)) throw new FormatException($"\"{note}\" has no octave (like C4).");
        return (octave + 1) * 12 + index;
    }
}
