/*
 * Checks the store that maps sound paths to factories and hands out the clips they build. Register
 * only records a factory; the first Load of a path runs it and keeps the clip for later loads.
 * Paths that are unknown or whose factory throws give null, and the world's log shows one line for
 * repeated requests.
 */
using Koril.Platform.Audio;
using Koril.Tests.Harness;

namespace Koril.Tests.Audio;

public class AudioResourcesTests
{
    [Fact]
    public void A_clip_is_generated_once_on_first_load_and_cached()
    {
        var world = Worlds.New();
        var builds = 0;
        world.Audio.Resources.Register("Sounds/Dash", () =>
        {
            builds++;
            return ClipSynth.ToClip("Dash", ClipSynth.Tone(Waveform.Sine, 440, 0.1f));
        });

        Assert.Equal(0, builds);
        var first = world.Audio.Resources.Load("Sounds/Dash");
        var second = world.Audio.Resources.Load("Sounds/Dash");

        Assert.Equal(1, builds);
        Assert.NotNull(first);
        Assert.Same(first, second);
    }

    [Fact]
    public void An_unknown_path_gives_null_and_one_log_line_however_often_it_is_asked_for()
    {
        var world = Worlds.New();
        for (var i = 0; i < 3; i++) Assert.Null(world.Audio.Resources.Load("Sounds/Nope"));

        Assert.Equal(1, world.Log.Count("Sounds/Nope"));
    }

    [Fact]
    public void A_factory_that_throws_is_logged_once_and_gives_null()
    {
        var world = Worlds.New();
        world.Audio.Resources.Register("Sounds/Broken", () => throw new InvalidOperationException("bad envelope"));

        Assert.Null(world.Audio.Resources.Load("Sounds/Broken"));
        // The repeated load must give null again without a second log line or an exception
        // reaching the caller.
        Assert.Null(world.Audio.Resources.Load("Sounds/Broken"));
        Assert.Equal(1, world.Log.Count("bad envelope"));
    }

    [Fact]
    public void Registering_a_path_again_replaces_the_cached_clip()
    {
        var world = Worlds.New();
        world.Audio.Resources.Register("Sounds/Coin", () => new AudioClip("Old", new float[10]));
        // This load puts Old into the cache. Without it the test would pass even if registering
        // again left a cached clip in place.
        world.Audio.Resources.Load("Sounds/Coin");
        world.Audio.Resources.Register("Sounds/Coin", () => new AudioClip("New", new float[10]));

        Assert.Equal("New", world.Audio.Resources.Load("Sounds/Coin")!.Name);
    }
}
