using System.Numerics;
using Koril.Game.Scenes.Endless;
using Koril.Game.Scenes.Templates;
using Koril.Game.Track;
using Koril.Platform;
using Koril.Platform.Physics;
using Koril.Platform.Scenes;

namespace Koril.Game.Scenes.Modes;

/// <summary>
/// The gauntlet: no patterns that watch the player, only clocks. A chain of segments grows ahead with a row of
/// obstacles on each new segment, a travelling dropper ahead of the character lays further rows that come more
/// and more often, more droppers leave coin trails, crates, red minions and now and then the ogre brute at the edge,
/// and scenery chains along both sides.
/// </summary>
public static class GauntletScene
{
    public const string Name = "Gauntlet";

    public static class Pace
    {
        /// <summary>Segments are 80 long: a row every 1.9 s keeps the chain a little ahead of a run at 40.</summary>
        public const float SegmentInterval = 1.9f;

        public const int SegmentsLaidAtStart = 3;
        public const float DropperLead = 190f;
        public const float DropperSpeed = 40f;
        public const float DropperRowInterval = 3.4f;
        public const float DropperRowFloor = 2.4f;
        public const float DropperRowShrink = 0.004f;
        public const float CoinTrailEvery = 170f;
        public const float CrateEvery = 5.5f;
        public const float SceneryInterval = 1.4f;
        public const float OgreEvery = 21f;
        public const float MinionEvery = 6.5f;
        public const float OgreEdgeZ = 10f;

        /// <summary>The chains and droppers wait while their newest piece, or they, are this far ahead of the runner.</summary>
        public const float ChainLead = 400f;
    }

    public static void Build(World world) => BuildSteps.RunAll(BuildInChunks(world));

    /// <summary>The scene in chunks with its progress (0..1) between them, for a load in the background.</summary>
    public static IEnumerable<float> BuildInChunks(World world)
    {
        var built = new Built<RunKit>();
        foreach (var p in BuildSteps.Within(RunKit.BuildInChunks(world, Name, ModeIndices.Gauntlet, built), 0f, 0.55f)) yield return p;
        var run = built.Value!;
        GeneratedTrack.ArmClearer(run.Destroyer);
        GeneratedTrack.Gold(world, run);
        yield return 0.6f;
        var kit = TrackKit.Gauntlet(run.Sounds);
        var holder = run.Generator;
        yield return 0.75f;

        // The segment chain: a few segments laid at once, then one more with a row on it every interval.
        var segment = world.Clone(kit.Segment, new Vector3(GeneratedTrack.FirstTileX, 0f, 0f), Quaternion.Identity);
        for (var i = 1; i < Pace.SegmentsLaidAtStart; i++) segment = world.Clone(kit.Segment, segment.GetChild(0).Transform.Position, Quaternion.Identity);
        holder.Add(new ObtacleContGenerator
        {
            Spawnpoint = segment,
            cooldown = Pace.SegmentInterval,
            cooldownMax = Pace.SegmentInterval,
            piecesPerfect = kit.piecesPerfect,
            pieces = kit.pieces,
            player = run.Character.Root.Transform,
            maxLead = Pace.ChainLead,
        });

        // The travelling row dropper, a little ahead of the character and as fast.
        var dropper = world.Create("Row Dropper", holder, new Vector3(Pace.DropperLead, 0f, 0f));
        var lanes = GauntletPieces.LaneAnchors(dropper);
        dropper.Add(new ObstacleGenerator
        {
            spawnLocation1 = lanes[0],
            spawnLocation2 = lanes[1],
            spawnLocation3 = lanes[2],
            cooldown = Pace.DropperRowInterval,
            cooldownMax = Pace.DropperRowFloor,
            reductionRateC = Pace.DropperRowShrink,
            piecesPerfect = kit.piecesPerfect,
            pieces = kit.pieces,
            moveSpeed = Pace.DropperSpeed,
            moveSpeedMax = Pace.DropperSpeed,
            player = run.Character.Root.Transform,
            maxLead = Pace.ChainLead,
        });

        world.Create("Coin Dropper", holder, new Vector3(Pace.DropperLead + 35f, 0f, PieceSizes.LaneZ[2])).Add(new MovingGenerate
        {
            obj = kit.Drop,
            moveSpeed = Pace.DropperSpeed,
            moveSpeedMax = Pace.DropperSpeed,
            player = run.Character.Root.Transform,
            maxLead = Pace.ChainLead,
            onDistance = true,
            range = Pace.CoinTrailEvery,
            lastPosition = new Vector3(Pace.DropperLead + 35f, 0f, PieceSizes.LaneZ[2]),
        });
        world.Create("Crate Dropper", holder, new Vector3(Pace.DropperLead + 70f, 0f, PieceSizes.LaneZ[0])).Add(new MovingGenerate
        {
            obj = kit.DropHazard,
            moveSpeed = Pace.DropperSpeed,
            moveSpeedMax = Pace.DropperSpeed,
            player = run.Character.Root.Transform,
            maxLead = Pace.ChainLead,
            onCooldown = true,
            cooldown = Pace.CrateEvery,
        });

        yield return 0.8f;

        // Now and then a red minion in the middle lane: it wakes and walks at the runner, to be jumped or dashed.
        world.Create("Minion Dropper", holder, new Vector3(Pace.DropperLead + 95f, 0f, PieceSizes.LaneZ[1])).Add(new MovingGenerate
        {
            obj = MinionTemplate.Build(run.Sounds),
            moveSpeed = Pace.DropperSpeed,
            moveSpeedMax = Pace.DropperSpeed,
            player = run.Character.Root.Transform,
            maxLead = Pace.ChainLead,
            onCooldown = true,
            cooldown = Pace.MinionEvery,
        });

        yield return 0.85f;

        // The brute stands at the left edge now and then, smashing into the nearest lane and swiping at passers-by;
        // at the edge it never closes a lane the rows count on.
        world.Create("Ogre Dropper", holder, new Vector3(Pace.DropperLead + 120f, 0f, Pace.OgreEdgeZ)).Add(new MovingGenerate
        {
            obj = OgreTemplate.BuildBrute(run.Sounds),
            moveSpeed = Pace.DropperSpeed,
            moveSpeedMax = Pace.DropperSpeed,
            player = run.Character.Root.Transform,
            maxLead = Pace.ChainLead,
            onCooldown = true,
            cooldown = Pace.OgreEvery,
        });

        yield return 0.95f;

        foreach (var left in new[] { true, false })
        {
            var strip = ClearableStrip(left ? 0 : 1, left);
            var start = world.Create("Scenery Start " + (left ? "Left" : "Right"), null, TrackKit.SceneryStart(GeneratedTrack.FirstTileX - 30f, left));
            world.Create("Scenery " + (left ? "Left" : "Right"), holder).Add(new ContactPointGenerator
            {
                SpawnTile = strip,
                CurrentTile = start,
                cooldownT = Pace.SceneryInterval,
                cooldownMaxT = Pace.SceneryInterval,
                delayT = 0f,
                timeT = 0f,
                player = run.Character.Root.Transform,
                maxLead = Pace.ChainLead,
            });
        }
    }

    // Cloned rather than pooled here, so each strip carries what the track clearer needs to find and remove it.
    private static SceneObject ClearableStrip(int variant, bool left)
    {
        var strip = TrackKit.SceneryStrip(variant, left);
        var end = Art.TileArt.SceneryLength;
        strip.Add(new BoxCollider { Size = new Vector3(1f, 4f, 4f), Center = new Vector3(end - 0.5f, 2f, 0f), IsTrigger = true });
        strip.Add(new Manualdes { destroyOnDestroyer = true });
        return strip;
    }
}
