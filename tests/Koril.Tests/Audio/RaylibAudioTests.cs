using Koril.Desktop.Audio;
using Koril.Platform.Audio;
using Koril.Tests.Harness;

namespace Koril.Tests.Audio;

/// <summary>The raylib device. Where no sound device exists (CI) this exercises the silent path, which must hold up.</summary>
[Collection("RaylibAudio")]
public class RaylibAudioTests
{
    private static readonly AudioClip Blip = ClipSynth.ToClip("Blip", ClipSynth.Adsr(ClipSynth.Tone(Waveform.Square, 880, 0.05f, 0.3f), 0.002f, 0.01f, 0.5f, 0.02f));
    private static readonly AudioClip Music = ClipSynth.ToClip("Music", ClipSynth.Tone(Waveform.Sine, 220, 0.5f, 0.2f));

    [Fact]
    public void Without_a_device_or_muted_the_game_plays_on_silently_after_one_log_line()
    {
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
                world.Tick(Worlds.Frame);
                Assert.Equal(0, device.LoopCount);
                if (!device.IsReady) Assert.Single(world.Log.Lines);
            }

            Assert.Equal(30, world.Audio.CountPlayed("Blip"));
        }
    }

    [Fact]
    public void With_a_device_one_shots_overlap_and_a_loop_is_kept_fed_in_real_time()
    {
        var world = Worlds.New();
        using var device = new RaylibAudio(world.Log, mute: false);
        if (!device.IsReady) return; // no sound device here: the silent path is covered above

        device.Install(world);
        var source = world.Create("Koril").Add(new AudioSource { Clip = Music, Loop = true, PlayOnBegin = true });
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var frames = 0;
        while (clock.Elapsed.TotalSeconds < 0.6)
        {
            if (frames % 5 == 0) source.PlayOneShot(Blip);
            world.Tick(Worlds.Frame);
            device.Pump();
            frames++;
            Thread.Sleep(16);
        }

        Assert.Equal(1, device.LoopCount);
        Assert.Equal(1, device.LoadedClipCount);
        Assert.Empty(world.Log.Lines);
    }
}
