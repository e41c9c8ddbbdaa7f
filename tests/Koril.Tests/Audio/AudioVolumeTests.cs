/*
 * Checks that the world's separate music and effect volumes are multiplied into each source's own
 * volume according to IsMusic, and that both settings stay between 0 and 1. The recorder's list is
 * cleared between steps, so each comparison shows only the calls the latest change caused.
 */
using Koril.Platform.Audio;
using Koril.Tests.Harness;

namespace Koril.Tests.Audio;

[Collection(AllocationCollection.Name)]
public class AudioVolumeTests
{
    private static readonly AudioClip Dash = new("Dash", new float[4410]);
    private static readonly AudioClip Tune = new("Tune", new float[44100]);

    [Fact]
    public void Music_volume_reaches_a_running_music_loop_at_once_and_leaves_effects_alone()
    {
        using var world = Worlds.New();
        var device = new AudioRecorder();
        world.Audio.Backend = device;
        var music = world.Create("Music").Add(new AudioSource { Clip = Tune, Loop = true, IsMusic = true, Volume = 0.5f, PlayOnBegin = true });
        var steps = world.Create("Steps").Add(new AudioSource { Clip = Dash, Loop = true, PlayOnBegin = true });
        world.Run(1);
        device.Calls.Clear();

        world.Audio.MusicVolume = 0.4f;
        world.Run(1);
        // 0.5 × 0.4 = 0.2 for the music loop; loop 2 is an effect and gets no call.
        Assert.Equal(["update 1 volume 0.2"], device.Calls);

        device.Calls.Clear();
        world.Audio.EffectVolume = 0.25f;
        steps.PlayOneShot(Dash);
        // A one-shot follows its source, so this one plays at the music level, 0.2.
        music.PlayOneShot(Dash);
        world.Run(1);
        Assert.Equal(["one-shot Dash volume 0.25 pitch 1", "one-shot Dash volume 0.2 pitch 1", "update 2 volume 0.25"], device.Calls);
    }

    /// <summary>
    /// NaN fails every ordered comparison and would slip through a plain clamp; here it must become
    /// full volume.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(2f, 1f)]
    [InlineData(float.NaN, 1f)]
    public void Volumes_out_of_range_are_clamped(float given, float expected)
    {
        using var world = Worlds.New();
        world.Audio.MusicVolume = given;
        world.Audio.EffectVolume = given;
        Assert.Equal(expected, world.Audio.MusicVolume);
        Assert.Equal(expected, world.Audio.EffectVolume);
    }
}
