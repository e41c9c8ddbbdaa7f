/*
 * Checks how an AudioSource component, the world's audio system and a device work together. Scene
 * builds a world with an AudioRecorder as its device and one source on an object; a test then
 * makes requests on the source, advances frames and compares the recorder's complete call list, so
 * a surplus device call fails it as surely as a missing one. The audio system's own record of
 * played sounds is checked beside it, because the two may differ, as under a global mute. The
 * allocation test replaces the recorder with a CountingDevice that stores nothing but a number.
 */
using Koril.Platform;
using Koril.Platform.Audio;
using Koril.Tests.Harness;

namespace Koril.Tests.Audio;

/// <summary>
/// xUnit does not run classes of one collection in parallel with each other, so the volume tests,
/// which name the same collection, cannot run during the allocation count below.
/// </summary>
[Collection(AllocationCollection.Name)]
public class AudioSourceTests
{
    private static readonly AudioClip Dash = new("Dash", new float[4410]); // 0.1 s
    /// <summary>
    /// One second of samples at 44100 per second, so a run of three seconds goes well past its end
    /// and only looping can keep it playing.
    /// </summary>
    private static readonly AudioClip Music = new("Music", new float[44100]);

    /// <summary>
    /// The clip is set before configure runs, so a test can replace it, even with null. The device
    /// and all settings are in place before the source joins the world, which lets PlayOnBegin and
    /// the first device call be seen from the first frame on.
    /// </summary>
    private static (World World, AudioRecorder Device, AudioSource Source) Scene(Action<AudioSource>? configure = null)
    {
        var world = Worlds.New();
        var device = new AudioRecorder();
        world.Audio.Backend = device;
        var source = new AudioSource { Clip = Dash };
        configure?.Invoke(source);
        world.Create("Koril").Add(source);
        return (world, device, source);
    }

    [Fact]
    public void One_shots_in_the_same_frame_overlap_and_are_all_recorded()
    {
        // Update opens the frame and EndFrame closes it, with both requests in between, so the
        // records carry frame 1. A request made before any update carries frame 0, as in the loop
        // test.
        var (world, device, source) = Scene();
        world.Update(Worlds.Frame);
        source.PlayOneShot(Dash);
        source.PlayOneShot(Dash, 0.5f);
        world.EndFrame();

        Assert.Equal(["one-shot Dash volume 1 pitch 1", "one-shot Dash volume 0.5 pitch 1"], device.Calls);
        Assert.Equal(2, world.Audio.CountPlayed("Dash"));
        // The record holds no volume, so the plays at 1 and at 0.5 leave equal entries.
        Assert.All(world.Audio.Played, p => Assert.Equal(new PlayedSound("Dash", "Koril", 1, false), p));
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void A_disabled_or_muted_source_plays_nothing(bool enabled, bool mute)
    {
        // The two cases are disabled but not muted, and enabled but muted: either setting is
        // enough alone. Unlike the world's mute, they also keep the sound out of the played
        // record.
        var (world, device, source) = Scene(s => { s.Enabled = enabled; s.Mute = mute; });
        source.Play();
        source.PlayOneShot(Dash);
        world.Tick(Worlds.Frame);

        Assert.Empty(device.Calls);
        Assert.Equal(0, world.Audio.CountPlayed("Dash"));
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void A_one_shot_counts_as_playing_until_its_length_has_passed_in_real_time()
    {
        var (world, _, source) = Scene();
        world.Time.Scale = 0f; // a paused game still hears its buttons
        source.Play();
        world.Run(5); // 0.083 s
        Assert.True(source.IsPlaying);
        world.Run(2); // 0.117 s
        // Scaled time stands still at scale 0, so this can only pass if the 0.1 s length is
        // measured in unscaled time.
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void A_loop_is_started_once_kept_playing_and_stopped_on_request()
    {
        var (world, device, source) = Scene(s => { s.Clip = Music; s.Loop = true; s.Volume = 0.5f; });
        source.Play();
        world.RunFor(3f);
        Assert.True(source.IsPlaying);
        source.Stop();
        world.Tick(Worlds.Frame);

        Assert.False(source.IsPlaying);
        // Three seconds of play bring no update between start and stop: a loop whose volume stays
        // the same needs no further device calls. The record likewise gets one entry for the loop,
        // not one per repeat.
        Assert.Equal(["start 1 Music volume 0.5", "stop 1"], device.Calls);
        Assert.Equal(new PlayedSound("Music", "Koril", 0, true), Assert.Single(world.Audio.Played)); // asked for before the first frame
    }

    [Fact]
    public void Muting_a_loop_silences_it_in_place_and_unmuting_brings_it_back()
    {
        var (world, device, source) = Scene(s => { s.Clip = Music; s.Loop = true; s.PlayOnBegin = true; });
        world.Tick(Worlds.Frame);
        world.Audio.Muted = true;
        world.Tick(Worlds.Frame);
        world.Tick(Worlds.Frame);
        // Both changes fall before the same tick and reach the device as one update, 1 × 0.25 =
        // 0.25. The two muted ticks gave one update to 0 and no stop, so the loop was never
        // started anew.
        world.Audio.Muted = false;
        world.Audio.MasterVolume = 0.25f;
        world.Tick(Worlds.Frame);

        Assert.Equal(["start 1 Music volume 1", "update 1 volume 0", "update 1 volume 0.25"], device.Calls);
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void A_paused_loop_continues_where_it_was_on_play()
    {
        var (world, device, source) = Scene(s => { s.Clip = Music; s.Loop = true; });
        source.Play();
        world.Tick(Worlds.Frame);
        source.Pause();
        world.Tick(Worlds.Frame);
        Assert.False(source.IsPlaying);
        source.Play();
        world.Tick(Worlds.Frame);

        // The second Play must resume loop 1. A second start would play the clip from its
        // beginning.
        Assert.Equal(["start 1 Music volume 1", "pause 1", "resume 1"], device.Calls);
        Assert.True(source.IsPlaying);
    }

    [Theory]
    [InlineData("deactivate")]
    [InlineData("destroy")]
    [InlineData("disable")]
    public void A_loop_stops_when_its_object_goes_or_the_source_is_disabled(string how)
    {
        var (world, device, source) = Scene(s => { s.Clip = Music; s.Loop = true; });
        source.Play();
        world.Tick(Worlds.Frame);
        switch (how)
        {
            case "deactivate": source.Object.SetActive(false); break;
            case "destroy": world.Destroy(source.Object); break;
            default: source.Enabled = false; break;
        }

        // The second tick would show a stop that is sent again on each frame after the loop has
        // ended.
        world.Tick(Worlds.Frame);
        world.Tick(Worlds.Frame);

        Assert.Equal(["start 1 Music volume 1", "stop 1"], device.Calls);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Clones_of_a_playing_loop_get_loops_of_their_own()
    {
        var (world, device, source) = Scene(s => { s.Clip = Music; s.Loop = true; s.PlayOnBegin = true; });
        // The copy is made before the first tick, so both sources begin in that tick and take loop
        // ids 1 and 2. Stopping the source must then end loop 1 alone.
        var copy = world.Clone(source.Object).GetComponent<AudioSource>()!;
        world.Tick(Worlds.Frame);
        source.Stop();
        world.Tick(Worlds.Frame);

        Assert.Equal(["start 1 Music volume 1", "start 2 Music volume 1", "stop 1"], device.Calls);
        Assert.True(copy.IsPlaying);
    }

    [Fact]
    public void Headless_sounds_are_recorded_and_the_record_stays_bounded()
    {
        var world = Worlds.New();
        // Ten plays more than the record can keep: the list stops at its capacity while
        // CountPlayed still gives the full number, so the count cannot be taken from the list.
        for (var i = 0; i < AudioSystem.PlayedCapacity + 10; i++) world.Audio.PlayOneShot(Dash);
        world.Tick(Worlds.Frame);

        Assert.Equal(AudioSystem.PlayedCapacity, world.Audio.Played.Count);
        Assert.Equal(AudioSystem.PlayedCapacity + 10, world.Audio.CountPlayed("Dash"));
        Assert.Equal(string.Empty, world.Audio.Played[0].SourceName);
    }

    [Fact]
    public void A_globally_muted_world_records_one_shots_but_sends_none_to_the_device()
    {
        var (world, device, source) = Scene();
        world.Audio.Muted = true;
        source.PlayOneShot(Dash);
        world.Tick(Worlds.Frame);

        Assert.Empty(device.Calls);
        Assert.Equal(1, world.Audio.CountPlayed("Dash"));
    }

    [Fact]
    public void A_device_installed_later_picks_up_the_loops_already_playing()
    {
        var world = Worlds.New();
        var source = world.Create("Music").Add(new AudioSource { Clip = Music, Loop = true, PlayOnBegin = true });
        // The loop runs for three frames before the recorder is there to hear it; on arrival the
        // device must be told once to start it, and not again in the frames after.
        world.Run(3);
        var device = new AudioRecorder();
        world.Audio.Backend = device;
        world.Run(3);

        Assert.Equal(["start 1 Music volume 1"], device.Calls);
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void Playing_without_a_clip_logs_once()
    {
        var (world, device, source) = Scene(s => s.Clip = null);
        source.Play();
        source.Play();
        world.Tick(Worlds.Frame);

        Assert.Equal(1, world.Log.Count("has no clip"));
        Assert.Empty(device.Calls);
    }

    [Fact]
    public void A_steady_frame_with_a_loop_and_one_shots_allocates_nothing()
    {
        // Twice over: the first pass compiles what the measured frames run, so only the second is counted.
        Measure();
        var (allocated, device) = Allocations.Least(Measure, m => m.Allocated);

        Assert.Equal(0, allocated);
        // One sound in each of 120 measured frames. This proves the sounds reached the device, so
        // the zero above was not won by playing nothing.
        Assert.Equal(120, device.OneShots);
    }

    private static (long Allocated, CountingDevice Device) Measure()
    {
        // Scene's recorder is replaced before the first frame, since collecting call texts would
        // itself allocate.
        var (world, _, source) = Scene(s => { s.Clip = Music; s.Loop = true; s.PlayOnBegin = true; });
        var device = new CountingDevice();
        world.Audio.Backend = device;
        // These frames run outside the count, so the start of the loop and other first-frame work
        // do not spoil the figure for a steady frame.
        world.Run(120);
        var allocated = Allocations.Once(() =>
        {
            for (var i = 0; i < 120; i++)
            {
                source.PlayOneShot(Dash);
                world.Tick(Worlds.Frame);
            }
        });
        return (allocated, device);
    }

    private sealed class CountingDevice : IAudioBackend
    {
        public int OneShots { get; private set; }

        public void PlayOneShot(AudioClip clip, float volume, float pitch) => OneShots++;

        public void StartLoop(int sourceId, AudioClip clip, float volume) { }

        public void UpdateLoop(int sourceId, float volume) { }

        public void SetLoopPaused(int sourceId, bool paused) { }

        public void StopLoop(int sourceId) { }
    }
}
