using Koril.Platform.Audio;
using static Koril.Game.Sound.SoundKit;
using static Koril.Platform.Audio.ClipSynth;

namespace Koril.Game.Sound;

/// <summary>The character's own sounds: moves, throws, hits and landings. Raw samples; <see cref="GameSounds"/> finishes them.</summary>
internal static class PlayerSounds
{
    /// <summary>A dash: a band of air swept up and back down, with a low body under it.</summary>
    public static float[] Dash()
    {
        const float length = 0.42f;
        var air = Filter(Hiss(length, 11), FilterMode.Band, t => 350f * MathF.Pow(14f, Hump(MathF.Pow(t, 0.75f))), 3f);
        var body = Filter(Hiss(length, 12), FilterMode.Low, t => 250f + 500f * Hump(t), 0.9f);
        var sound = Filter(Mix(air, Gain(body, 0.5f)), FilterMode.Low, 9000f);
        return Shape(sound, t => MathF.Pow(Hump(MathF.Pow(t, 0.6f)), 1.6f));
    }

    /// <summary>A lane change: shorter and higher than the dash, and only falling, like something passing by.</summary>
    public static float[] KorilSideDash()
    {
        const float length = 0.24f;
        var air = Filter(Hiss(length, 21), FilterMode.Band, t => 3400f * MathF.Pow(0.3f, t), 2.4f);
        var fwip = Glide(Waveform.Sine, t => 900f - 420f * t, length, 0.12f);
        return Shape(Mix(air, fwip), t => MathF.Pow(Hump(MathF.Pow(t, 0.45f)), 2f));
    }

    /// <summary>A shuriken: a thin whistle that falls a little, chopped by the blades as it spins.</summary>
    public static float[] Shoot()
    {
        const float length = 0.32f;
        var spin = 27f * length;
        var whistle = Glide(Waveform.Sine, t => 2700f - 650f * t, length, 0.7f);
        var edge = Filter(Hiss(length, 31), FilterMode.Band, t => 3600f - 900f * t, 5f);
        return Shape(Mix(whistle, Gain(edge, 0.5f)),
            t => (0.55f + 0.45f * MathF.Sin(2f * MathF.PI * spin * t)) * MathF.Min(t * 25f, 1f) * MathF.Pow(1f - t, 1.3f));
    }

    /// <summary>A hit on the character: a low thud and a gritty crunch.</summary>
    public static float[] PlayerDamaged()
    {
        const float length = 0.4f;
        var thud = Decay(Glide(Waveform.Sine, t => 45f + 110f * MathF.Exp(-t * length / 0.035f), length), 0.12f);
        var crunch = Decay(Filter(Tone(Waveform.Noise, 2600f, length, 1f, 41), FilterMode.Band, 1700f, 0.9f), 0.05f);
        var grit = Grains(length, 9, 0.01f, 0.16f, 2200f, 42);
        var sound = Mix(thud, Gain(crunch, 0.55f), Gain(grit, 0.5f));
        return Shape(sound, t => 1f - t * t);
    }

    /// <summary>The jump: a springy blip that rises with a wobble.</summary>
    public static float[] KorilJump()
    {
        const float length = 0.2f;
        var wobble = 18f * length;
        Func<float, float> pitch = t => 260f * MathF.Pow(3f, MathF.Pow(t, 0.6f)) * (1f + 0.05f * (1f - t) * MathF.Sin(2f * MathF.PI * wobble * t));
        var tone = Mix(Glide(Waveform.Triangle, pitch, length, 0.8f), Glide(Waveform.Sine, t => 2f * pitch(t), length, 0.25f));
        return Shape(Filter(tone, FilterMode.Low, 4000f), t => MathF.Min(t * 30f, 1f) * MathF.Pow(1f - t, 1.2f));
    }

    /// <summary>Landing on earth: a soft thump and a puff of dirt.</summary>
    public static float[] LandingOnDirt()
    {
        const float length = 0.28f;
        var thump = Decay(Glide(Waveform.Sine, t => 55f + 70f * MathF.Exp(-t * length / 0.03f), length), 0.07f);
        var puff = Decay(Filter(Hiss(length, 51), FilterMode.Low, t => 900f - 600f * t, 0.8f), 0.08f);
        var grit = Grains(length, 7, 0.005f, 0.12f, 1300f, 52);
        return Mix(thump, Gain(puff, 0.7f), Gain(grit, 0.25f));
    }

    /// <summary>Landing on stone: a click, a harder and higher knock, a short stony ring and bright grit.</summary>
    public static float[] LandingOnStone()
    {
        const float length = 0.3f;
        var click = Decay(Filter(Hiss(length, 61), FilterMode.Band, 4200f, 1.2f), 0.004f);
        var knock = Decay(Glide(Waveform.Sine, t => 95f + 110f * MathF.Exp(-t * length / 0.02f), length), 0.045f);
        var ring = Strike(640f, length, 0.07f, (1f, 0.5f), (2.32f, 0.3f), (3.87f, 0.2f));
        var grit = Grains(length, 10, 0.004f, 0.09f, 3200f, 62);
        return Mix(Gain(click, 0.8f), knock, Gain(ring, 0.45f), Gain(grit, 0.35f));
    }

    /// <summary>Wood giving way: a sharp crack, the wood's hollow modes, a second smaller crack and splinters.</summary>
    public static float[] WoodenSlashed()
    {
        const float length = 0.45f;
        var sound = new float[Samples(length)];
        var crack = Decay(Filter(Hiss(0.12f, 71), FilterMode.Band, 2200f, 0.8f), 0.018f);
        Place(sound, crack, 0f);
        Place(sound, Strike(310f, length, 0.07f, (1f, 1f), (2.43f, 0.6f), (4.1f, 0.35f)), 0f, 0.7f);
        Place(sound, Decay(Filter(Hiss(0.1f, 72), FilterMode.Band, 3000f, 1f), 0.012f), 0.065f, 0.6f);
        Place(sound, Strike(420f, 0.3f, 0.05f, (1f, 1f), (2.6f, 0.5f)), 0.065f, 0.35f);
        Place(sound, Filter(Grains(length, 16, 0.02f, 0.32f, 2600f, 73), FilterMode.High, 900f), 0f, 0.6f);
        return Shape(sound, t => 1f - t);
    }
}
