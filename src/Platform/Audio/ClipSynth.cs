namespace Koril.Platform.Audio;

/// <summary>
/// Building blocks for the game's generated sounds: oscillators and sweeps, envelopes, one-pole filters,
/// mixing and levels. Each function takes and returns plain sample arrays at <see cref="SampleRate"/>, so a sound
/// reads as a chain: <c>ToClip("Coin", Adsr(Sweep(Waveform.Square, 900, 1800, 0.12f), 0.002f, 0.03f, 0.5f, 0.06f))</c>.
/// Envelope and filter functions work in place and return the same array. Everything is deterministic: noise
/// comes from a seed, never from a clock.
/// </summary>
public static class ClipSynth
{
    /// <summary>The rate every clip made here uses, so clips mix and concatenate without resampling.</summary>
    public const int SampleRate = AudioClip.DefaultSampleRate;

    /// <summary>Samples in <paramref name="seconds"/>, rounded.</summary>
    public static int SampleCount(float seconds) => Math.Max(0, (int)MathF.Round(seconds * SampleRate));

    /// <summary>Silent samples, for gaps between the parts of a sound.</summary>
    public static float[] Silence(float seconds) => new float[SampleCount(seconds)];

    /// <summary>A steady tone.</summary>
    public static float[] Tone(Waveform wave, float hz, float seconds, float amplitude = 1f, ulong seed = 1) =>
        Sweep(wave, hz, hz, seconds, amplitude, seed);

    /// <summary>A tone gliding from <paramref name="fromHz"/> to <paramref name="toHz"/> by a constant ratio per second,
    /// which the ear hears as an even slide.</summary>
    public static float[] Sweep(Waveform wave, float fromHz, float toHz, float seconds, float amplitude = 1f, ulong seed = 1)
    {
        var samples = new float[SampleCount(seconds)];
        var noise = new NoiseSource(seed);
        var held = noise.Next();
        var exponential = fromHz > 0f && toHz > 0f && fromHz != toHz;
        var ratio = exponential ? MathF.Log(toHz / fromHz) : 0f;
        var phase = 0.0;
        for (var i = 0; i < samples.Length; i++)
        {
            var t = samples.Length > 1 ? i / (float)(samples.Length - 1) : 0f;
            var hz = exponential ? fromHz * MathF.Exp(ratio * t) : fromHz + (toHz - fromHz) * t;
            var p = (float)phase;
            samples[i] = amplitude * wave switch
            {
                Waveform.Sine => MathF.Sin(2f * MathF.PI * p),
                Waveform.Square => p < 0.5f ? 1f : -1f,
                // Saw and triangle are shifted to start at zero, like the sine, so an unenveloped start does not click.
                Waveform.Saw => 2f * Frac(p + 0.5f) - 1f,
                Waveform.Triangle => 1f - 4f * MathF.Abs(Frac(p + 0.25f) - 0.5f),
                _ => held,
            };
            phase += Math.Abs(hz) / SampleRate;
            if (phase >= 1.0)
            {
                phase -= Math.Floor(phase);
                held = noise.Next();
            }
        }

        return samples;
    }

    /// <summary>White noise.</summary>
    public static float[] Noise(float seconds, float amplitude = 1f, ulong seed = 1) =>
        Tone(Waveform.Noise, SampleRate, seconds, amplitude, seed);

    /// <summary>Attack, decay to the sustain level, and a release that reaches zero on the last sample, so the sound
    /// ends without a click. Phases longer than the sound are shortened in proportion.</summary>
    public static float[] Adsr(float[] samples, float attack, float decay, float sustain, float release)
    {
        var n = samples.Length;
        if (n == 0) return samples;
        var a = SampleCount(Math.Max(attack, 0f));
        var d = SampleCount(Math.Max(decay, 0f));
        var r = Math.Max(SampleCount(Math.Max(release, 0f)), 1);
        if (a + d + r > n)
        {
            var k = n / (float)(a + d + r);
            a = (int)(a * k);
            d = (int)(d * k);
            r = Math.Max(n - a - d, 1);
        }

        var releaseStart = n - r;
        for (var i = 0; i < n; i++)
        {
            float level;
            if (i < a) level = i / (float)a;
            else if (i < a + d) level = 1f + (sustain - 1f) * ((i - a) / (float)d);
            else level = sustain;
            if (i >= releaseStart)
            {
                // Releases from wherever the envelope is, down to exactly zero at the end.
                level *= r > 1 ? (n - 1 - i) / (float)(r - 1) : 0f;
            }

            samples[i] *= level;
        }

        return samples;
    }

    /// <summary>Softens everything above <paramref name="cutoffHz"/> (one pole, 6 dB per octave).</summary>
    public static float[] LowPass(float[] samples, float cutoffHz)
    {
        var alpha = 1f - MathF.Exp(-2f * MathF.PI * Math.Max(cutoffHz, 0f) / SampleRate);
        var y = 0f;
        for (var i = 0; i < samples.Length; i++)
        {
            y += alpha * (samples[i] - y);
            samples[i] = y;
        }

        return samples;
    }

    /// <summary>Thins out everything below <paramref name="cutoffHz"/>: the input minus its low-passed self.</summary>
    public static float[] HighPass(float[] samples, float cutoffHz)
    {
        var alpha = 1f - MathF.Exp(-2f * MathF.PI * Math.Max(cutoffHz, 0f) / SampleRate);
        var low = 0f;
        for (var i = 0; i < samples.Length; i++)
        {
            low += alpha * (samples[i] - low);
            samples[i] -= low;
        }

        return samples;
    }

    /// <summary>Sums the parts, all starting together; as long as the longest.</summary>
    public static float[] Mix(params float[][] parts)
    {
        var length = 0;
        foreach (var p in parts) length = Math.Max(length, p.Length);
        var result = new float[length];
        foreach (var p in parts) MixInto(result, p, 0);
        return result;
    }

    /// <summary>Adds <paramref name="part"/> into <paramref name="target"/> from sample <paramref name="offset"/>,
    /// wrapping past the end to the start (for loops); returns the target.</summary>
    public static float[] MixInto(float[] target, float[] part, int offset, float gain = 1f, bool wrap = false)
    {
        if (target.Length == 0) return target;
        for (var i = 0; i < part.Length; i++)
        {
            var at = offset + i;
            if (at >= target.Length)
            {
                if (!wrap) break;
                at %= target.Length;
            }

            if (at >= 0) target[at] += part[i] * gain;
        }

        return target;
    }

    /// <summary>The parts one after the other.</summary>
    public static float[] Concat(params float[][] parts)
    {
        var length = 0;
        foreach (var p in parts) length += p.Length;
        var result = new float[length];
        var at = 0;
        foreach (var p in parts)
        {
            p.CopyTo(result, at);
            at += p.Length;
        }

        return result;
    }

    /// <summary>Scales <paramref name="samples"/> in place by <paramref name="gain"/> and returns the same array, for chaining.</summary>
    public static float[] Gain(float[] samples, float gain)
    {
        for (var i = 0; i < samples.Length; i++) samples[i] *= gain;
        return samples;
    }

    /// <summary>Scales so the loudest sample reaches <paramref name="peak"/>; silence stays silence.</summary>
    public static float[] Normalize(float[] samples, float peak = 0.9f)
    {
        var current = Peak(samples);
        return current > 0f ? Gain(samples, peak / current) : samples;
    }

    /// <summary>The largest absolute sample.</summary>
    public static float Peak(ReadOnlySpan<float> samples)
    {
        var peak = 0f;
        foreach (var s in samples) peak = Math.Max(peak, MathF.Abs(s));
        return peak;
    }

    /// <summary>An instrument for <see cref="NoteSequencer"/>: an oscillator under an ADSR envelope whose release
    /// rings on after the note.</summary>
    public static Instrument Voice(Waveform wave, float attack = 0.005f, float decay = 0.08f, float sustain = 0.6f, float release = 0.08f, float amplitude = 0.5f) =>
        (hz, seconds) => Adsr(Tone(wave, hz, seconds + release, amplitude), attack, decay, sustain, release);

    /// <summary>Wraps samples as a clip, clamped to -1..1 so a loud mix distorts rather than wraps on the device.</summary>
    public static AudioClip ToClip(string name, float[] samples)
    {
        for (var i = 0; i < samples.Length; i++) samples[i] = Math.Clamp(samples[i], -1f, 1f);
        return new AudioClip(name, samples, SampleRate);
    }

    private static float Frac(float x) => x - MathF.Floor(x);

    // xorshift64*: tiny, seeded and the same on every machine.
    private struct NoiseSource(ulong seed)
    {
        private ulong state = seed == 0 ? 0x9E3779B97F4A7C15UL : seed;

        public float Next()
        {
            state ^= state >> 12;
            state ^= state << 25;
            state ^= state >> 27;
            var bits = (state * 0x2545F4914F6CDD1DUL) >> 40;
            return bits / (float)(1UL << 23) - 1f;
        }
    }
}
