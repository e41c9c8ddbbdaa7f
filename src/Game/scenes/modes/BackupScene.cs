using Koril.Game.Scenes.Endless;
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

    public static void Build(World world)
    {
        var (run, kit) = GeneratedTrack.Build(world, Name, ModeIndices.Backup);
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
