/*
 * Checks how a world changes scenes: at once with BuildScene, in the next frame run with
 * LoadScene, or in chunks over several frames with LoadSceneInBackground. WorldWithScenes
 * registers Menu, built in one go, and Run, built by an iterator that yields its progress. The
 * tests start in Menu, ask for another scene, run frames if the load needs them, then check the
 * objects found, the current scene's name or the time scale.
 */
using Koril.Platform;
using Koril.Platform.Scenes;
using Koril.Tests.Harness;

namespace Koril.Tests.Scenes;

public class SceneRegistryTests
{
    private static World WorldWithScenes()
    {
        var scenes = new SceneRegistry()
            .Add("Menu", w => w.Create("menu-root"))
            .Add("Run", BuildRun);
        return new World(new WorldOptions { Scenes = scenes });

        // Yields 0.25, 0.5, 0.75 and 1, one after each part is made. A background load can pause
        // at a yield and carry on in a later frame.
        static IEnumerable<float> BuildRun(World w)
        {
            for (var i = 0; i < 4; i++)
            {
                w.Create("run-part-" + i).Add(new HookRecorder());
                yield return (i + 1) / 4f;
            }
        }
    }

    [Fact]
    public void Loading_replaces_every_object_except_those_that_survive()
    {
        var world = WorldWithScenes();
        world.BuildScene("Menu");
        var keeper = world.Create("progress");
        world.Create("child-of-keeper", keeper);
        // Only the parent is marked, so its child must survive the load through it.
        world.SurviveSceneLoads(keeper);

        world.LoadScene("Run");
        world.Run(1);

        Assert.Equal("Run", world.CurrentScene);
        Assert.Null(world.Find("menu-root"));
        Assert.Same(keeper, world.Find("progress"));
        Assert.NotNull(world.Find("child-of-keeper"));
        Assert.NotNull(world.Find("run-part-3"));
    }

    [Fact]
    public void A_background_load_reports_progress_each_frame_and_keeps_the_old_scene_until_done()
    {
        var world = WorldWithScenes();
        world.BuildScene("Menu");
        world.LoadBudgetSeconds = 0; // a chunk a frame, so each chunk's progress shows

        var load = world.LoadSceneInBackground("Run");
        var seen = new List<float>();
        // The cap of 20 frames makes a load that never finishes fail at the IsDone check instead
        // of hanging the test.
        while (!load.IsDone && seen.Count < 20)
        {
            world.Run(1);
            seen.Add(load.Progress);
            if (!load.IsDone)
            {
                Assert.NotNull(world.Find("menu-root"));
                // Parts built so far must stay hidden from finds until the whole scene takes over.
                Assert.Null(world.Find("run-part-0"));
            }
        }

        Assert.True(load.IsDone);
        Assert.Equal(1f, seen[^1]);
        Assert.True(seen.Count >= 4);
        // Equal to its own sorted copy, so the progress never falls.
        Assert.Equal(seen.OrderBy(p => p), seen);
        Assert.Null(world.Find("menu-root"));
        var part = world.Find("run-part-2")!;
        // The swap creates the new objects but gives them no begin or frame yet; those wait for
        // the next frame.
        Assert.Equal(new[] { "create" }, part.GetComponent<HookRecorder>()!.Calls);
    }

    public enum Load { Build, AtEndOfFrame, InBackground }

    // A scene left while paused must not hand its stopped clock to the next one.
    [Theory]
    [InlineData(Load.Build)]
    [InlineData(Load.AtEndOfFrame)]
    [InlineData(Load.InBackground)]
    public void A_new_scene_starts_with_time_running_at_scale_1(Load how)
    {
        var world = WorldWithScenes();
        world.BuildScene("Menu");
        // The loads must still finish at scale 0, since two of the cases need frames to run before
        // the new scene is in.
        world.Time.Scale = 0f;

        switch (how)
        {
            case Load.Build:
                world.BuildScene("Run");
                break;
            case Load.AtEndOfFrame:
                world.LoadScene("Run");
                world.Run(1);
                break;
            case Load.InBackground:
                var load = world.LoadSceneInBackground("Run");
                for (var i = 0; i < 20 && !load.IsDone; i++) world.Run(1);
                Assert.True(load.IsDone);
                break;
        }

        Assert.Equal("Run", world.CurrentScene);
        Assert.Equal(1f, world.Time.Scale);
    }

    [Fact]
    public void Loading_an_unknown_scene_logs_and_keeps_the_current_one()
    {
        var world = WorldWithScenes();
        world.BuildScene("Menu");
        // An unknown name doesn't throw, neither here nor in the frame that follows; the log names
        // it and Menu stays.
        world.LoadScene("Nowhere");
        world.Run(1);
        Assert.Equal("Menu", world.CurrentScene);
        Assert.True(world.Log.Contains("Nowhere"));
    }
}
