using System.Numerics;
using Koril.Game.Scenes.Templates;
using Koril.Platform.Animation;
using Koril.Platform.Rendering;

namespace Koril.Game.Art;

/// <summary>
/// The pieces of generated track that are not obstacles: the tile's rise from below, raised ground with its striped face,
/// long floor segments, and side scenery strips that chain. Meshes are merged once and shared; each is one draw
/// with <see cref="GameArt.VertexLit"/>. Every mesh starts at its origin and runs along +x, so a chain's next piece
/// goes where the last one's length ends.
/// </summary>
public static class TileArt
{
    /// <summary>The float the second track builder sets on the tile: above 0 the tile rises when it is laid.</summary>
    public const string LiftSpeed = TileParameters.liftspeed;

    public const string FlatState = "Flat";
    public const string RiseState = "Rise";
    public const string SettledState = "Settled";

    /// <summary>Where the tile's mesh sits under its root: the tile runs from the root to +<see cref="PieceSizes.Tile"/>.X.</summary>
    public static readonly Vector3 LiftAt = new(PieceSizes.Tile.X * 0.5f, 0f, 0f);

    /// <summary>How far below its place a tile starts its rise.</summary>
    public const float RiseDepth = 7f;

    public const float RiseSeconds = 0.7f;

    /// <summary>The raised ground's top above the track, and its width.</summary>
    public const float RaisedHeight = 1.5f;
    public const float RaisedWidth = 5.6f;

    /// <summary>The striped face in front of the raised ground: deadly, a little lower than the grass on top.</summary>
    public const float LipHeight = 1.3f;
    public const float LipDepth = 0.3f;

    /// <summary>The length of one side piece.</summary>
    public const float SceneryChunk = 20f;

    /// <summary>Side pieces in a strip: three end to end, so a chain of strips repeats slowly.</summary>
    public const int SceneryChunks = 3;

    /// <summary>One scenery strip's length.</summary>
    public const float SceneryLength = SceneryChunk * SceneryChunks;

    private static readonly Lazy<AnimatorController> lift = new(BuildLift);
    private static readonly Dictionary<float, Mesh> raised = new();
    private static readonly Dictionary<int, Mesh> floors = new();
    private static readonly Dictionary<(int, bool, int), Mesh> strips = new();

    /// <summary>
    /// The tile's machine: "Flat" until "liftspeed" is above 0, then "Rise" (up from below, a little past level, and
    /// settling) and "Settled". Each state keys the whole pose, so a tile handed out again never keeps a stale one.
    /// </summary>
    public static AnimatorController LiftController => lift.Value;

    /// <summary>
    /// A block of ground from the origin <paramref name="length"/> along x, <see cref="RaisedHeight"/> high and
    /// <see cref="RaisedWidth"/> wide. Sub-meshes: the ground (<see cref="GameArt.VertexLit"/>), then the striped face
    /// in front of the origin (<see cref="GameArt.Warning"/>).
    /// </summary>
    public static Mesh Raised(float length)
    {
        lock (raised)
        {
            if (!raised.TryGetValue(length, out var mesh)) raised[length] = mesh = BuildRaised(length);
            return mesh;
        }
    }

    /// <summary><paramref name="tiles"/> ground tiles end to end, starting at the origin.</summary>
    public static Mesh Floor(int tiles)
    {
        lock (floors)
        {
            if (!floors.TryGetValue(tiles, out var mesh)) floors[tiles] = mesh = BuildFloor(tiles);
            return mesh;
        }
    }

    /// <summary>
    /// A strip of side scenery <paramref name="chunks"/> side pieces (<see cref="SceneryChunk"/> each) long starting at
    /// the origin, for the left (+z) or the right (-z) side of the track, the pieces in an order set by
    /// <paramref name="variant"/>, their open meadow toward the track.
    /// </summary>
    public static Mesh SceneryStrip(int variant, bool leftSide, int chunks = SceneryChunks)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(chunks, 1);
        var v = ((variant % TrackArt.SceneryVariants) + TrackArt.SceneryVariants) % TrackArt.SceneryVariants;
        lock (strips)
        {
            if (!strips.TryGetValue((v, leftSide, chunks), out var mesh)) strips[(v, leftSide, chunks)] = mesh = BuildStrip(v, leftSide, chunks);
            return mesh;
        }
    }

    private static AnimatorController BuildLift()
    {
        var flat = new AnimationClip("Tile flat", 0.5f, loop: true);
        flat.Track("").Position(0f, LiftAt).Scale(0f, 1f);

        // Up from below with a small overshoot, so a tile laid in view lands with a bump instead of popping in.
        var rise = new AnimationClip("Tile rise", RiseSeconds);
        rise.Track("").Smooth()
            .Position(0f, LiftAt - new Vector3(0f, RiseDepth, 0f))
            .Position(RiseSeconds * 0.6f, LiftAt + new Vector3(0f, 0.35f, 0f))
            .Position(RiseSeconds * 0.8f, LiftAt - new Vector3(0f, 0.1f, 0f))
            .Position(RiseSeconds, LiftAt)
            .Scale(0f, new Vector3(0.92f, 1f, 0.92f))
            .Scale(RiseSeconds * 0.6f, new Vector3(1.02f, 1f, 1.02f))
            .Scale(RiseSeconds, 1f);

        var c = new AnimatorController("Tile lift");
        c.AddFloat(LiftSpeed);
        c.AddState(FlatState, flat);
        c.AddState(RiseState, rise, loop: false);
        c.AddState(SettledState, flat);
        c.AddTransition(FlatState, RiseState).WhenFloatGreater(LiftSpeed, 0f);
        c.AddTransition(RiseState, SettledState);
        return c;
    }

    private static Mesh BuildRaised(float length)
    {
        var box = MeshFactory.Box();
        var h = RaisedHeight;
        var width = RaisedWidth;
        var mid = length * 0.5f;
        var ground = new List<(Mesh, Matrix4x4, Color)>
        {
            MeshKit.Place(box, new Vector3(mid, h * 0.5f - 0.1f, 0f), Vector3.Zero, new Vector3(length, h - 0.2f, width), Palette.Earth),
            MeshKit.Place(box, new Vector3(mid, h - 0.12f, 0f), Vector3.Zero, new Vector3(length + 0.1f, 0.24f, width + 0.2f), Palette.Grass),
            MeshKit.Place(MeshFactory.Plane(), new Vector3(mid, h + TrackArt.PathTop, 0f), Vector3.Zero, new Vector3(length, 1f, width * 0.62f), Palette.LanePath),
            MeshKit.Place(box, new Vector3(mid, 0.25f, 0f), Vector3.Zero, new Vector3(length + 0.04f, 0.18f, width + 0.04f), Palette.EarthDark),
        };

        // Stones along the sides, so the block reads as built ground, not a crate.
        for (var x = 1.5f; x < length - 1f; x += 3.5f)
        {
            foreach (var z in new[] { -width * 0.5f, width * 0.5f })
            {
                ground.Add(MeshKit.Place(box, new Vector3(x, h * 0.45f, z), new Vector3(0f, 0f, 8f), new Vector3(1.4f, 0.5f, 0.12f), Palette.Rock));
            }
        }

        // The face the runner meets is striped: run into it and the run ends, jump and land on the grass.
        var face = new List<(Mesh, Matrix4x4, Color)>
        {
            MeshKit.Place(box, new Vector3(-LipDepth * 0.5f, LipHeight * 0.5f, 0f), Vector3.Zero, new Vector3(LipDepth, LipHeight, width + 0.1f), Color.White),
        };
        return MeshKit.Groups("Raised ground", ground, face);
    }

    private static Mesh BuildFloor(int tiles)
    {
        var parts = new List<(Mesh, Matrix4x4, Color)>();
        for (var i = 0; i < tiles; i++) parts.Add(MeshKit.Place(TrackArt.Tile, new Vector3((i + 0.5f) * PieceSizes.Tile.X, 0f, 0f), Color.White));
        return MeshFactory.Combine(parts, "Floor of " + tiles);
    }

    private static Mesh BuildStrip(int variant, bool leftSide, int chunks)
    {
        var parts = new List<(Mesh, Matrix4x4, Color)>();
        for (var i = 0; i < chunks; i++)
        {
            var chunk = TrackArt.Scenery(variant + i + (leftSide ? 0 : 1));
            var at = new Vector3((i + 0.5f) * SceneryChunk, 0f, 0f);
            // The right side is the same ground turned round, so its far edge is the track's other side's far edge.
            parts.Add(MeshKit.Place(chunk, at, new Vector3(0f, leftSide ? 0f : 180f, 0f), Color.White));
        }

        return MeshFactory.Combine(parts, $"Scenery strip {variant} {(leftSide ? "left" : "right")} of {chunks}");
    }
}
