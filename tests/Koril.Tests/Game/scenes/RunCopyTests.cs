/*
 * Checks that a run can be copied out of a recording while it continues, and that a replay keeps
 * private text out yet still verifies. Each test records a world, finishes the recording before
 * the world is disposed, and then verifies the replay on its own. ThroughFile passes replays
 * through their written form first, so the proof rests on what the text holds.
 */
using Koril.Game;
using Koril.Game.Run;
using Koril.Game.Scenes;
using Koril.Platform;
using Koril.Platform.Replays;
using Koril.Tests.Harness;

namespace Koril.Tests.Game.Scenes;

/// <summary>The run so far as a replay of its own (what a score is handed in with), and what a replay leaves out.</summary>
[Collection(GameCollection.Name)]
public sealed class RunCopyTests
{
    /// <summary>
    /// Writes the replay and reads it back, so anything that exists only in the object in memory is
    /// lost before the check.
    /// </summary>
    private static Replay ThroughFile(Replay replay)
    {
        var text = new StringWriter();
        replay.Write(text);
        return Replay.Read(new StringReader(text.ToString()));
    }

    [Fact]
    public void The_run_cut_at_its_death_replays_to_the_score_of_the_death_while_the_recording_goes_on()
    {
        Replay? copy = null;
        int scoreAtDeath;
        Replay whole;
        using (var world = new World(new WorldOptions { Seed = 11, Scenes = GameScenes.CreateRegistry() }))
        {
            var recorder = GameReplays.Record(world);
            // A delay of a million seconds keeps the bot from restarting, so the death found by
            // the loop stays the end of this run.
            var bot = GameScenes.AttachBot(world, restartDelay: 1e6f);
            world.BuildScene("Gauntlet");
            world.Input.Command(RunReady.SkipCommand);

            // The bot plays a while, then stops, so the run ends however well it plays.
            for (var i = 0; i < 60 * 240 && world.FindComponent<PlayerController>() is not { isDead: true }; i++)
            {
                // After 1,200 frames, or 20 s, the bot stops steering. The loop allows 14,400
                // frames, four minutes, for the run to end.
                if (i == 60 * 20) bot.playing = false;
                world.Tick(Worlds.Frame);
            }

            Assert.True(world.FindComponent<PlayerController>()!.isDead);

            // The copy is handed over at the end of a frame, so one more tick must run before it
            // can be checked. The score is read after that same tick to match it.
            recorder.CopyAtFrameEnd(taken => copy = taken);
            world.Tick(Worlds.Frame);
            scoreAtDeath = world.FindComponent<Score>()!.score;
            Assert.NotNull(copy);
            Assert.NotNull(recorder.Current);
            // Goes on recording past the copy, which is what makes the whole replay longer.
            world.Run(90);
            whole = recorder.Finish()!;
        }

        Assert.True(whole.Frames > copy!.Frames);
        // The space after the number keeps a score of 12 from matching a result of 120.
        Assert.Contains($"score={scoreAtDeath} ", copy.Result);
        var verdict = GameReplays.Verify(ThroughFile(copy));
        Assert.True(verdict.Matches, verdict.Describe());
        Assert.True(GameReplays.Verify(ThroughFile(whole)).Matches);
    }

    [Fact]
    public void A_replay_leaves_out_typed_text_and_where_and_as_whom_the_progress_is_kept()
    {
        Replay replay;
        using (var world = new World(new WorldOptions { Seed = 4, Scenes = GameScenes.CreateRegistry() }))
        {
            // The values are stored before recording starts and share one prefix, so a single
            // search of the written text finds a leak of any of them.
            foreach (var key in new[] { SettingKeys.OnlineServer, SettingKeys.OnlineName, SettingKeys.CloudFolder, SettingKeys.CloudDevice })
            {
                world.Prefs.SetString(key, "private-" + key);
            }

            // An ordinary setting beside the private ones: it must survive, which shows that the
            // replay does not simply drop all preferences.
            world.Prefs.SetInt(SettingKeys.Music, SettingKeys.Off);
            var recorder = GameReplays.Record(world);
            world.BuildScene(SceneNames.Endless);
            world.Run(5);
            world.Input.TypeText("my password");
            world.Run(5);
            replay = recorder.Finish()!;
        }

        var text = new StringWriter();
        replay.Write(text);
        Assert.DoesNotContain("private-", text.ToString(), StringComparison.Ordinal);
        Assert.DoesNotContain("password", text.ToString(), StringComparison.Ordinal);
        Assert.Contains(replay.Prefs, p => p.Key == SettingKeys.Music);
        // What was left out must not be needed to play the run again.
        Assert.True(GameReplays.Verify(ThroughFile(replay)).Matches);
    }
}
