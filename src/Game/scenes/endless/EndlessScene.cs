using Koril.Game.Scenes.Templates;
using Koril.Game.Track;
using Koril.Platform;

namespace Koril.Game.Scenes.Endless;

/// <summary>
/// The endless run: the track is chained on from pooled tiles ahead of the character and dressed every few tiles
/// with a pattern of platforms, obstacles and coins; now and then a wave of red minions is announced.
/// </summary>
public static class EndlessScene
{
    public const string Name = "Endless";

    public static class Pace
    {
        public const float ReductionRate = 0.5f;
        public const float CooldownFloor = 0.3f;
        public const int FirstPattern = 5;
        public const int TilesPerPattern = 3;
        public const int UniqueRate = 12;
        public const float WalkerMin = 6f;
        public const float WalkerMax = 14f;
    }

    public static void Build(World world)
    {
        var (run, kit) = GeneratedTrack.Build(world, Name, ModeIndices.Endless);

        var lists = kit.PatternLists;
        run.Generator.Add(new PandOGenerator
        {
            SpawnTile = GeneratedTrack.TilePool,
            CurrentTile = GeneratedTrack.StartTile(world),
            player = run.Character.Root.Transform,
            capRange = GeneratedTrack.CapRange,
            cooldownMaxT = Pace.CooldownFloor,
            reductionRateT = Pace.ReductionRate,
            delay = 0,
            time = Pace.FirstPattern,
            cooldown = Pace.TilesPerPattern,
            piecesPerfect = lists.piecesPerfect,
            piecesPerfectF = lists.piecesPerfectF,
            pieces = lists.pieces,
            piecesF = lists.piecesF,
            piecesHuge = lists.piecesHuge,
            piecesGround = lists.piecesGround,
            pieceUnique = lists.pieceUnique,
            pieceUniqueRate = Pace.UniqueRate,
            groundAddX = PatternPieces.GroundAdd.X,
            groundAddY = PatternPieces.GroundAdd.Y,
            groundAddZ = PatternPieces.GroundAdd.Z,
            walkerToggle = true,
            walkerText = GeneratedTrack.WaveLabel(run),
            walker = kit.WalkerTemplate,
            minW = Pace.WalkerMin,
            maxW = Pace.WalkerMax,
        });
    }
}
