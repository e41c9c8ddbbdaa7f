/*
 * Drives background scene loading frame by frame and checks what a caller sees on the load handle,
 * in the world and in its log. WorldWith gives a world that already shows the Menu scene and has a
 * Run scene built in chunks; a test sets the frame budget, requests a load and calls Tick until
 * the handle is done or failed. Builders are lazy iterators: the code up to a yield is one chunk,
 * run inside a Tick, and the yielded number is a progress estimate. The budget is set before the
 * first Tick, because the tests count chunks from there.
 */
using System.Numerics;
using Koril.Platform;
using Koril.Platform.Physics;
using Koril.Platform.Scenes;
using Koril.Tests.Harness;

namespace Koril.Tests.Scenes;

public class BackgroundLoadTests
{
    // A clock only the builder moves: each chunk "takes" its given milliseconds, so budgets are exact.
    private sealed class FakeClock
    {
        public double Seconds;
    }

    private static (World World, FakeClock Clock) WorldWith(Func<World, FakeClock, IEnumerable<float>> build)
    {
        var clock = new FakeClock();
        var scenes = new SceneRegistry()
            .Add("Menu", w => w.Create("menu-root"))
            .Add("Run", w => build(w, clock));
        // The builder and the world read the same clock, so only time the builder adds counts
        // against the budget, however slow the machine is.
        var world = new World(new WorldOptions { Scenes = scenes, LoadClock = () => clock.Seconds });
        // Gives the world a current scene, which a failed or unfinished load has to leave in
        // place.
        world.BuildScene("Menu");
        return (world, clock);
    }

    /// <summary>
    /// Runs lazily: part i is created when the loader asks for chunk i, not when this method is
    /// called.
    /// </summary>
    private static IEnumerable<float> Chunks(World world, FakeClock clock, int count, double chunkMs, Func<int, float>? progress = null)
    {
        for (var i = 0; i < count; i++)
        {
            world.Create("part-" + i);
            // The clock moves before the yield, so the chunk's cost is already on it when control
            // returns to the loader.
            clock.Seconds += chunkMs / 1000.0;
            // The fallback applies only when no progress function is given; a NaN from the
            // function is not null and is passed on. With a count of 4 the fallback yields 0.25,
            // 0.5, 0.75 and 1.
            yield return progress?.Invoke(i) ?? (i + 1f) / count;
        }
    }

    [Theory]
    [InlineData(3.0, 8.0, 3)]  // 3, 6 are under the budget, the third chunk crosses it
    [InlineData(2.0, 8.0, 4)]
    [InlineData(20.0, 8.0, 1)] // one chunk over the budget still runs: a load never stalls
    [InlineData(1.0, 0.0, 1)]  // no budget: a chunk a frame
    public void A_frame_runs_chunks_until_the_budget_is_used_and_at_least_one(double chunkMs, double budgetMs, int expected)
    {
        // Forty chunks cannot run out here: the largest case uses four a frame, eight in two
        // frames.
        var (world, _) = WorldWith((w, c) => Chunks(w, c, 40, chunkMs));
        world.LoadBudgetSeconds = budgetMs / 1000.0;
        var load = world.LoadSceneInBackground("Run");

        // Chunks of 3 ms against 8 ms stop at 9 ms, after three. Chunks of 2 ms stop at 8 ms,
        // after four, so a budget that is just reached counts as used.
        world.Tick(1f / 60f);
        Assert.Equal(expected, load.Chunks);
        // The budget starts afresh each frame: the overrun of the first frame is not charged to
        // the second, which runs the same number again.
        world.Tick(1f / 60f);
        Assert.Equal(2 * expected, load.Chunks);
        Assert.Equal(chunkMs / 1000.0, load.LongestChunkSeconds, 9);
    }

    [Fact]
    public void Progress_never_goes_back_and_reaches_1_only_when_the_scene_is_in()
    {
        // A builder whose own estimate wobbles, overshoots and reports nonsense on the way.
        float[] reported = [0.3f, 0.1f, 0.5f, float.NaN, 0.4f, 2f, 0.9f, -1f];
        var (world, _) = WorldWith((w, c) => Chunks(w, c, reported.Length, 1.0, i => reported[i]));
        // With no budget one chunk runs per frame, so each reported value gets its own reading of
        // Progress.
        world.LoadBudgetSeconds = 0;
        var load = world.LoadSceneInBackground("Run");

        var seen = new List<float>();
        // The limit of 20 frames ends the loop if the load never finishes; the eight chunks need
        // fewer.
        for (var i = 0; i < 20 && !load.IsDone; i++)
        {
            world.Tick(1f / 60f);
            seen.Add(load.Progress);
            // The sixth chunk reports 2, which must not show as a full bar while chunks are still
            // to come.
            if (!load.IsDone) Assert.True(load.Progress < 1f, "a full bar before the scene is there");
        }

        Assert.True(load.IsDone);
        Assert.Equal(1f, seen[^1]);
        // Sorting leaves the list unchanged only if no value is lower than the one before it, so
        // the drop from 0.3 to 0.1 and the -1 must not show.
        Assert.Equal(seen.OrderBy(p => p), seen);
        Assert.Equal("Run", world.CurrentScene);
        Assert.NotNull(world.Find("part-7"));
    }

    [Fact]
    public void An_unknown_scene_fails_cleanly_and_keeps_the_current_one()
    {
        var (world, _) = WorldWith((w, c) => Chunks(w, c, 2, 1.0));

        var first = world.LoadSceneInBackground("Nowhere");
        // Asked for twice so that the log check below can show that both failures share a single
        // line.
        var second = world.LoadSceneInBackground("Nowhere");
        for (var i = 0; i < 5; i++) world.Tick(1f / 60f);

        Assert.True(first.Failed);
        Assert.True(second.Failed);
        Assert.False(first.IsDone);
        Assert.Equal("Menu", world.CurrentScene);
        Assert.NotNull(world.Find("menu-root"));
        Assert.Single(world.Log.Lines, l => l.Contains("Nowhere", StringComparison.Ordinal));
        Assert.Equal(0, world.ExceptionCount);
    }

    [Fact]
    public void A_builder_that_throws_fails_the_load_and_leaves_nothing_of_it_behind()
    {
        static IEnumerable<float> Broken(World w)
        {
            w.Create("half-built");
            yield return 0.5f;
            throw new InvalidOperationException("no tiles");
        }

        var world = new World(new WorldOptions { Scenes = new SceneRegistry().Add("Menu", w => w.Create("menu-root")).Add("Broken", Broken) });
        world.BuildScene("Menu");
        // One chunk a frame puts the creation of half-built and the exception in different frames,
        // so there is staged work to discard when the load fails.
        world.LoadBudgetSeconds = 0;
        var load = world.LoadSceneInBackground("Broken");
        for (var i = 0; i < 5; i++) world.Tick(1f / 60f);

        Assert.True(load.Failed);
        Assert.Equal("Menu", world.CurrentScene);
        Assert.NotNull(world.Find("menu-root"));
        Assert.Null(world.Find("half-built"));
        Assert.Contains(world.Log.Lines, l => l.Contains("no tiles", StringComparison.Ordinal));
    }

    [Fact]
    public void A_newer_load_replaces_one_under_way()
    {
        var (world, _) = WorldWith((w, c) => Chunks(w, c, 3, 1.0));
        world.LoadBudgetSeconds = 0;
        world.Scenes.Add("Other", w => w.Create("other-root"));

        world.LoadSceneInBackground("Run");
        // One of the three chunks has run, so part-0 exists in the staged scene when the next
        // request arrives.
        world.Tick(1f / 60f);
        var later = world.LoadSceneInBackground("Other");
        for (var i = 0; i < 10 && !later.IsDone; i++) world.Tick(1f / 60f);

        Assert.True(later.IsDone);
        Assert.Equal("Other", world.CurrentScene);
        Assert.Null(world.Find("part-0"));
    }
    // A builder that does what builders do (bodies, clones, clones under staged parents, pool-style hiding and
    // showing, children added late) over several frames: none of it may run, fall or be found before the swap.
    [Fact]
    public void Nothing_staged_is_simulated_found_or_hooked_before_the_swap()
    {
        // The builder fills this list itself, so the test can inspect staged recorders that the
        // world's own lookups must not return.
        var recorders = new List<HookRecorder>();
        var (world, _) = WorldWith((w, _) => Build(w, recorders));
        world.LoadBudgetSeconds = 0;
        var load = world.LoadSceneInBackground("Run");

        // The builder yields three times, so by the fourth tick all its objects are made, and the
        // load must still not be done.
        for (var i = 0; i < 4; i++)
        {
            world.Tick(1f / 60f);
            Assert.False(load.IsDone);
            Assert.Equal(["menu-root"], world.Objects.Select(o => o.Name));
            Assert.Null(world.Find("held"));
            Assert.Null(world.FindComponent<HookRecorder>());
            Assert.Equal(0, world.Physics.BodyCount);
            // The list holds one, two and then four recorders as the chunks run; not even the
            // create hook may have reached them.
            Assert.All(recorders, r => Assert.Empty(r.Calls));
            Assert.All(recorders, r => Assert.Equal(5f, r.Transform.Position.Y, 3));
        }

        for (var i = 0; i < 10 && !load.IsDone; i++) world.Tick(1f / 60f);
        Assert.True(load.IsDone);
        Assert.All(recorders, r => Assert.Equal(["create"], r.Calls));

        world.Run(10);
        // One body each for held, copy, under and late; a body lost or doubled by staging would
        // change the count.
        Assert.Equal(4, world.Physics.BodyCount);
        Assert.All(recorders, r => Assert.Contains("step", r.Calls));
        // Only held, copy and late are roots; under hangs below copy and is left out of the height
        // check.
        Assert.All(recorders.Where(r => r.Object.Parent == null), r => Assert.True(r.Transform.Position.Y < 4.9f, $"{r.Object.Name} at {r.Transform.Position.Y}"));
        Assert.Equal(0, world.ExceptionCount);

        static IEnumerable<float> Build(World w, List<HookRecorder> recorders)
        {
            var held = w.Create("held", null, new Vector3(0f, 5f, 0f));
            recorders.Add(held.Add(new HookRecorder()));
            held.Add(new BoxCollider());
            held.Add(new Body());
            yield return 0.3f;

            var copy = w.Clone(held, new Vector3(6f, 5f, 0f), Quaternion.Identity);
            recorders.Add(copy.GetComponent<HookRecorder>()!);
            // Hiding and showing a staged clone must not wake it: its recorder still has to be
            // empty after this chunk.
            copy.SetActive(false);
            copy.SetActive(true);
            yield return 0.5f;

            var under = w.Clone(held, new Vector3(6f, 5f, 6f), Quaternion.Identity, copy.Transform);
            recorders.Add(under.GetComponent<HookRecorder>()!);
            var late = w.Create("late", null, new Vector3(12f, 5f, 0f));
            late.Add(new BoxCollider());
            recorders.Add(late.Add(new HookRecorder()));
            late.Add(new Body());
            yield return 0.8f;
        }
    }
}
