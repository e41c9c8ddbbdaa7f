using System.Numerics;
using Koril.Game.Presentation;
using Koril.Game.Art;
using Koril.Game.Track;
using Koril.Platform.Physics;
using Koril.Platform.Rendering;
using Koril.Platform.Scenes;

namespace Koril.Game.Scenes.Templates;

/// <summary>
/// The templates of the clock-driven track builders. Rows: <see cref="piecesPerfect"/> and <see cref="pieces"/>,
/// the same pieces as the pattern lists, origin at the lane anchor. <see cref="Segment"/> is the first segment of
/// the segment chain: a floor <see cref="SegmentLength"/> long whose child 0 "Next" marks the next segment's start and
/// holds the three lane anchors across the segment's middle. <see cref="Floor"/> is the link of a floor chain (child 1
/// "Next" at its end). <see cref="Drop"/> and <see cref="DropHazard"/> are what a travelling dropper leaves behind.
/// Everything here is cloned, never pooled, so each carries a <see cref="Manualdes"/> for the track clearer.
/// </summary>
public sealed class GauntletPieces
{
    public SceneObject[] piecesPerfect = [];
    public SceneObject[] pieces = [];

    /// <summary>Four tiles: at a row every 2 seconds the chain keeps ahead of a run at 40 units a second.</summary>
    public const int SegmentTiles = 4;
    public const int FloorTiles = 2;

    public static float SegmentLength => SegmentTiles * PieceSizes.Tile.X;

    public static float FloorLength => FloorTiles * PieceSizes.Tile.X;

    private GauntletPieces(SceneObject segment, SceneObject floor, SceneObject drop, SceneObject dropHazard)
    {
        Segment = segment;
        Floor = floor;
        Drop = drop;
        DropHazard = dropHazard;
    }

    /// <summary>The segment chain's first segment (a template: clone it into the scene and configure the clone).</summary>
    public SceneObject Segment { get; }

    /// <summary>The floor chain's link.</summary>
    public SceneObject Floor { get; }

    /// <summary>A short trail of coins.</summary>
    public SceneObject Drop { get; }

    /// <summary>A crate.</summary>
    public SceneObject DropHazard { get; }

    /// <summary>The longest row interval at which a segment chain still outruns a runner at <paramref name="speed"/>.</summary>
    public static float LongestRowInterval(float speed) => SegmentLength / speed;

    public static GauntletPieces Build(Smanager? smanager)
    {
        var patterns = PatternPieces.Build(smanager);
        var kit = new GauntletPieces(BuildSegment(), BuildFloor(), patterns.pieces[^1], TrackPieces.Crate())
        {
            // A gauntlet has no ground pieces (its minions and brute come by droppers); its perfect rows are the plain pattern ones.
            piecesPerfect = patterns.piecesPerfect,
            pieces = patterns.pieces,
        };
        return kit;
    }

    /// <summary>Three lane anchors as children of <paramref name="generator"/> (a travelling row dropper), lanes 1 to 3.</summary>
    public static Transform[] LaneAnchors(SceneObject generator)
    {
        var anchors = new Transform[PieceSizes.LaneZ.Length];
        for (var i = 0; i < anchors.Length; i++) anchors[i] = generator.CreateChild("Lane " + (i + 1), new Vector3(0f, 0f, PieceSizes.LaneZ[i])).Transform;
        return anchors;
    }

    private static SceneObject BuildSegment()
    {
        var length = SegmentLength;
        var root = FloorRoot("Segment", SegmentTiles);
        var next = root.CreateChild(TrackKit.NextName, new Vector3(length, 0f, 0f));
        for (var i = 0; i < PieceSizes.LaneZ.Length; i++) next.CreateChild("Lane " + (i + 1), new Vector3(-length * 0.5f, 0f, PieceSizes.LaneZ[i]));
        AddGround(root, SegmentTiles);
        return root;
    }

    private static SceneObject BuildFloor()
    {
        var length = FloorLength;
        var root = FloorRoot("Floor", FloorTiles);
        var lanes = root.CreateChild(TrackKit.LanesName, new Vector3(length * 0.5f, 0f, 0f));
        for (var i = 0; i < PieceSizes.LaneZ.Length; i++) lanes.CreateChild("Lane " + (i + 1), new Vector3(0f, 0f, PieceSizes.LaneZ[i]));
        root.CreateChild(TrackKit.NextName, new Vector3(length, 0f, 0f));
        AddGround(root, FloorTiles);
        return root;
    }

    private static SceneObject FloorRoot(string name, int tiles)
    {
        var size = PieceSizes.Tile;
        var length = tiles * size.X;
        // The clearer finds a floor by a trigger at its far end, so a floor goes only once the character is off it.
        var root = new SceneObject(name) { Layer = Layers.Character };
        root.Add(new MeshRenderer(TileArt.Floor(tiles), GameArt.VertexLit) { CastShadow = false });
        root.Add(new BoxCollider { Size = new Vector3(1f, 4f, size.Z), Center = new Vector3(length - 0.5f, 2f, 0f), IsTrigger = true });
        root.Add(new Manualdes { destroyOnDestroyer = true });
        return root;
    }

    // The solid ground, a child after the marks so their indices stay as the builders expect.
    private static void AddGround(SceneObject root, int tiles)
    {
        var size = PieceSizes.Tile;
        var length = tiles * size.X;
        var ground = root.CreateChild("Ground");
        ground.Tag = TrackPieces.GroundTag;
        ground.Layer = Layers.Ground;
        ground.Add(new BoxCollider { Size = new Vector3(length, size.Y, size.Z), Center = new Vector3(length * 0.5f, -size.Y * 0.5f, 0f) });
    }
}
