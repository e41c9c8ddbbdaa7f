using Koril.Game.Track;
using Koril.Platform;

namespace Koril.Game.Scenes.Endless;

/// <summary>
/// The endless run: the track is chained on from pooled tiles ahead of the character and dressed every few tiles
/// with a pattern of platforms, obstacles and coins; now and then a wave of red minions is announced.
/// </summary>
public static class EndlessScene
{
    public const string Name = SceneNames.Endless;

    public static class Pace
    {
        public const int FirstPattern = 5;
        public const int TilesPerPattern = 3;
        public const int UniqueRate = 12;
    }

    public static void Build(World world)
    {
        var (run, kit) = GeneratedTrack.Build(world, Name, ModeIndices.Endless);
        GeneratedTrack.Generator(world, run, kit, new PandOGenerator
        {
            delay = 0,
            time = Pace.FirstPattern,
            cooldown = Pace.TilesPerPattern,
            pieceUnique = kit.PatternLists.pieceUnique,
            pieceUniqueRate = Pace.UniqueRate,
            walkerText = run.Hud.Wave,
        });
    }
}
