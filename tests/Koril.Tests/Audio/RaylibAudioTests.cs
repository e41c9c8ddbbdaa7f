/*
 * Runs the raylib device through the same steps as the game: install it in a world, then tick the
 * world and pump the device each frame. One test must pass with or without sound hardware; the
 * other needs an open device and runs against the real clock.
 */
using Koril.Desktop.Audio;
using Koril.Platform.Audio;
using Koril.Tests.Harness;

namespace Koril.Tests.Audio;

/// <summary>
/// The raylib device: the silent path (muted, or no device) must hold up anywhere; the real one runs where a sound
/// device exists, which .ci/run provides with a PulseAudio null sink.
/// </summary>
[Collection("RaylibAudio")]
public class RaylibAudioTests
{
    private static readonly AudioClip Blip = ClipSynth.ToClip("Blip", ClipSynth.Adsr(ClipSynth.Tone(Waveform.Square, 880, 0.05f, 0.3f), 0.002f, 0.01f, 0.5f, 0.02f));
    private static readonly AudioClip Music = ClipSynth.ToClip("Music", ClipSynth.Tone(Waveform.Sine, 220, 0.5f, 0.2f));

    [Fact]
    public void Without_a_device_or_muted_the_game_plays_on_silently_after_one_log_line()
    {
        // The muted round must not open a device, while the other may or may not find one, so the
        // checks on IsReady depend on the round.
        foreach (var mute in new[] { true, false })
        {
            var world = Worlds.New();
            using (var device = new RaylibAudio(world.Log, mute))
            {
                device.Install(world);
                Assert.Same(device, world.Audio.Backend);
                if (mute) Assert.False(device.IsReady);
                var source = world.Create("Koril").Add(new AudioSource { Clip = Music, Loop = true, PlayOnBegin = true });
                for (var i = 0; i < 30; i++)
                {
                    source.PlayOneShot(Blip);
                    world.Tick(Worlds.Frame);
                    device.Pump();
                }

                source.Stop();
                // The stop is asked for on the source; a tick follows before the device's loop
                // count is read.
                world.Tick(Worlds.Frame);
                Assert.Equal(0, device.LoopCount);
                // Thirty silent frames must leave one log line, not one per frame.
                if (!device.IsReady) Assert.Single(world.Log.Lines);
            }

            // The world keeps this record itself, so it is the same in both rounds.
            Assert.Equal(30, world.Audio.CountPlayed("Blip"));
        }
    }

    [AudioDeviceFact]
    public void With_a_device_one_shots_overlap_and_a_loop_is_kept_fed_in_real_time()
    {
        var world = Worlds.New();
        using var device = new RaylibAudio(world.Log, mute: false);
        Assert.True(device.IsReady, "a sound server answers here, so the device must open: " + string.Join(" | ", world.Log.Lines));

        device.Install(world);
        var source = world.Create("Koril").Add(new AudioSource { Clip = Music, Loop = true, PlayOnBegin = true });
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var frames = 0;
        // Longer than the 0.5 s music clip, so the loop has to be fed beyond its first end.
        while (clock.Elapsed.TotalSeconds < 0.6)
        {
            if (frames % 5 == 0) source.PlayOneShot(Blip);
            world.Tick(Worlds.Frame);
            device.Pump();
            frames++;
            Thread.Sleep(16);
        }

        Assert.Equal(1, device.LoopCount);
        // Repeated plays of Blip share one loaded clip, and the looping Music is counted in
        // LoopCount instead.
        Assert.Equal(1, device.LoadedClipCount);
        Assert.Empty(world.Log.Lines);
    }
}
