using System.Numerics;
using Koril.Game.Track;
using Koril.Platform;
using Koril.Platform.Animation;
using Koril.Platform.Scenes;
using Koril.Platform.UI;

namespace Koril.Tests.Harness;

/// <summary>
/// A bare track for the generators: a pool of tiles laid out as they expect (child 0 with the lift animator,
/// child 1 the next-tile marker one tile length ahead, child 2 with the three lane anchors), one template of each
/// kind of piece, a walker, a wave label and a player that tests move by hand.
/// </summary>
public sealed class TrackRig : IDisposable
{
    public const string TileTag = "Tile";
    public const float TileLength = 10f;
    public const float AnchorX = 5f;
    public static readonly float[] LaneZ = [-6f, 0f, 6f];

    // A turn that every piece template carries, so "the template's rotation" shows in the clones.
    public static readonly Quaternion TemplateTurn = MathEx.FromEulerDegrees(0f, 30f, 0f);

    private static readonly string[] PieceKinds = ["Perfect", "PerfectF", "Piece", "PieceF", "Huge", "Ground", "Unique", "Walker"];

    private TrackRig(World world, ObjectPooler pooler, SceneObject start, Transform player, SceneObject walkerTextObject)
    {
        World = world;
        Pooler = pooler;
        Start = start;
        Player = player;
        WalkerTextObject = walkerTextObject;
        WalkerText = walkerTextObject.GetComponent<TextLabel>()!;
    }

    public World World { get; }

    public ObjectPooler Pooler { get; }

    /// <summary>The scene's starting tile at the origin, laid out like a pooled one but not in the pool.</summary>
    public SceneObject Start { get; }

    public Transform Player { get; }

    public SceneObject WalkerTextObject { get; }

    public TextLabel WalkerText { get; }

    public SceneObject Walker { get; } = Template("Walker");

    /// <summary>A fresh world with a pool of <paramref name="poolSize"/> tiles under <see cref="TileTag"/>.</summary>
    public static TrackRig New(ulong seed = 1, int poolSize = 8)
    {
        var world = Worlds.New(seed);
        var keeper = world.Create("Pooler");
        var pooler = new ObjectPooler();
        pooler.pools.Add(new ObjectPooler.Pool { tag = TileTag, spawnTemplate = TileTemplate(), size = poolSize });
        keeper.Add(pooler);
        var start = world.Add(TileTemplate());
        start.Name = "StartTile";
        var player = world.Create("Player").Transform;
        var label = world.Create("WaveLabel");
        label.Add(new TextLabel());
        return new TrackRig(world, pooler, start, player, label);
    }

    /// <summary>Tile template: "Lift" (animator), "Next" one tile ahead, "Lanes" with anchors in lane order.</summary>
    public static SceneObject TileTemplate()
    {
        var tile = new SceneObject("Tile");
        tile.CreateChild("Lift").Add(new Animator());
        tile.CreateChild("Next", new Vector3(TileLength, 0f, 0f));
        var lanes = tile.CreateChild("Lanes");
        for (var k = 0; k < 3; k++) lanes.CreateChild("Lane" + (k + 1), new Vector3(AnchorX, 0f, LaneZ[k]));
        return tile;
    }

    public static SceneObject Template(string name)
    {
        var t = new SceneObject(name);
        t.Transform.LocalRotation = TemplateTurn;
        return t;
    }

    /// <summary>Templates named kind0, kind1, ...</summary>
    public static SceneObject[] Templates(string kind, int count)
    {
        var list = new SceneObject[count];
        for (var i = 0; i < count; i++) list[i] = Template(kind + i);
        return list;
    }

    /// <summary>A generator with one template in every list, far pace, no wave; <paramref name="configure"/> adjusts it.</summary>
    public PandOGenerator AddPandO(Action<PandOGenerator>? configure = null)
    {
        var g = new PandOGenerator
        {
            SpawnTile = TileTag,
            CurrentTile = Start,
            player = Player,
            capRange = 1000f,
            cooldownMaxT = 10f,
            piecesPerfect = Templates("Perfect", 1),
            piecesPerfectF = Templates("PerfectF", 1),
            pieces = Templates("Piece", 1),
            piecesF = Templates("PieceF", 1),
            piecesHuge = Templates("Huge", 1),
            piecesGround = Templates("Ground", 1),
            pieceUnique = Templates("Unique", 1),
            pieceUniqueRate = 3,
            walker = Walker,
            walkerText = WalkerText,
            minW = 1f,
            maxW = 2f,
            delay = 0,
            time = 5,
            cooldown = 3,
        };
        configure?.Invoke(g);
        World.Create("Generator").Add(g);
        return g;
    }

    public PandBackup AddBackup(Action<PandBackup>? configure = null)
    {
        var g = new PandBackup
        {
            SpawnTile = TileTag,
            CurrentTile = Start,
            player = Player,
            capRange = 1000f,
            cooldownMaxT = 10f,
            piecesPerfect = Templates("Perfect", 1),
            piecesPerfectF = Templates("PerfectF", 1),
            pieces = Templates("Piece", 1),
            piecesF = Templates("PieceF", 1),
            piecesHuge = Templates("Huge", 1),
            piecesGround = Templates("Ground", 1),
            walker = Walker,
            walkerText = WalkerTextObject,
            minW = 1f,
            maxW = 2f,
            cooldown = 1f,
            cooldownMax = 1f,
        };
        configure?.Invoke(g);
        World.Create("Generator").Add(g);
        return g;
    }

    /// <summary>Ends the rig's world, so every singleton in it lets go of its static.</summary>
    public void Dispose() => World.Dispose();

    /// <summary>Runs <paramref name="count"/> frames of exactly one physics step each.</summary>
    public void Steps(int count)
    {
        for (var i = 0; i < count; i++) World.Tick(World.Time.FixedDelta);
    }

    /// <summary>Every placed piece and walker in the scene, in creation order.</summary>
    public List<Placed> Placed()
    {
        var list = new List<Placed>();
        foreach (var o in World.Objects)
        {
            if (o.Parent != null || o.IsDestroyed) continue;
            var kind = KindOf(o.Name);
            if (kind != null) list.Add(new Placed(o, kind));
        }

        return list;
    }

    /// <summary>Tiles of the pool that are in the scene.</summary>
    public int TileCount()
    {
        var n = 0;
        foreach (var o in World.Objects)
        {
            if (o.Parent == null && o.Name == "Tile") n++;
        }

        return n;
    }

    /// <summary>The world position of lane <paramref name="lane"/>'s anchor on the tile at <paramref name="tileX"/>.</summary>
    public static Vector3 Anchor(float tileX, int lane) => new(tileX + AnchorX, 0f, LaneZ[lane]);

    private static string? KindOf(string name)
    {
        var stem = name.TrimEnd('0', '1', '2', '3', '4', '5', '6', '7', '8', '9');
        return Array.IndexOf(PieceKinds, stem) >= 0 ? stem : null;
    }
}

/// <summary>A placed piece: its object, its kind ("Perfect", "PieceF", "Walker", ...), and where it stands.</summary>
public sealed record Placed(SceneObject Object, string Kind)
{
    public Vector3 Position => Object.Transform.Position;

    /// <summary>Number of the tile it stands on: tiles are chained one <see cref="TrackRig.TileLength"/> apart from 0.</summary>
    public int Tile => (int)MathF.Floor(Position.X / TrackRig.TileLength);

    /// <summary>The lane whose anchor z is nearest.</summary>
    public int Lane
    {
        get
        {
            var best = 0;
            for (var k = 1; k < 3; k++)
            {
                if (MathF.Abs(Position.Z - TrackRig.LaneZ[k]) < MathF.Abs(Position.Z - TrackRig.LaneZ[best])) best = k;
            }

            return best;
        }
    }

    public string Name => Object.Name;
}

/// <summary>Finds a seed whose draws give the rolls a test needs, so the test replays them exactly.</summary>
public static class Seeds
{
    public static ulong First(Func<ulong, bool> wanted)
    {
        for (ulong seed = 1; seed < 100_000; seed++)
        {
            if (wanted(seed)) return seed;
        }

        throw new InvalidOperationException("No seed below 100000 gives the wanted rolls.");
    }
}
