using System.Diagnostics;
using System.Globalization;
using Koril.Game.Run;
using Koril.Game.Scenes;
using Koril.Platform;
using Koril.Platform.Replays;

namespace Koril.Desktop;

/// <summary>Simulates a scene without a window as fast as the machine allows, 1/60 s of game time a frame.</summary>
public static class HeadlessRunner
{
    public const float FrameSeconds = 1f / 60f;

    /// <summary>Runs <paramref name="seconds"/> of game time and returns the one-line summary.</summary>
    /// <remarks>With <paramref name="untilDeath"/> the run stops early, at the end of the frame its character died in;
    /// <paramref name="timings"/> (<c>--timings</c>) is told the build's steps and the frames.</remarks>
    public static string Run(World world, string scene, float seconds, bool untilDeath = false, StartupTimings? timings = null)
    {
        timings?.BuildStarting();
        world.BuildScene(scene, timings == null ? null : timings.BuildStep);
        // Nobody watches a headless run: it plays from its first frame, without the ready moment's count. Said as
        // input, so the run's replay carries it.
        world.Input.Command(RunReady.SkipCommand);
        var frames = (long)Math.Ceiling(seconds / FrameSeconds - 1e-6);
        timings?.LoopStarting();
        var clock = Stopwatch.StartNew();
        long done = 0;
        while (done < frames)
        {
            world.Tick(FrameSeconds);
            done++;
            timings?.FrameDone(done);
            if (untilDeath && Dead(world)) break;
        }

        clock.Stop();
        timings?.LoopDone(done);
        return Summary(world, scene, clock.Elapsed.TotalSeconds);
    }

    /// <summary>
    /// Plays <paramref name="replay"/> headless in a world of its own and returns the verdict line, with a note when the
    /// game that recorded it is another version than this one.
    /// </summary>
    public static (bool Matches, string Line) Play(Replay replay, Koril.Platform.Diagnostics.Log log)
    {
        using var world = ReplayPlayer.CreateWorld(replay, GameScenes.CreateRegistry(), log);
        GameReplays.SetUp(world);
        var player = new ReplayPlayer(replay, world, GameReplays.Describe);
        var clock = Stopwatch.StartNew();
        while (player.Step())
        {
        }

        var verdict = player.Finish();
        clock.Stop();
        var line = verdict.Describe() + string.Create(CultureInfo.InvariantCulture, $" wall_s={clock.Elapsed.TotalSeconds:0.###}");
        if (replay.GameVersion != GameReplays.Version) line += $" (recorded by version {replay.GameVersion}, played by {GameReplays.Version})";
        return (verdict.Matches, line + FloatsNote(replay.Floats, FloatPaths.Current, verdict.Matches));
    }

    /// <summary>
    /// Why a replay that parted from its recording may be honest: it was recorded with multiply-adds rounded otherwise
    /// than <paramref name="here"/>, and how to play it as it was. Empty when it matched or the paths agree.
    /// </summary>
    public static string FloatsNote(FloatPath recorded, FloatPath here, bool matches) => matches || recorded == here ? ""
        : recorded == FloatPath.Unfused
            ? $" (it was recorded on a CPU without FMA, whose physics rounds otherwise than this machine's: replay it with {FloatPaths.UnfusedVariable}={FloatPaths.UnfusedValue} in the environment)"
            : $" (it was recorded on a CPU with FMA, whose physics rounds otherwise than this machine's, which lacks it or has it turned off: it replays only where AVX2 and FMA are on, without {FloatPaths.UnfusedVariable}={FloatPaths.UnfusedValue})";

    /// <summary>True once the run's character has died.</summary>
    public static bool Dead(World world) =>
        world.FindComponent<PlayerController>() is { isDead: true } || world.FindComponent<playerSystem>() is { isDead: true };

    /// <summary>
    /// One line of key=value pairs. Everything but <c>wall_s</c> is the same for the same scene, seed and length,
    /// so two runs can be compared: <c>score</c>, <c>gold</c> and <c>deaths</c> are the run's ("none" in a scene
    /// without them), <c>killed_by</c> what ended it (<c>-</c> while alive), <c>track</c> a fingerprint of the
    /// world's places at the end (see <see cref="Fingerprint"/>) and <c>hash</c> the exact state hash
    /// (<see cref="StateHash"/>). It always ends with <c>exceptions=N</c>, which scripts look for.
    /// </summary>
    public static string Summary(World world, string scene, double wallSeconds)
    {
        var killer = world.FindComponent<PlayerController>()?.killedBy ?? world.FindComponent<playerSystem>()?.killedBy ?? "";
        killer = killer.Length == 0 ? "-" : killer.Replace(' ', '_').Replace('=', '_');
        return string.Create(CultureInfo.InvariantCulture,
            $"scene={scene} simulated_s={world.Time.ElapsedPrecise:0.###} wall_s={wallSeconds:0.###} frames={world.Time.FrameCount} " +
            $"steps={world.Time.StepCount} {GameReplays.Describe(world)} killed_by={killer} track={Fingerprint(world):x16} hash={StateHash.Of(world):x16} " +
            $"objects={world.ObjectCount} peak_objects={world.PeakObjectCount} exceptions={world.ExceptionCount}");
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
