using Koril.Game.Scenes.Endless;
using Koril.Game.Scenes.Templates;
using Koril.Game.Track;
using Koril.Platform;

namespace Koril.Game.Scenes.Modes;

/// <summary>
/// The second run: the same three lanes, but patterns come on a clock that speeds up as the run goes on, tiles rise
/// into place as the chain catches up, a raised block lifts only the pieces of its own lane, and the minion warning
/// is a banner that comes and goes.
/// </summary>
public static class BackupScene
{
    public const string Name = "Backup";

    public static class Pace
    {
        public const float PatternInterval = 2.2f;
        public const float PatternIntervalFloor = 1.1f;
        public const float IntervalShrink = 0.004f;
    }

    public static void Build(World world) => BuildSteps.RunAll(BuildInChunks(world));

    /// <summary>The scene in chunks with its progress (0..1) between them, for a load in the background.</summary>
    public static IEnumerable<float> BuildInChunks(World world)
    {
        var built = new Built<RunKit>();
        var track = new Built<TrackKit>();
        foreach (var p in BuildSteps.Within(GeneratedTrack.BuildInChunks(world, Name, ModeIndices.Backup, built, track), 0f, 0.95f)) yield return p;
        var (run, kit) = (built.Value!, track.Value!);
        var wave = run.Hud.Wave.Object;
        wave.SetActive(false);
        GeneratedTrack.Generator(world, run, kit, new PandBackup
        {
            cooldown = Pace.PatternInterval,
            cooldownMax = Pace.PatternIntervalFloor,
            reductionRateC = Pace.IntervalShrink,
            walkerText = wave,
        });
    }
}
