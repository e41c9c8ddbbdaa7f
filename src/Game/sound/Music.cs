using Koril.Platform.Audio;
using static Koril.Game.Sound.SoundKit;
using static Koril.Platform.Audio.ClipSynth;

namespace Koril.Game.Sound;

/// <summary>
/// The run's music: sixteen cheerful bars in C, a pentatonic lead over a bouncing bass, offbeat chord stabs and
/// drums made from noise. Built once per process; every tail that rings past the last beat wraps to the first,
/// so the loop has no seam.
/// </summary>
public static class Music
{
    public const float BeatsPerMinute = 130f;
    public const int Bars = 16;

    private const float Eighth = 0.5f;

    // One chord per bar: A A' B A''.
    private static readonly string[] chords = ["C", "Am", "F", "G", "C", "Am", "F", "G", "F", "G", "Am", "G", "C", "Am", "F", "G"];

    private static readonly string[] lead =
    [
        "E5 - G5 A5 G5 - E5 D5", "C5 - E5 - A4 - . .", "A4 C5 D5 - C5 A4 C5 D5", "D5 - E5 D5 G4 - . .",
        "E5 - G5 A5 C6 - A5 G5", "A5 - G5 E5 C5 - E5 -", "D5 C5 A4 C5 D5 - E5 D5", "G5 - - - D5 - . .",
        "A5 - A5 G5 A5 - C6 -", "G5 - E5 D5 G5 - - .", "E5 - E5 D5 E5 - A5 -", "G5 - D5 - E5 D5 C5 D5",
        "E5 - G5 A5 G5 - E5 D5", "C5 - E5 - A5 - G5 E5", "D5 - C5 A4 C5 - D5 E5", "D5 - - - G4 A4 C5 D5",
    ];

    private static readonly Lazy<AudioClip> run = new(() => ToClip("Music", Normalize(Render(), 0.8f)));
    private static readonly Lazy<AudioClip> menu = new(() => ToClip("Menu Music", Normalize(RenderMenu(), 0.6f)));

    /// <summary>The looping run track, built on first use.</summary>
    public static AudioClip Run => GameSounds.Silent ? GameSounds.Silence("Music") : run.Value;

    /// <summary>The menu's loop: the run's voices, slower and softer, eight bars with no snare, built on first use.</summary>
    public static AudioClip Menu => GameSounds.Silent ? GameSounds.Silence("Menu Music") : menu.Value;

    public const float MenuBeatsPerMinute = 92f;
    public const int MenuBars = 8;

    private static readonly string[] menuChords = ["C", "Am", "F", "G", "C", "Am", "F", "G"];

    private static readonly string[] menuLead =
    [
        "E5 - - G5 - - A5 -", "C5 - - - . . E5 -", "A4 - C5 - D5 - C5 -", "D5 - - - . . . .",
        "E5 - - G5 - - C6 -", "A5 - G5 - E5 - - -", "D5 - C5 - A4 - C5 -", "D5 - - - G4 - . .",
    ];

    private static float[] RenderMenu()
    {
        var song = new NoteSequencer(MenuBeatsPerMinute, MenuBars * 4);
        var leadVoice = Remembered(LeadVoice());
        var bassVoice = Remembered(BassVoice());
        var stabVoice = Remembered(StabVoice());
        var kick = Kick();
        var hat = Hat();
        Instrument kickHit = (_, _) => kick, hatHit = (_, _) => hat;

        for (var bar = 0; bar < MenuBars; bar++)
        {
            var beat = bar * 4f;
            song.Pattern(leadVoice, menuLead[bar], Eighth, 0.45f, beat);
            var (root, third, fifth) = Triad(menuChords[bar]);
            song.Pattern(bassVoice, $"{root} . . . {root + 7} . . .", Eighth, 0.55f, beat);
            foreach (var note in (int[])[root + 24, third + 24, fifth + 24]) song.Note(stabVoice, beat + 2f, note, 1.5f, 0.07f);
            song.Pattern(kickHit, "36 . . . . . . .", Eighth, 0.5f, beat);
            for (var step = 1; step < 8; step += 2) song.Note(hatHit, beat + step * Eighth, 42, Eighth, 0.1f);
        }

        return song.Render();
    }

    private static float[] Render()
    {
        var song = new NoteSequencer(BeatsPerMinute, Bars * 4);
        var leadVoice = Remembered(LeadVoice());
        var bassVoice = Remembered(BassVoice());
        var stabVoice = Remembered(StabVoice());
        var kick = Kick();
        var snare = Snare();
        var hat = Hat();
        Instrument kickHit = (_, _) => kick, snareHit = (_, _) => snare, hatHit = (_, _) => hat;

        for (var bar = 0; bar < Bars; bar++)
        {
            var beat = bar * 4f;
            song.Pattern(leadVoice, lead[bar], Eighth, 0.55f, beat);

            var (root, third, fifth) = Triad(chords[bar]);
            song.Pattern(bassVoice, $"{root} . {root + 12} . {root + 7} . {root + 12} {root}", Eighth, 0.7f, beat);
            for (var step = 1; step < 8; step += 2)
            {
                foreach (var note in (int[])[root + 24, third + 24, fifth + 24]) song.Note(stabVoice, beat + step * Eighth, note, Eighth * 0.6f, 0.12f);
            }

            song.Pattern(kickHit, bar % 4 == 3 ? "36 . . . 36 . 36 ." : "36 . . . 36 . . .", Eighth, 0.9f, beat);
            // The last bar rolls into the top of the loop.
            song.Pattern(snareHit, bar == Bars - 1 ? ". . 38 . 38 38 38 38" : ". . 38 . . . 38 .", Eighth, 0.5f, beat);
            for (var step = 0; step < 8; step++) song.Note(hatHit, beat + step * Eighth, 42, Eighth, step % 2 == 1 ? 0.22f : 0.12f);
        }

        return song.Render();
    }

    // Root, third and fifth as MIDI numbers, the root in the bass's octave.
    private static (int Root, int Third, int Fifth) Triad(string chord) => chord switch
    {
        "C" => (48, 52, 55),
        "Am" => (45, 48, 52),
        "F" => (41, 45, 48),
        _ => (43, 47, 50),
    };

    // The song repeats itself (the same stab on every offbeat of a bar): each distinct note is rendered once and
    // mixed in wherever it falls, which the sequencer allows because mixing never changes a note's samples.
    private static Instrument Remembered(Instrument voice)
    {
        var rendered = new Dictionary<(float Hz, float Seconds), float[]>();
        return (hz, seconds) =>
        {
            if (!rendered.TryGetValue((hz, seconds), out var samples)) rendered[(hz, seconds)] = samples = voice(hz, seconds);
            return samples;
        };
    }

    private static Instrument LeadVoice() => (hz, seconds) =>
    {
        var release = 0.09f;
        var tone = Mix(Tone(Waveform.Triangle, hz, seconds + release, 0.6f), Tone(Waveform.Sine, hz * 2f, seconds + release, 0.15f));
        return Adsr(tone, 0.008f, 0.12f, 0.55f, release);
    };

    private static Instrument BassVoice() => (hz, seconds) =>
    {
        var release = 0.05f;
        var tone = Mix(Filter(Tone(Waveform.Saw, hz, seconds + release, 0.5f), FilterMode.Low, 650f, 0.9f), Tone(Waveform.Sine, hz, seconds + release, 0.5f));
        return Adsr(tone, 0.004f, 0.12f, 0.45f, release);
    };

    private static Instrument StabVoice() => (hz, seconds) =>
        Adsr(Filter(Tone(Waveform.Square, hz, seconds + 0.04f, 0.4f), FilterMode.Low, 2200f), 0.003f, 0.05f, 0.4f, 0.04f);

    private static float[] Kick() =>
        EndAtZero(Decay(Glide(Waveform.Sine, t => 45f + 110f * MathF.Exp(-t * 0.2f / 0.025f), 0.2f), 0.07f));

    private static float[] Snare()
    {
        var rattle = Filter(Hiss(0.18f, 201), FilterMode.Band, 2000f, 0.7f);
        var body = Tone(Waveform.Sine, 190f, 0.18f, 0.5f);
        return EndAtZero(Decay(Mix(rattle, body), 0.05f));
    }

    private static float[] Hat() => EndAtZero(Decay(Filter(Hiss(0.06f, 211), FilterMode.High, 7000f), 0.015f));

    // Drum hits are laid whole into the loop, so each must die out on its own.
    private static float[] EndAtZero(float[] samples)
    {
        var fade = Math.Min(Samples(0.005f), samples.Length);
        for (var i = 0; i < fade; i++) samples[samples.Length - 1 - i] *= i / (float)fade;
        return samples;
    }
}
