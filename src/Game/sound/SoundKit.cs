using System.Runtime.CompilerServices;
using Koril.Platform.Audio;

namespace Koril.Game.Sound;

/// <summary>
/// The few tools the effects need beyond <see cref="ClipSynth"/>: oscillators whose pitch follows a curve,
/// a resonant filter whose centre moves (whooshes, voices), envelopes shaped over the sound's length, and the
/// finishing pass every effect goes through. Curves take t from 0 (first sample) to 1 (last sample).
/// The sample loops run once per process, so they are compiled optimised straight away rather than warmed up.
/// </summary>
internal static class SoundKit
{
    public const float EffectPeak = 0.8f;
    private const float Rate = ClipSynth.SampleRate;

    public static int Samples(float seconds) => ClipSynth.SampleCount(seconds);

    /// <summary>An oscillator whose frequency follows <paramref name="hz"/> over the sound.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Glide(Waveform wave, Func<float, float> hz, float seconds, float amplitude = 1f)
    {
        var samples = new float[Samples(seconds)];
        var last = Math.Max(samples.Length - 1, 1);
        var phase = 0.0;
        for (var i = 0; i < samples.Length; i++)
        {
            var p = (float)phase;
            samples[i] = amplitude * Wave(wave, p);
            phase += hz(i / (float)last) / Rate;
            phase -= Math.Floor(phase);
        }

        return samples;
    }

    /// <summary>A sine with the partials of a struck bar or bell: each partial rings down on its own, the higher faster.</summary>
    public static float[] Strike(float hz, float seconds, float ring, params (float Ratio, float Gain)[] partials)
    {
        var samples = new float[Samples(seconds)];
        foreach (var (ratio, gain) in partials) ClipSynth.MixInto(samples, Ring(hz * ratio, seconds, gain, ring / MathF.Sqrt(ratio)), 0);
        return samples;
    }

    /// <summary>A sine that rings down with a time constant of <paramref name="ring"/> seconds after a 1 ms onset.
    /// It stops (with a short fade) once it is 60 dB down, so a quick ping in a long sound costs only its ring.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Ring(float hz, float seconds, float amplitude, float ring)
    {
        var samples = new float[Samples(MathF.Min(seconds, ring * 7f))];
        var onset = Samples(0.001f);
        var fade = Math.Min(Samples(0.005f), samples.Length);
        var step = MathF.Exp(-1f / (Math.Max(ring, 0.0005f) * Rate));
        // The sine by its two-term recurrence: exact enough for a ring this short, and far cheaper than a sin per sample.
        var turn = 2.0 * Math.PI * hz / Rate;
        var twoCos = 2.0 * Math.Cos(turn);
        double previous = -Math.Sin(turn), current = 0.0;
        var level = amplitude;
        for (var i = 0; i < samples.Length; i++)
        {
            var edge = i < onset ? i / (float)onset : 1f;
            var left = samples.Length - 1 - i;
            if (left < fade) edge *= left / (float)fade;
            samples[i] = level * edge * (float)current;
            (previous, current) = (current, twoCos * current - previous);
            level *= step;
        }

        return samples;
    }

    /// <summary>White noise from a fixed seed.</summary>
    public static float[] Hiss(float seconds, ulong seed) => ClipSynth.Noise(seconds, 1f, seed);

    /// <summary>Short band-passed ticks strewn between <paramref name="from"/> and <paramref name="to"/> seconds,
    /// each quieter the later it falls: grit, splinters, debris.</summary>
    public static float[] Grains(float seconds, int count, float from, float to, float hz, ulong seed)
    {
        var samples = new float[Samples(seconds)];
        var state = seed * 2654435761UL + 1UL;
        for (var i = 0; i < count; i++)
        {
            var at = from + (to - from) * Next(ref state);
            var gain = 0.4f + 0.6f * Next(ref state);
            var grain = Decay(Filter(Hiss(0.02f, seed + (ulong)i * 7919UL), FilterMode.Band, hz * (0.7f + 0.6f * Next(ref state)), 1.5f), 0.004f);
            Place(samples, grain, at, gain * (1f - 0.7f * (at - from) / Math.Max(to - from, 0.001f)));
        }

        return samples;
    }

    /// <summary>A two-pole state-variable filter (the trapezoidal form, stable at any cutoff) whose cutoff follows
    /// <paramref name="hz"/>; <paramref name="q"/> above 1 rings at the cutoff.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Filter(float[] samples, FilterMode mode, Func<float, float> hz, float q = 0.707f)
    {
        var k = 1f / Math.Max(q, 0.05f);
        var last = Math.Max(samples.Length - 1, 1);
        float ic1 = 0f, ic2 = 0f, a1 = 0f, a2 = 0f, a3 = 0f;
        for (var i = 0; i < samples.Length; i++)
        {
            // The cutoff moves slowly next to the sample rate: new coefficients every 16 samples are plenty.
            if ((i & 15) == 0)
            {
                var cutoff = Math.Clamp(hz(i / (float)last), 10f, Rate * 0.45f);
                var g = MathF.Tan(MathF.PI * cutoff / Rate);
                a1 = 1f / (1f + g * (g + k));
                a2 = g * a1;
                a3 = g * a2;
            }

            var v0 = samples[i];
            var v3 = v0 - ic2;
            var v1 = a1 * ic1 + a2 * v3;
            var v2 = ic2 + a2 * ic1 + a3 * v3;
            ic1 = 2f * v1 - ic1;
            ic2 = 2f * v2 - ic2;
            samples[i] = mode switch
            {
                FilterMode.Low => v2,
                FilterMode.Band => v1,
                _ => v0 - k * v1 - v2,
            };
        }

        return samples;
    }

    public static float[] Filter(float[] samples, FilterMode mode, float hz, float q = 0.707f) =>
        Filter(samples, mode, _ => hz, q);

    /// <summary>Half a sine from 0 up to 1 and back, never below zero (a curve raised to a power must not go negative).</summary>
    public static float Hump(float t) => MathF.Max(0f, MathF.Sin(MathF.PI * t));

    /// <summary>Multiplies by a gain curve over the sound.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Shape(float[] samples, Func<float, float> gain)
    {
        var last = Math.Max(samples.Length - 1, 1);
        for (var i = 0; i < samples.Length; i++) samples[i] *= gain(i / (float)last);
        return samples;
    }

    /// <summary>An exponential ring-down with a time constant of <paramref name="seconds"/>, after a 1 ms onset.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Decay(float[] samples, float seconds)
    {
        var onset = Samples(0.001f);
        var step = MathF.Exp(-1f / (Math.Max(seconds, 0.0005f) * Rate));
        var level = 1f;
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] *= i < onset ? level * i / onset : level;
            level *= step;
        }

        return samples;
    }

    /// <summary>Adds <paramref name="part"/> into <paramref name="target"/> from <paramref name="atSeconds"/> on.</summary>
    public static float[] Place(float[] target, float[] part, float atSeconds, float gain = 1f) =>
        ClipSynth.MixInto(target, part, Samples(atSeconds), gain);

    /// <summary>A bell-like ping: the note, its octave and a soft, quickly fading twelfth.</summary>
    public static float[] Bell(float hz, float seconds, float amplitude, float ring) =>
        ClipSynth.Mix(Ring(hz, seconds, amplitude, ring), Ring(hz * 2f, seconds, amplitude * 0.35f, ring), Ring(hz * 3f, seconds, amplitude * 0.2f, ring * 0.3f));

    /// <summary>Every effect ends here: no offset (a 15 Hz high-pass), a 1 ms fade in and a short fade out to exactly zero, so nothing
    /// clicks, then the common peak level, so effects sit together in the mix.</summary>
    public static AudioClip Finish(string name, float[] samples, float fadeOutSeconds = 0.008f)
    {
        ClipSynth.HighPass(samples, 15f);

        var fadeIn = Math.Min(Samples(0.001f), samples.Length / 2);
        var fadeOut = Math.Min(Samples(fadeOutSeconds), samples.Length / 2);
        for (var i = 0; i < fadeIn; i++) samples[i] *= i / (float)fadeIn;
        for (var i = 0; i < fadeOut; i++) samples[samples.Length - 1 - i] *= i / (float)fadeOut;
        return ClipSynth.ToClip(name, ClipSynth.Normalize(samples, EffectPeak));
    }

    private static float Wave(Waveform wave, float p) => wave switch
    {
        Waveform.Sine => MathF.Sin(2f * MathF.PI * p),
        Waveform.Square => p < 0.5f ? 1f : -1f,
        Waveform.Saw => 2f * Frac(p + 0.5f) - 1f,
        Waveform.Triangle => 1f - 4f * MathF.Abs(Frac(p + 0.25f) - 0.5f),
        _ => 0f,
    };

    // A tiny seeded generator, so the scatter is the same on every machine and every .NET.
    private static float Next(ref ulong state)
    {
        state ^= state << 13;
        state ^= state >> 7;
        state ^= state << 17;
        return (state >> 40) / (float)(1UL << 24);
    }

    private static float Frac(float x) => x - MathF.Floor(x);
}
