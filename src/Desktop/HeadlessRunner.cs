using System.Diagnostics;
using System.Globalization;
using Koril.Platform;

namespace Koril.Desktop;

/// <summary>Simulates a scene without a window as fast as the machine allows, 1/60 s of game time a frame.</summary>
public static class HeadlessRunner
{
    public const float FrameSeconds = 1f / 60f;

    /// <summary>Runs <paramref name="seconds"/> of game time and returns the one-line summary.</summary>
    public static string Run(World world, string scene, float seconds)
    {
        world.BuildScene(scene);
        var frames = (long)Math.Ceiling(seconds / FrameSeconds - 1e-6);
        var clock = Stopwatch.StartNew();
        for (long i = 0; i < frames; i++) world.Tick(FrameSeconds);
        clock.Stop();
        return Summary(world, scene, clock.Elapsed.TotalSeconds);
    }

    public static string Summary(World world, string scene, double wallSeconds) => string.Create(CultureInfo.InvariantCulture,
        $"scene={scene} simulated_s={world.Time.ElapsedPrecise:0.###} wall_s={wallSeconds:0.###} frames={world.Time.FrameCount} " +
        $"steps={world.Time.StepCount} objects={world.ObjectCount} peak_objects={world.PeakObjectCount} exceptions={world.ExceptionCount}");
}
