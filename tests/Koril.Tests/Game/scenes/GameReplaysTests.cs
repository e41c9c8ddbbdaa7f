/*
 * Records runs while they are played and checks that the game's verifier reaches the same result
 * from the recording alone. Recording is started before the scene is built, a bot or key presses
 * supply the input, and the finished replay goes through its text form before it is verified. Two
 * further tests cover what this rests on: equal seeds giving equal state hashes, and a headless
 * run reporting its death.
 */
using Koril.Desktop;
using Koril.Game;
using Koril.Game.Run;
using Koril.Game.Scenes;
using Koril.Platform;
using Koril.Platform.Input;
using Koril.Platform.Replays;
using Koril.Platform.UI;
using Koril.Tests.Harness;

namespace Koril.Tests.Game.Scenes;

/// <summary>The game's runs as replays: recorded as they are played, given back by the game's own verifier.</summary>
[Collection(GameCollection.Name)]
public sealed class GameReplaysTests
{
    private static World NewWorld(ulong seed) => new(new WorldOptions { Seed = seed, Scenes = GameScenes.CreateRegistry() });

    /// <summary>
    /// Writes the replay to text and reads it back, so the verifier sees only what survives the
    /// file format.
    /// </summary>
    private static Replay ThroughFile(Replay replay)
    {
        var text = new StringWriter();
        replay.Write(text);
        return Replay.Read(new StringReader(text.ToString()));
    }

    [Theory]
    [InlineData("Endless", 5UL)]
    [InlineData("Backup", 6UL)]
    public void A_bot_run_replays_without_the_bot_to_the_same_score_gold_and_state(string scene, ulong seed)
    {
        Replay recorded;
        using (var world = NewWorld(seed))
        {
            var recorder = GameReplays.Record(world);
            GameScenes.AttachBot(world, restartDelay: 0f);
            world.BuildScene(scene);
            world.RunFor(40f);
            recorded = recorder.Finish()!;
        }

        Assert.Contains(recorded.Events, e => e.Kind == ReplayEventKind.Gesture);
        Assert.Contains(recorded.Events, e => e.Kind == ReplayEventKind.Command && e.Text == RunReady.SkipCommand);
        // A run that scored nothing would match too easily to prove anything.
        Assert.DoesNotContain("score=0 ", recorded.Result);

        var verdict = GameReplays.Verify(ThroughFile(recorded));

        Assert.True(verdict.Matches, verdict.Describe());
        Assert.Equal(recorded.Result, verdict.ActualResult);
    }

    [Fact]
    public void A_run_reached_from_the_menu_through_the_loading_scene_replays_on_its_own()
    {
        var finished = new List<Replay>();
        using (var world = NewWorld(7))
        {
            GameReplays.Record(world, finished.Add);
            world.BuildScene(SceneNames.MainMenu);
            world.Run(2);
            var play = world.Objects.First(o => o.Name == "Play" && o.GetComponent<UiButton>() != null).GetComponent<UiButton>()!;
            world.Press(UiScenes.CenterOf(world, play));
            for (var i = 0; i < 900 && world.CurrentScene != SceneNames.Endless; i++) world.Tick(Worlds.Frame);
            Assert.Equal(SceneNames.Endless, world.CurrentScene);

            // The count plays out in real time, then a few moves by key, with uneven frames.
            for (var i = 0; i < 600; i++)
            {
                // Left and Up take turns in blocks of 90 frames. A key goes down at frame 40 of
                // its block and up at 45, so both calls name the same key; 600 frames give seven
                // presses.
                var key = i / 90 % 2 == 0 ? Key.Left : Key.Up;
                if (i % 90 == 40) world.Input.KeyPressed(key);
                if (i % 90 == 45) world.Input.KeyReleased(key);
                world.Tick(i % 5 == 0 ? 0.02f : Worlds.Frame);
            }

            // Leaving the run is what completes its recording here, since Finish is not called;
            // the replay arrives through the callback.
            world.LoadScene(SceneNames.MainMenu);
            world.Tick(Worlds.Frame);
        }

        var run = Assert.Single(finished, r => r.Scene == SceneNames.Endless);
        // The run began after the two menu frames, so the replay must work from a start in the
        // middle of a world's life.
        Assert.True(run.StartFrame > 2);
        Assert.Contains(run.Events, e => e.Kind == ReplayEventKind.KeyDown);

        var verdict = GameReplays.Verify(ThroughFile(run));

        Assert.True(verdict.Matches, verdict.Describe());
    }

    [Fact]
    public void Two_worlds_of_one_seed_agree_on_the_state_hash_every_second()
    {
        List<ulong> Hashes()
        {
            using var world = NewWorld(21);
            GameScenes.AttachBot(world, restartDelay: 0f);
            world.BuildScene("Gauntlet");
            var hashes = new List<ulong>();
            for (var s = 0; s < 20; s++)
            {
                world.RunFor(1f);
                hashes.Add(StateHash.Of(world));
            }

            return hashes;
        }

        var first = Hashes();

        Assert.Equal(first, Hashes());
        // The 20 hashes must also differ from one another, or a hash that ignored the state would
        // pass.
        Assert.Equal(first.Count, first.Distinct().Count());
    }

    [Fact]
    public void A_headless_run_sums_up_its_deaths_and_what_ended_it()
    {
        using var world = NewWorld(11);

        var summary = HeadlessRunner.Run(world, "Gauntlet", 120f, untilDeath: true);

        Assert.Contains(" deaths=1 ", summary);
        Assert.DoesNotContain("killed_by=- ", summary);
        // Ending before 119 of the 120 s allowed shows that the death stopped the run, not the
        // time limit.
        Assert.True(world.Time.ElapsedPrecise < 119, summary);
    }
}
