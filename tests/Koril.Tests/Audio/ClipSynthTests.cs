/*
 * Checks the sound synthesis by measuring the sample arrays it returns: length, peak and the
 * number of upward zero crossings, which gives the frequency. Tones, sweeps and noise are made
 * first, then passed through envelopes, filters, mixing or normalising, and ToClip turns the
 * result into a playable clip. The rate is 44100 samples per second, so 4410 samples are a tenth
 * of a second.
 */
using Koril.Platform.Audio;

namespace Koril.Tests.Audio;

public class ClipSynthTests
{
    [Theory]
    [InlineData(Waveform.Sine, 440f, 0.25f, 0.8f)]
    [InlineData(Waveform.Square, 220f, 0.1f, 0.5f)]
    [InlineData(Waveform.Saw, 330f, 0.5f, 1f)]
    [InlineData(Waveform.Triangle, 110f, 1f, 0.3f)]
    [InlineData(Waveform.Noise, 44100f, 0.2f, 0.6f)]
    public void Oscillators_have_the_requested_length_and_peak(Waveform wave, float hz, float seconds, float amplitude)
    {
        var samples = ClipSynth.Tone(wave, hz, seconds, amplitude);

        Assert.Equal((int)MathF.Round(seconds * 44100), samples.Length);
        // The lower bound leaves 5 % because samples may fall beside the crest of a wave; the
        // upper one leaves room for float rounding only.
        Assert.InRange(ClipSynth.Peak(samples), amplitude * 0.95f, amplitude * 1.0001f);
    }

    [Theory]
    [InlineData(Waveform.Sine, 440f)]
    [InlineData(Waveform.Square, 220f)]
    [InlineData(Waveform.Saw, 1000f)]
    public void A_tone_repeats_at_its_frequency(Waveform wave, float hz)
    {
        // Count upward zero crossings over one second: one per cycle.
        var samples = ClipSynth.Tone(wave, hz, 1f);
        var crossings = 0;
        for (var i = 1; i < samples.Length; i++)
        {
            // Strict on one side only, so a sample of exactly zero on the way up is counted once.
            if (samples[i - 1] < 0f && samples[i] >= 0f) crossings++;
        }

        // A cycle that starts at sample 0 has no sample before it and is missed, so 440 Hz may
        // give 439; the range allows for that and for rounding.
        Assert.InRange(crossings, hz - 2, hz + 1);
    }

    [Fact]
    public void A_sweep_rises_from_its_start_to_its_end_frequency()
    {
        var samples = ClipSynth.Sweep(Waveform.Sine, 200f, 800f, 1f);

        // A tenth of a second holds a tenth of the crossings, hence the factor 10. One crossing
        // more or less moves the result by 10 Hz, so the bounds are wide.
        Assert.InRange(CrossingsIn(samples, 0, 4410) * 10, 180, 260); // first tenth: about 200-230 Hz
        Assert.InRange(CrossingsIn(samples, samples.Length - 4410, samples.Length) * 10, 700, 820); // last tenth
    }

    [Fact]
    public void An_envelope_starts_and_ends_at_zero_so_the_sound_does_not_click()
    {
        var samples = ClipSynth.Adsr(ClipSynth.Tone(Waveform.Square, 300f, 0.3f), 0.01f, 0.05f, 0.5f, 0.1f);

        Assert.Equal(0f, samples[0]);
        Assert.Equal(0f, samples[^1]);
        Assert.True(MathF.Abs(samples[^20]) < 0.01f, "the last samples fade out");
        // Attack and decay end at 0.06 s, sample 2646, and the release starts at 0.2 s, sample
        // 8820. The window from 4410 to 8820 therefore sees the sustain level alone.
        Assert.InRange(ClipSynth.Peak(samples.AsSpan(4410, 4410)), 0.49f, 0.51f); // sustain level
    }

    [Fact]
    public void An_envelope_longer_than_its_sound_still_ends_at_zero()
    {
        // The phases ask for 0.4 s but the sound has only 0.05 s.
        var samples = ClipSynth.Adsr(ClipSynth.Tone(Waveform.Square, 300f, 0.05f), 0.1f, 0.1f, 0.5f, 0.2f);

        Assert.Equal(0f, samples[0]);
        Assert.Equal(0f, samples[^1]);
    }

    [Fact]
    public void Low_pass_keeps_low_tones_and_damps_high_ones_and_high_pass_the_reverse()
    {
        // The first 4410 samples are left out, so the filter's settling at the start does not
        // count towards the peak.
        float After(Func<float[], float[]> filter, float hz) => ClipSynth.Peak(filter(ClipSynth.Tone(Waveform.Sine, hz, 0.5f)).AsSpan(4410));

        Assert.True(After(s => ClipSynth.LowPass(s, 500f), 100f) > 0.9f);
        Assert.True(After(s => ClipSynth.LowPass(s, 500f), 8000f) < 0.1f);
        Assert.True(After(s => ClipSynth.HighPass(s, 1000f), 8000f) > 0.9f);
        Assert.True(After(s => ClipSynth.HighPass(s, 1000f), 50f) < 0.1f);
    }

    [Fact]
    public void Mixing_sums_and_concatenating_appends()
    {
        float[] a = [0.1f, 0.2f, 0.3f], b = [0.5f];

        // The shorter input counts as silence past its end, so the mix keeps the longer length.
        Assert.Equal([0.6f, 0.2f, 0.3f], ClipSynth.Mix(a, b));
        Assert.Equal([0.1f, 0.2f, 0.3f, 0.5f], ClipSynth.Concat(a, b));
    }

    [Fact]
    public void Normalising_sets_the_peak_and_leaves_silence_alone()
    {
        Assert.Equal(0.9f, ClipSynth.Peak(ClipSynth.Normalize(ClipSynth.Tone(Waveform.Saw, 100, 0.1f, 0.2f))), 4);
        // Silence has a peak of 0, so there is no factor that could raise it; it must stay 0 and
        // not turn into NaN.
        Assert.Equal(0f, ClipSynth.Peak(ClipSynth.Normalize(ClipSynth.Silence(0.1f))));
    }

    [Fact]
    public void Noise_is_the_same_for_a_seed_and_differs_between_seeds()
    {
        Assert.Equal(ClipSynth.Noise(0.05f, seed: 7), ClipSynth.Noise(0.05f, seed: 7));
        Assert.NotEqual(ClipSynth.Noise(0.05f, seed: 7), ClipSynth.Noise(0.05f, seed: 8));
    }

    [Fact]
    public void A_clip_is_clamped_to_the_device_range()
    {
        var clip = ClipSynth.ToClip("Loud", ClipSynth.Tone(Waveform.Square, 100, 0.1f, 3f));

        Assert.Equal(1f, ClipSynth.Peak(clip.Samples));
        Assert.Equal(0.1f, clip.Length, 3);
    }

    private static int CrossingsIn(float[] samples, int from, int to)
    {
        var n = 0;
        // Starts at from + 1 so the pair never reaches back before the range.
        for (var i = from + 1; i < to; i++)
        {
            if (samples[i - 1] < 0f && samples[i] >= 0f) n++;
        }

        return n;
    }
}
