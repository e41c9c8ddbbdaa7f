using System.Diagnostics;
using Koril.Game.Scenes;
using Koril.Game.Scenes.Endless;
using Koril.Platform;

namespace Koril.Bench;

/// <summary>
/// The Endless run played headless by the bot for a fixed seed, 1/60 s of game time a frame: how much faster than
/// real time it runs, what a frame without clones allocates, how many objects live at the peak, and whether
/// managed memory after 30 simulated minutes has grown beyond what it was after 10.
/// </summary>
public static class SimBench
{
    private const float Frame = 1f / 60f;

    public static List<(string Name, double Value, string Unit)> Run(int minutes = 30)
    {
        var world = new World(new WorldOptions { Seed = 20261223, Scenes = GameScenes.CreateRegistry() });
        GameScenes.AttachBot(world, restartDelay: 2f);
        world.BuildScene(EndlessScene.Name);

        var frames = minutes * 60 * 60;
        long steadyBytes = 0;
        long steadyFrames = 0;
        var memoryAt10 = 0L;
        var clock = Stopwatch.StartNew();
        for (var i = 1; i <= frames; i++)
        {
            var clones = world.CloneCount;
            var scene = world.CurrentScene;
            var before = GC.GetAllocatedBytesForCurrentThread();
            world.Tick(Frame);
            var after = GC.GetAllocatedBytesForCurrentThread();
            if (world.CloneCount == clones && ReferenceEquals(scene, world.CurrentScene) && i > 600)
            {
                steadyBytes += after - before;
                steadyFrames++;
            }

            if (i == 10 * 60 * 60) memoryAt10 = Settled();
        }

        clock.Stop();
        var memoryAtEnd = Settled();
        var simulated = world.Time.ElapsedPrecise;
        return new List<(string, double, string)>
        {
            ("sim_speed", Math.Round(simulated / clock.Elapsed.TotalSeconds, 1), "x real time"),
            ("sim_steady_frame_alloc", Math.Round((double)steadyBytes / Math.Max(1, steadyFrames), 2), "B/frame"),
            ("sim_steady_frames", steadyFrames, "frames"),
            ("sim_peak_objects", world.PeakObjectCount, "objects"),
            ("sim_memory_10min", Math.Round(memoryAt10 / 1048576.0, 2), "MiB"),
            ($"sim_memory_{minutes}min", Math.Round(memoryAtEnd / 1048576.0, 2), "MiB"),
            ("sim_memory_growth", Math.Round(memoryAt10 > 0 ? (double)memoryAtEnd / memoryAt10 : 0, 3), "ratio"),
            ("sim_exceptions", world.ExceptionCount, "count"),
        };
    }

    private static long Settled()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(forceFullCollection: true);
    }
}
