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
        public const float ReductionRate = 0.5f;
        public const float CooldownFloor = 0.3f;
        public const float PatternInterval = 2.2f;
        public const float PatternIntervalFloor = 1.1f;
        public const float IntervalShrink = 0.004f;
        public const float WalkerMin = 6f;
        public const float WalkerMax = 14f;
    }

    public static void Build(World world)
    {
        var (run, kit) = GeneratedTrack.Build(world, Name, ModeIndices.Backup);

        var wave = run.Hud.Wave.Object;
        wave.SetActive(false);
        var lists = kit.PatternLists;
        run.Generator.Add(new PandBackup
        {
            SpawnTile = GeneratedTrack.TilePool,
            CurrentTile = GeneratedTrack.StartTile(world),
            player = run.Character.Root.Transform,
            capRange = GeneratedTrack.CapRange,
            cooldownMaxT = Pace.CooldownFloor,
            reductionRateT = Pace.ReductionRate,
            cooldown = Pace.PatternInterval,
            cooldownMax = Pace.PatternIntervalFloor,
            reductionRateC = Pace.IntervalShrink,
            piecesPerfect = lists.piecesPerfect,
            piecesPerfectF = lists.piecesPerfectF,
            pieces = lists.pieces,
            piecesF = lists.piecesF,
            piecesHuge = lists.piecesHuge,
            piecesGround = lists.piecesGround,
            groundAddX = PatternPieces.GroundAdd.X,
            groundAddY = PatternPieces.GroundAdd.Y,
            groundAddZ = PatternPieces.GroundAdd.Z,
            walkerToggle = true,
            walkerText = wave,
            walker = kit.WalkerTemplate,
            minW = Pace.WalkerMin,
            maxW = Pace.WalkerMax,
        });
    }
}
