using Koril.Platform.Audio;
using static Koril.Game.Sound.SoundKit;
using static Koril.Platform.Audio.ClipSynth;

namespace Koril.Game.Sound;

/// <summary>Buttons, the shop, rewards and the screens' stings. Raw samples; <see cref="GameSounds"/> finishes them.</summary>
internal static class InterfaceSounds
{
    /// <summary>A menu button: a soft, very short click with a hint of pitch.</summary>
    public static float[] Button()
    {
        const float length = 0.07f;
        var tick = Decay(Glide(Waveform.Sine, t => 1500f - 450f * t, length), 0.012f);
        var edge = Decay(Filter(Hiss(length, 81), FilterMode.Band, 5000f, 1f), 0.002f);
        return Filter(Mix(tick, Gain(edge, 0.3f)), FilterMode.Low, 6000f);
    }

    /// <summary>A wooden button: a hollow knock.</summary>
    public static float[] WoodenButton()
    {
        const float length = 0.16f;
        var knock = Strike(470f, length, 0.03f, (1f, 1f), (2.71f, 0.45f), (5.2f, 0.15f));
        var tap = Decay(Filter(Hiss(length, 91), FilterMode.Band, 2800f, 1.3f), 0.003f);
        return Mix(knock, Gain(tap, 0.5f));
    }

    /// <summary>Buying: the drawer's clunk and rattle, then a two-tone register bell.</summary>
    public static float[] BuyItem()
    {
        const float length = 0.65f;
        var sound = new float[Samples(length)];
        Place(sound, Decay(Glide(Waveform.Sine, t => 110f + 120f * MathF.Exp(-t * 12f), 0.12f), 0.03f), 0f, 0.6f);
        Place(sound, Decay(Filter(Tone(Waveform.Noise, 5000f, 0.1f, 1f, 101), FilterMode.Band, 3800f, 1.5f), 0.025f), 0f, 0.45f);
        Place(sound, Bell(NoteHz("B5"), 0.5f, 0.6f, 0.14f), 0.05f);
        Place(sound, Bell(NoteHz("E6"), 0.5f, 0.6f, 0.2f), 0.15f);
        return sound;
    }

    /// <summary>Not enough gold: two soft, low buzzes, the second lower, like a shake of the head.</summary>
    public static float[] NotEnoughMoney()
    {
        const float length = 0.52f;
        var sound = new float[Samples(length)];
        Place(sound, Adsr(Mix(Glide(Waveform.Square, t => 233f - 25f * t, 0.18f, 0.5f), Glide(Waveform.Sine, t => 116.5f - 12f * t, 0.18f)), 0.008f, 0.04f, 0.7f, 0.05f), 0f);
        Place(sound, Adsr(Mix(Glide(Waveform.Square, t => 196f - 50f * t, 0.28f, 0.5f), Glide(Waveform.Sine, t => 98f - 25f * t, 0.28f)), 0.008f, 0.05f, 0.7f, 0.12f), 0.23f);
        return Filter(sound, FilterMode.Low, 1100f);
    }

    /// <summary>Not ready yet: one short, muffled knock over a low buzz, like a latch that will not give.</summary>
    public static float[] NotReady()
    {
        const float length = 0.2f;
        var knock = Decay(Glide(Waveform.Sine, t => 150f + 90f * MathF.Exp(-t * length / 0.02f), length), 0.06f);
        var buzz = Decay(Glide(Waveform.Square, t => 110f - 15f * t, length, 0.35f), 0.05f);
        var tap = Decay(Filter(Hiss(length, 131), FilterMode.Low, 900f, 0.8f), 0.01f);
        return Filter(Mix(knock, Gain(buzz, 0.5f), Gain(tap, 0.6f)), FilterMode.Low, 800f);
    }

    /// <summary>A beat of the start countdown: a short, round wooden block, clear over the music.</summary>
    public static float[] CountBeat()
    {
        const float length = 0.22f;
        var block = Strike(NoteHz("A5"), length, 0.05f, (1f, 1f), (2.0f, 0.3f), (3.9f, 0.12f));
        var tap = Decay(Filter(Hiss(length, 141), FilterMode.Band, 3200f, 1.2f), 0.004f);
        return Mix(block, Gain(tap, 0.35f));
    }

    /// <summary>The countdown's "Go": the same block an octave up, with a bell that rings on while the run sets off.</summary>
    public static float[] CountGo()
    {
        const float length = 0.6f;
        var sound = new float[Samples(length)];
        Place(sound, Strike(NoteHz("A6"), 0.2f, 0.05f, (1f, 1f), (2.0f, 0.3f)), 0f, 0.8f);
        Place(sound, Bell(NoteHz("E6"), 0.58f, 0.55f, 0.22f), 0.01f);
        Place(sound, Bell(NoteHz("A6"), 0.56f, 0.4f, 0.2f), 0.03f);
        return sound;
    }

    /// <summary>Gold gained: a bright coin arpeggio up an E major chord, the last note ringing on.</summary>
    public static float[] MoneyGain()
    {
        const float length = 0.5f;
        var sound = new float[Samples(length)];
        string[] notes = ["B5", "E6", "G#6", "B6"];
        for (var i = 0; i < notes.Length; i++)
        {
            var last = i == notes.Length - 1;
            var hz = NoteHz(notes[i]);
            var ping = Mix(Bell(hz, 0.36f, 0.6f, last ? 0.14f : 0.05f), Decay(Filter(Tone(Waveform.Square, hz, 0.36f, 0.12f), FilterMode.Low, 5000f), 0.03f));
            Place(sound, ping, i * 0.045f);
        }

        return sound;
    }

    /// <summary>A new skin: a sparkling bell arpeggio that opens into a shimmering major chord and a scatter of glitter.</summary>
    public static float[] NewSkin()
    {
        const float length = 1.35f;
        var sound = new float[Samples(length)];
        string[] run = ["C5", "E5", "G5", "C6"];
        for (var i = 0; i < run.Length; i++) Place(sound, Bell(NoteHz(run[i]), 0.5f, 0.5f, 0.18f), i * 0.085f);
        var chord = new float[Samples(1f)];
        foreach (var note in (string[])["C6", "E6", "G6"]) Place(chord, Bell(NoteHz(note), 1f, 0.4f, 0.45f), 0f);
        Place(sound, Shape(chord, t => 0.8f + 0.2f * MathF.Sin(2f * MathF.PI * 7f * t)), 0.34f);

        string[] glitter = ["G6", "C7", "E7", "A6", "D7", "G7", "E7", "C7"];
        for (var i = 0; i < glitter.Length; i++) Place(sound, Bell(NoteHz(glitter[i]), 0.18f, 0.12f, 0.05f), 0.42f + i * 0.075f);
        return Shape(sound, t => t < 0.8f ? 1f : 1f - (t - 0.8f) / 0.2f);
    }

    /// <summary>A new highscore: a brass call that climbs to a held chord with vibrato, over a drum boom.</summary>
    public static float[] NewHigh()
    {
        const float length = 1.45f;
        var sound = new float[Samples(length)];
        (string Note, float At, float Length)[] call = [("G4", 0f, 0.11f), ("G4", 0.13f, 0.11f), ("C5", 0.26f, 0.11f), ("E5", 0.39f, 0.11f)];
        foreach (var (note, at, seconds) in call) Place(sound, Brass(NoteHz(note), seconds, 0f), at);
        foreach (var note in (string[])["C5", "E5", "G5", "C6"]) Place(sound, Brass(NoteHz(note), 0.95f, 0.012f), 0.52f, 0.6f);
        var boom = Decay(Glide(Waveform.Sine, t => 50f + 60f * MathF.Exp(-t * 20f), 0.6f), 0.18f);
        Place(sound, boom, 0.52f, 0.9f);
        return sound;
    }

    /// <summary>The end of a run: a slow fall down A minor to a dark chord over a low drone that sinks a little.</summary>
    public static float[] DeadScreen()
    {
        const float length = 1.2f;
        var sound = new float[Samples(length)];
        Place(sound, Soft(NoteHz("E4"), 0.5f), 0f, 0.7f);
        Place(sound, Soft(NoteHz("C4"), 0.5f), 0.2f, 0.7f);
        foreach (var note in (string[])["A3", "C4", "E4"]) Place(sound, Soft(NoteHz(note), 0.8f), 0.4f, 0.45f);
        var a2 = NoteHz("A2");
        var drone = Glide(Waveform.Triangle, t => a2 * (1f - 0.03f * t * t), length, 0.5f);
        Place(sound, Shape(drone, t => Hump(MathF.Pow(t, 0.5f))), 0f);
        return Filter(sound, FilterMode.Low, 1800f);
    }

    /// <summary>A chest: a creaking lid, the latch, then a rising sparkle.</summary>
    public static float[] TreasureOpen()
    {
        const float length = 1f;
        var sound = new float[Samples(length)];
        var creak = Filter(Glide(Waveform.Saw, t => 70f + 60f * t + 12f * MathF.Sin(2f * MathF.PI * 9f * t), 0.28f), FilterMode.Band, 750f, 3f);
        Place(sound, Shape(creak, t => Hump(t)), 0f, 0.8f);
        Place(sound, Decay(Glide(Waveform.Sine, t => 150f - 50f * t, 0.12f), 0.03f), 0.28f, 0.7f);
        Place(sound, Decay(Filter(Hiss(0.06f, 111), FilterMode.Band, 1800f, 1f), 0.008f), 0.28f, 0.4f);
        string[] sparkle = ["C6", "E6", "G6", "C7", "E7", "G7"];
        for (var i = 0; i < sparkle.Length; i++) Place(sound, Bell(NoteHz(sparkle[i]), 0.45f, 0.35f, 0.12f), 0.34f + i * 0.055f);
        var shimmer = Shape(Filter(Hiss(0.62f, 112), FilterMode.Band, 7000f, 2f), t => 0.15f * Hump(t));
        Place(sound, shimmer, 0.34f);
        return sound;
    }

    /// <summary>A scene change: a soft, slow swoosh of low air.</summary>
    public static float[] TransitionS()
    {
        const float length = 0.7f;
        var air = Filter(Hiss(length, 121), FilterMode.Low, t => 300f + 1500f * Hump(t), 1.1f);
        var hum = Glide(Waveform.Sine, t => 140f + 160f * t, length, 0.15f);
        return Shape(Mix(air, hum), t => MathF.Pow(Hump(t), 2f));
    }

    private static float NoteHz(string note) => NoteSequencer.MidiToHz(NoteSequencer.ParseNote(note));

    // A saw through a filter that opens with the attack: the bite of a brass note, which then settles.
    private static float[] Brass(float hz, float seconds, float vibrato)
    {
        var tone = Glide(Waveform.Saw, t => hz * (1f + vibrato * MathF.Sin(2f * MathF.PI * 5.5f * seconds * t) * MathF.Min(t * 3f, 1f)), seconds, 0.5f);
        Filter(tone, FilterMode.Low, t => hz * (2f + 4f * MathF.Exp(-t * seconds / 0.08f)), 1.2f);
        return Adsr(tone, 0.015f, 0.08f, 0.75f, Math.Min(0.25f, seconds * 0.5f));
    }

    // A mellow note for the sombre sting: triangle and sine, a slow swell and a long fade.
    private static float[] Soft(float hz, float seconds) =>
        Adsr(Mix(Tone(Waveform.Triangle, hz, seconds, 0.5f), Tone(Waveform.Sine, hz * 0.5f, seconds, 0.3f)), 0.03f, 0.2f, 0.6f, seconds * 0.6f);
}
