/*
 * Checks that switching the sounds to silent changes what is heard and nothing in the simulation.
 * Play runs a bot through a scene with a given seed and returns state hashes taken along the way,
 * which the theory compares between a heard and a silent run. The switch, GameSounds.Silent, is
 * static state shared by the whole process, so both users put it back to false in a finally block;
 * left on, it would hand silent clips to later tests.
 */
using Koril.Game.Scenes;
using Koril.Game.Sound;
using Koril.Platform;
using Koril.Platform.Replays;
using Koril.Tests.Harness;

namespace Koril.Tests.Game.Sound;

// A headless run and a replay check play with silent stand-ins for every clip; the run they play must be the one a
// window with sound plays, to the bit, or a replay recorded in a window would not verify.
[Collection(GameCollection.Name)]
public class SilentSoundsTests
{
    [Theory]
    [InlineData("Endless", 3UL)]
    [InlineData("Gauntlet", 5UL)]
    [InlineData("Sprint", 2UL)]
    public void A_run_plays_out_the_same_with_silent_clips(string scene, ulong seed)
    {
        var heard = Play(scene, seed, silent: false);
        var silent = Play(scene, seed, silent: true);

        Assert.Equal(heard.Hashes, silent.Hashes);
        // Equal hashes would prove nothing if the switch had no effect, so the music's sample
        // counts must differ more than a hundredfold.
        Assert.True(heard.MusicSamples > silent.MusicSamples * 100, "the silent run was given the real music");
    }

    [Fact]
    public void Silent_clips_keep_their_names_and_are_silent()
    {
        GameSounds.Silent = true;
        try
        {
            foreach (var name in GameSounds.Names)
            {
                var clip = GameSounds.Clip(name);
                Assert.Equal(name, clip.Name);
                Assert.Same(clip, GameSounds.Clip(name));
                Assert.All(clip.Samples.ToArray(), s => Assert.Equal(0f, s));
            }

            Assert.Equal("Music", Music.Run.Name);
            // The task is checked without being awaited: with the switch on it must come back
            // already completed.
            Assert.True(BuildSteps().IsCompleted, "a silent process still made its sounds");
        }
        finally
        {
            GameSounds.Silent = false;
        }
    }

    private static Task BuildSteps() => Koril.Game.Scenes.Templates.BuildSteps.SynthesiseSounds();

    private static (List<ulong> Hashes, int MusicSamples) Play(string scene, ulong seed, bool silent)
    {
        GameSounds.Silent = silent;
        try
        {
            using var world = new World(new WorldOptions { Seed = seed, Scenes = GameScenes.CreateRegistry() });
            GameScenes.AttachBot(world, restartDelay: 1f);
            world.BuildScene(scene);
            var hashes = new List<ulong>();
            // Twenty hashes, one after each 60 steps, so a mismatch also shows roughly when the
            // two runs parted.
            for (var second = 0; second < 20; second++)
            {
                world.Run(60);
                hashes.Add(StateHash.Of(world));
            }

            // The sample count is read before the finally block resets the switch, so it belongs
            // to the music of this run.
            return (hashes, Music.Run.SampleCount);
        }
        finally
        {
            GameSounds.Silent = false;
        }
    }
}
