using Koril.Platform.Audio;
using static Koril.Game.Sound.SoundKit;
using static Koril.Platform.Audio.ClipSynth;

namespace Koril.Game.Sound;

/// <summary>The minions' small squeaky voices and the ogre's growls, roars and booms. Raw samples; <see cref="GameSounds"/> finishes them.</summary>
internal static class EnemySounds
{
    /// <summary>A minion's battle cry: a squeaky "hyah" that rises and falls.</summary>
    public static float[] MinionAttack() =>
        Squeak(0.26f, t => 620f + 520f * Hump(MathF.Pow(t, 0.7f)), 950f, 2400f, 131);

    /// <summary>A minion's jump: a short "hup" going up.</summary>
    public static float[] MinionJump() =>
        Squeak(0.17f, t => 700f * MathF.Pow(1.9f, t), 600f, 1900f, 141);

    /// <summary>A minion landing: a falling squeak over a small thump.</summary>
    public static float[] MinionLand()
    {
        const float length = 0.22f;
        var voice = Squeak(length, t => 1100f * MathF.Pow(0.5f, t), 800f, 2200f, 151);
        var thump = Decay(Glide(Waveform.Sine, t => 80f + 90f * MathF.Exp(-t * length / 0.02f), length), 0.04f);
        return Mix(Gain(voice, 0.8f), thump);
    }

    /// <summary>The ogre's stun: a hollow bonk, then stars warbling round its head.</summary>
    public static float[] OgreStun()
    {
        const float length = 0.85f;
        var sound = new float[Samples(length)];
        Place(sound, Decay(Glide(Waveform.Sine, t => 95f + 140f * MathF.Exp(-t * 6f), 0.4f), 0.08f), 0f);
        Place(sound, Strike(330f, 0.3f, 0.06f, (1f, 0.5f), (2.76f, 0.25f)), 0f);
        var stars = Glide(Waveform.Sine, t => 1800f + 200f * MathF.Tanh(6f * MathF.Sin(2f * MathF.PI * 5.5f * t)), 0.72f, 0.45f);
        Filter(stars, FilterMode.Low, 5000f);
        Place(sound, Shape(stars, t => (0.6f + 0.4f * MathF.Sin(2f * MathF.PI * 5f * t)) * MathF.Min(t * 10f, 1f) * (1f - t)), 0.12f);
        return sound;
    }

    /// <summary>The ogre's second stun: a dazed, wobbling groan with a faint whistle of birds.</summary>
    public static float[] OgreStun2()
    {
        const float length = 0.9f;
        var sound = new float[Samples(length)];
        var groan = Glide(Waveform.Saw, t => (130f - 45f * t) * (1f + 0.06f * MathF.Sin(2f * MathF.PI * 4.5f * t)), length, 0.6f);
        var voiced = Mix(Filter((float[])groan.Clone(), FilterMode.Band, 520f, 3f), Gain(Filter(groan, FilterMode.Band, 900f, 4f), 0.6f));
        Place(sound, Adsr(voiced, 0.04f, 0.1f, 0.8f, 0.35f), 0f);
        var tweet = Glide(Waveform.Sine, t => 1500f + 350f * MathF.Sin(2f * MathF.PI * 3f * t), 0.6f, 0.12f);
        Place(sound, Shape(tweet, t => Hump(t)), 0.2f);
        return sound;
    }

    /// <summary>The ogre gathering itself to charge: a deep growl that swells and opens up.</summary>
    public static float[] OgreCharge()
    {
        const float length = 0.95f;
        var growl = Mix(Glide(Waveform.Saw, t => 55f + 22f * t, length, 0.7f), Glide(Waveform.Saw, t => 55.8f + 22f * t, length, 0.5f));
        Rough(growl, 38f, 161);
        Filter(growl, FilterMode.Low, t => 250f + 900f * t, 1.4f);
        var rumble = Filter(Hiss(length, 162), FilterMode.Low, 180f, 0.8f);
        var sub = Glide(Waveform.Sine, t => 55f + 22f * t, length, 0.5f);
        return Shape(Mix(growl, rumble, sub), t => MathF.Pow(t, 0.7f) * MathF.Min((1f - t) * 10f, 1f));
    }

    /// <summary>The ogre's attack: a roar, fast in and slowly down, with breath in it.</summary>
    public static float[] OgreAttack()
    {
        const float length = 0.8f;
        Func<float, float> pitch = t => 110f - 40f * t + 12f * Hump(t);
        var throat = Mix(Glide(Waveform.Saw, pitch, length, 0.6f), Glide(Waveform.Saw, t => pitch(t) * 1.015f, length, 0.45f));
        Rough(throat, 30f, 171);
        var mouth = Mix(Filter((float[])throat.Clone(), FilterMode.Band, 600f, 2f), Gain(Filter(throat, FilterMode.Band, 1300f, 3f), 0.5f));
        var breath = Filter(Hiss(length, 172), FilterMode.Band, 900f, 0.9f);
        var roar = Mix(mouth, Gain(breath, 0.25f));
        // Driven hard into a soft clip: the grit of a throat, and a roar as loud as its peaks.
        Normalize(roar, 1f);
        for (var i = 0; i < roar.Length; i++) roar[i] = MathF.Tanh(3f * roar[i]);
        return Shape(Filter(roar, FilterMode.Low, 3500f), t => MathF.Min(t * 30f, 1f) * MathF.Pow(1f - t, 1.4f));
    }

    /// <summary>The ogre's fist in the ground: a deep boom and a spray of falling dirt.</summary>
    public static float[] OgreDirtSplash()
    {
        const float length = 0.8f;
        var boom = Decay(Glide(Waveform.Sine, t => 32f + 45f * MathF.Exp(-t * length / 0.05f), length), 0.25f);
        var spray = Decay(Filter(Hiss(length, 181), FilterMode.Low, t => 2500f * MathF.Pow(0.16f, t), 0.8f), 0.2f);
        var debris = Grains(length, 22, 0.08f, 0.6f, 2000f, 182);
        return Shape(Mix(boom, Gain(spray, 0.5f), Gain(debris, 0.35f)), t => 1f - t * t);
    }

    /// <summary>The ogre's body slam: a short, thick thud with a grunt on top.</summary>
    public static float[] OgreBodyAttack()
    {
        const float length = 0.6f;
        var sound = new float[Samples(length)];
        Place(sound, Decay(Glide(Waveform.Sine, t => 38f + 60f * MathF.Exp(-t * length / 0.03f), length), 0.12f), 0f);
        Place(sound, Decay(Filter(Hiss(length, 191), FilterMode.Low, 350f, 1f), 0.06f), 0f, 0.9f);
        Place(sound, Decay(Filter(Hiss(0.3f, 192), FilterMode.Band, 250f, 1f), 0.05f), 0f, 0.8f);
        var grunt = Filter(Glide(Waveform.Saw, t => 140f - 40f * t, 0.18f, 0.5f), FilterMode.Band, 500f, 2f);
        Place(sound, Adsr(grunt, 0.01f, 0.05f, 0.6f, 0.08f), 0.02f, 0.6f);
        return Shape(sound, t => 1f - t);
    }

    // A small voice: a saw with a quick vibrato through two vowel formants, and a breath at its start.
    private static float[] Squeak(float seconds, Func<float, float> pitch, float f1, float f2, ulong seed)
    {
        var vibrato = 28f * seconds;
        var source = Glide(Waveform.Saw, t => pitch(t) * (1f + 0.035f * MathF.Sin(2f * MathF.PI * vibrato * t)), seconds, 0.6f);
        var voice = Mix(Filter((float[])source.Clone(), FilterMode.Band, f1, 3f), Gain(Filter(source, FilterMode.Band, f2, 4f), 0.7f));
        var breath = Decay(Filter(Hiss(seconds, seed), FilterMode.Band, 3000f, 1f), 0.015f);
        return Shape(Mix(voice, Gain(breath, 0.3f)), t => MathF.Min(t * 20f, 1f) * MathF.Pow(1f - t, 0.8f));
    }

    // Growls are rough: the level flutters by a held random value at a low rate.
    private static void Rough(float[] samples, float hz, ulong seed)
    {
        var flutter = LowPass(Tone(Waveform.Noise, hz, samples.Length / (float)SampleRate, 1f, seed), hz * 2f);
        for (var i = 0; i < samples.Length && i < flutter.Length; i++) samples[i] *= 0.65f + 0.8f * flutter[i];
    }
    /// <summary>The minion's pattering feet, two soft steps a waddle; loops on the minion's own source while it walks.</summary>
    public static float[] MinionSteps()
    {
        const float length = 0.5f;
        var sound = new float[Samples(length)];
        foreach (var at in new[] { 0f, 0.25f })
        {
            Place(sound, Decay(Glide(Waveform.Sine, t => 150f + 120f * MathF.Exp(-t * 40f), 0.08f), 0.025f), at, 0.5f);
            Place(sound, Decay(Filter(Hiss(0.06f, 201), FilterMode.Band, 1400f, 1.2f), 0.015f), at + 0.005f, 0.18f);
        }

        return sound;
    }
}
