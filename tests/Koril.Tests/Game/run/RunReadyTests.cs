/*
 * Builds real run scenes from the game's scene registry and follows the count that holds a run
 * before it sets off. Time moves only when a test ticks or runs its world, so each assertion lands
 * at a known moment of the count. The scene has to be built before RunReady, PlayerController or
 * Score is read through its static Instance, and those statics are why the class sits in the
 * shared game collection, whose tests xUnit does not run side by side. The later tests compare
 * waiting the count out with the ways past it: Skip, the headless runner and the bot.
 */
using Koril.Desktop;
using Koril.Game.Presentation;
using Koril.Game.Run;
using Koril.Game.Scenes;
using Koril.Platform;
using Koril.Platform.Input;
using Koril.Platform.UI;
using Koril.Tests.Harness;

namespace Koril.Tests.Game.Run;

/// <summary>The ready moment at the start of every run scene, as a newcomer meets it.</summary>
[Collection(GameCollection.Name)]
public sealed class RunReadyTests
{
    /// <summary>
    /// Builds the scene but ticks no frame, so the caller decides what happens before the first
    /// one, and must dispose the world. Equal seeds are what let two worlds be compared.
    /// </summary>
    private static World Scene(string scene, ulong seed = 3)
    {
        var world = new World(new WorldOptions { Seed = seed, Scenes = GameScenes.CreateRegistry() });
        world.BuildScene(scene);
        return world;
    }

    private static string Count(World world) => world.Find("Count")!.GetComponent<TextLabel>()!.Text;

    /// <summary>
    /// Press and release each get a frame of their own, so a second call with the same key arrives
    /// as a new press and not as one long hold.
    /// </summary>
    private static void Press(World world, Key key)
    {
        world.Input.KeyPressed(key);
        world.Tick(Worlds.Frame);
        world.Input.KeyReleased(key);
        world.Tick(Worlds.Frame);
    }

    [Theory]
    [InlineData("Endless")]
    [InlineData("Backup")]
    [InlineData("Gauntlet")]
    public void Nothing_moves_and_no_key_acts_while_the_count_runs_and_then_the_run_sets_off(string scene)
    {
        using var world = Scene(scene);
        world.Tick(Worlds.Frame);
        var player = PlayerController.Instance!;
        var start = player.Transform.Position;
        // The baseline is taken after the first frame, so a step run in that frame does not count
        // against the hold.
        var steps = world.Time.StepCount;
        Assert.True(RunReady.Instance!.holding);
        Assert.Equal("3", Count(world));
        Assert.NotNull(world.Find("Controls"));

        // Two seconds in: still holding, still in place, the swipe did nothing, no step ran.
        world.Input.QueueGesture(Gesture.SwipeLeft);
        world.RunFor(1.8f);
        Assert.True(RunReady.Instance.holding);
        Assert.Equal(start, player.Transform.Position);
        Assert.Equal(2, player.standingPos);
        Assert.Equal(steps, world.Time.StepCount);
        Assert.Equal("1", Count(world));

        // That makes about 2.4 seconds in all. The count still read 1 at 1.8, so the end of the
        // hold falls between these two checks.
        world.RunFor(0.6f);
        Assert.False(RunReady.Instance.holding);
        Assert.Equal(1f, world.Time.Scale);
        Assert.Equal("Go!", Count(world));
        Assert.Null(world.Find("Controls"));
        Assert.Equal(3, world.Audio.CountPlayed("CountBeat"));
        Assert.Equal(1, world.Audio.CountPlayed("CountGo"));

        // Another second covers both the run's own movement and the removal of the Ready object,
        // which may outlive the hold to show "Go!".
        world.RunFor(1f);
        Assert.True(player.Transform.Position.X > start.X + 20f);
        Assert.Null(world.Find("Ready"));
        Assert.Equal(0, world.ExceptionCount);
    }

    [Fact]
    public void A_pause_during_the_count_holds_it_and_resuming_keeps_the_run_still_until_the_count_ends()
    {
        using var world = Scene("Endless");
        world.RunFor(0.5f);
        var pause = world.FindComponent<PauseToggle>()!;

        Press(world, Key.Escape);
        Assert.True(pause.paused);
        // Five seconds would outlast the whole count, so a label that still reads 3 shows that the
        // count does not advance under a pause.
        world.RunFor(5f);
        Assert.True(RunReady.Instance!.holding);
        Assert.Equal("3", Count(world));

        Press(world, Key.Escape);
        Assert.False(pause.paused);
        // Closing the pause must not set the scale back to 1 here: the count still holds the run,
        // and the scale returns only when it ends.
        Assert.Equal(0f, world.Time.Scale);
        Assert.True(RunReady.Instance.holding);

        world.RunFor(2.5f);
        Assert.False(RunReady.Instance.holding);
        Assert.Equal(1f, world.Time.Scale);
    }

    [Fact]
    public void The_run_after_the_count_is_step_for_step_the_run_that_starts_at_once()
    {
        (long Steps, ulong Track, int Score) counted, skipped;
        // The first world is disposed before the second is built, because both are reached through
        // the same static instances. The results are therefore copied out into tuples.
        using (var world = Scene("Endless", seed: 11))
        {
            world.Tick(Worlds.Frame);
            var first = world.Time.StepCount;
            // The cap of 600 frames, ten seconds at 60 a second, makes a count that never ends
            // fail the test rather than hang it.
            for (var i = 0; i < 600 && RunReady.Instance!.holding; i++) world.Tick(Worlds.Frame);
            Assert.Equal(first, world.Time.StepCount);
            world.RunFor(6f);
            counted = (world.Time.StepCount, HeadlessRunner.Fingerprint(world), Score.Instance!.score);
        }

        using (var world = Scene("Endless", seed: 11))
        {
            // Skipped before any frame has run, so the first frame already steps the game.
            RunReady.Instance!.Skip();
            world.Run(1 + 360); // the first frame's step, then the same six seconds
            skipped = (world.Time.StepCount, HeadlessRunner.Fingerprint(world), Score.Instance!.score);
        }

        // Guards the comparison below: two runs that never moved would also be equal.
        Assert.True(counted.Score > 0, $"score {counted.Score}");
        Assert.Equal(skipped, counted);
    }

    [Fact]
    public void A_headless_run_plays_from_its_first_frame()
    {
        using var world = new World(new WorldOptions { Seed = 7, Scenes = GameScenes.CreateRegistry() });

        var summary = HeadlessRunner.Run(world, "Endless", 2f);

        // Two seconds at 60 steps a second give 120, so no step was lost to a count. The space
        // after the number keeps 1200 from matching.
        Assert.Contains("steps=120 ", summary);
        Assert.False(RunReady.Instance!.holding);
        Assert.Null(world.Find("Ready"));
    }

    [Fact]
    public void The_bot_needs_no_count()
    {
        using var world = Scene("Endless");
        GameScenes.AttachBot(world);
        // A few frames are far less than the count takes, so a released hold here can only come
        // from attaching the bot.
        world.Run(3);

        Assert.False(RunReady.Instance!.holding);
        Assert.Equal(1f, world.Time.Scale);
        Assert.Null(world.Find("Ready"));
    }
}
