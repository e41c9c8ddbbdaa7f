using System.Diagnostics;
using Koril.Game.Scenes.Demo;
using Koril.Platform;

namespace Koril.Bench;

/// <summary>
/// The demo scene at benchmark size (600 tiles, 30 runners, 50 trigger gates) run headless through whole engine
/// frames of one physics step each: what a frame of the engine costs with everything a scene brings.
/// </summary>
public static class DemoSceneBench
{
    private const float Step = 0.02f;

    public static List<(string Name, double Value, string Unit)> Run(int frames = 10_000)
    {
        var best = (Micros: double.MaxValue, Bytes: double.MaxValue);
        for (var round = 0; round < 3; round++)
        {
            var r = RunOnce(frames);
            best = (Math.Min(best.Micros, r.Micros), Math.Min(best.Bytes, r.Bytes));
        }

        return new List<(string, double, string)>
        {
            ("demo_scene_frame", Math.Round(best.Micros, 2), "us/frame"),
            ("demo_scene_alloc", Math.Round(best.Bytes, 2), "B/frame"),
        };
    }

    private static (double Micros, double Bytes) RunOnce(int frames)
    {
        var world = new World(new WorldOptions { Seed = 7 });
        world.Time.FixedDelta = Step;
        DemoScene.Build(world, DemoScene.Benchmark);
        for (var i = 0; i < 300; i++) world.Tick(Step);

        GC.Collect();
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++) world.Tick(Step);
        clock.Stop();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - bytes;
        if (world.ExceptionCount > 0) throw new InvalidOperationException("the demo scene threw during the benchmark");
        return (clock.Elapsed.TotalMilliseconds * 1000.0 / frames, (double)allocated / frames);
    }
}
