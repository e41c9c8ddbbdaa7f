/*
 * Checks the path from note names to a rendered loop: names become MIDI numbers, numbers become
 * frequencies, and the sequencer calls a voice function for each note and adds its samples to the
 * track. The voices here return constant ones, so the samples show where each note landed.
 */
using Koril.Platform.Audio;

namespace Koril.Tests.Audio;

public class NoteSequencerTests
{
    /// <summary>
    /// C4 is 60 and an octave is 12, so Bb2 is 36 + 10 = 46.
    /// </summary>
    [Theory]
    [InlineData("C4", 60)]
    [InlineData("A4", 69)]
    [InlineData("F#3", 54)]
    [InlineData("Bb2", 46)]
    [InlineData("c5", 72)]
    [InlineData("64", 64)]
    public void Notes_are_read_by_name_or_number(string note, int midi) => Assert.Equal(midi, NoteSequencer.ParseNote(note));

    [Theory]
    [InlineData("H4")]
    [InlineData("C")]
    [InlineData("")]
    public void A_word_that_is_no_note_is_refused(string note) => Assert.Throws<FormatException>(() => NoteSequencer.ParseNote(note));

    [Fact]
    public void A4_is_440_hz_and_an_octave_doubles()
    {
        Assert.Equal(440f, NoteSequencer.MidiToHz(69), 3);
        Assert.Equal(880f, NoteSequencer.MidiToHz(81), 3);
    }

    [Fact]
    public void A_track_lasts_exactly_its_beats_and_places_notes_on_the_beat()
    {
        var calls = new List<(float Hz, float Seconds)>();
        float[] Click(float hz, float seconds)
        {
            calls.Add((hz, seconds));
            return [1f];
        }

        // A beat is 0.5 s or 22050 samples. The dash holds A4 for a second beat, the dot rests,
        // and C4 starts at beat 3, sample 66150.
        var track = new NoteSequencer(120, 4).Pattern(Click, "A4 - . C4", stepBeats: 1f).Render();

        Assert.Equal(2f * 44100, track.Length); // 4 beats at 120 bpm
        Assert.Equal(2, calls.Count); // the held A4 is one note of two beats, the rest plays nothing
        Assert.Equal((440f, 1f), (MathF.Round(calls[0].Hz, 2), calls[0].Seconds));
        Assert.Equal((NoteSequencer.MidiToHz(60), 0.5f), calls[1]);
        Assert.Equal(1f, track[0]);
        Assert.Equal(1f, track[3 * 22050]);
        Assert.Equal(2f, track.Sum());
    }

    [Fact]
    public void A_tail_past_the_end_wraps_to_the_start_so_the_loop_has_no_seam()
    {
        float[] Ring(float hz, float seconds) => [1f, 1f, 1f, 1f];
        // The note starts at sample 44098 of 44100, so two of its four samples fit and two wrap
        // round.
        var track = new NoteSequencer(60, 1).Note(Ring, beat: 1f - 2f / 44100, midi: 60, beats: 0.1f).Render();

        Assert.Equal([1f, 1f], track[..2]);
        Assert.Equal([1f, 1f], track[^2..]);
    }
}
