/*
 * Checks the music track as plain sample data: its length against the tempo, its peak level, and
 * how smoothly its last sample leads back into its first.
 */
using Koril.Game.Sound;
using Koril.Platform.Audio;

namespace Koril.Tests.Game.Sound;

public class MusicTests
{
    [Fact]
    public void The_run_music_is_a_loop_of_sixteen_bars_at_the_common_level()
    {
        var music = Music.Run;
        // Four beats to a bar at 60 / BeatsPerMinute seconds each; at 120 beats a minute a bar
        // would last 2 s.
        var bar = 4f * 60f / Music.BeatsPerMinute;

        Assert.InRange(music.Length, 15f, 30f);
        Assert.Equal(Music.Bars * bar, music.Length, 0.001f);
        Assert.InRange(ClipSynth.Peak(music.Samples), 0.78f, 0.801f);
    }

    [Fact]
    public void The_end_of_the_loop_joins_its_start_without_a_jump()
    {
        var samples = Music.Run.Samples;
        var seam = MathF.Abs(samples[0] - samples[^1]);
        // A typical sample-to-sample step inside the track, for scale: a cut seam would jump tens of times as far.
        var steps = new float[samples.Length - 1];
        for (var i = 1; i < samples.Length; i++) steps[i - 1] = MathF.Abs(samples[i] - samples[i - 1]);
        Array.Sort(steps);
        // The median step, so a few very large or very small steps inside the track do not shift
        // the scale.
        var typical = steps[steps.Length / 2];

        Assert.True(seam <= typical, $"the seam steps {seam:0.0000}, a typical step inside is {typical:0.0000}");
    }
}
