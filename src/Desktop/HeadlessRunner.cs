using System.Diagnostics;
using System.Globalization;
using Koril.Game.Run;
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
        // Nobody watches a headless run: it plays from its first frame, without the ready moment's count.
        RunReady.Instance?.Skip();
        var frames = (long)Math.Ceiling(seconds / FrameSeconds - 1e-6);
        var clock = Stopwatch.StartNew();
        for (long i = 0; i < frames; i++) world.Tick(FrameSeconds);
        clock.Stop();
        return Summary(world, scene, clock.Elapsed.TotalSeconds);
    }

    /// <summary>
    /// One line of key=value pairs. Everything but <c>wall_s</c> is the same for the same scene, seed and length,
    /// so two runs can be compared: <c>score</c> is the run's score ("none" in a scene without one), and
    /// <c>track</c> a fingerprint of the world at the end (see <see cref="Fingerprint"/>). It always ends with
    /// <c>exceptions=N</c>, which scripts look for.
    /// </summary>
    public static string Summary(World world, string scene, double wallSeconds)
    {
        var score = world.FindComponent<Score>() is { } s ? s.score.ToString(CultureInfo.InvariantCulture) : "none";
        return string.Create(CultureInfo.InvariantCulture,
            $"scene={scene} simulated_s={world.Time.ElapsedPrecise:0.###} wall_s={wallSeconds:0.###} frames={world.Time.FrameCount} " +
            $"steps={world.Time.StepCount} score={score} track={Fingerprint(world):x16} objects={world.ObjectCount} peak_objects={world.PeakObjectCount} exceptions={world.ExceptionCount}");
    }

    /// <summary>
    /// A hash of every active object's name and place (to the millimetre), in the world's order: the laid track,
    /// its pieces and coins, the enemies and the character. One tile placed differently changes it.
    /// </summary>
    public static ulong Fingerprint(World world)
    {
        var hash = 14695981039346656037UL;
        void Mix(long value)
        {
            for (var b = 0; b < 8; b++)
            {
                hash ^= (byte)(value >> (8 * b));
                hash *= 1099511628211UL;
            }
        }

        foreach (var o in world.Objects)
        {
            if (!o.ActiveInHierarchy) continue;
            foreach (var c in o.Name) Mix(c);
            var p = o.Transform.Position;
            Mix((long)MathF.Round(p.X * 1000f));
            Mix((long)MathF.Round(p.Y * 1000f));
            Mix((long)MathF.Round(p.Z * 1000f));
        }

        return hash;
    }
}
