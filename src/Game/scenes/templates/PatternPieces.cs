using System.Numerics;
using Koril.Game.Presentation;
using Koril.Game.Art;
using Koril.Game.Track;
using Koril.Platform.Physics;
using Koril.Platform.Rendering;
using Koril.Platform.Scenes;

namespace Koril.Game.Scenes.Templates;

/// <summary>
/// The template lists the pattern generators draw from, one piece per lane. Every piece's origin is its lane's
/// anchor at ground level, x runs along the track, and every piece carries a <see cref="Manualdes"/> that the track
/// clearer removes it by (crates also burst on a slash). Perfect pieces pay (coin rows and arcs, a platform with
/// coins on top, a launch with coins along the flight); ordinary ones are the everyday hazards; the F lists are
/// variants, and the first four of <see cref="piecesF"/> leave room for a minion to walk ahead of them in the lane;
/// huge pieces close a lane for longer (one of them is the ogre); ground pieces raise the lane onto a block to jump onto; the unique piece is treasure.
/// </summary>
public sealed class PatternPieces
{
    public SceneObject[] piecesPerfect = [];
    public SceneObject[] piecesPerfectF = [];
    public SceneObject[] pieces = [];
    public SceneObject[] piecesF = [];
    public SceneObject[] piecesHuge = [];
    public SceneObject[] piecesGround = [];
    public SceneObject[] pieceUnique = [];

    /// <summary>The height of a coin above the ground: the running character's middle.</summary>
    public const float CoinHeight = 1.1f;

    /// <summary>What a ground piece lifts the generator's next piece by: the raised ground's top.</summary>
    public static readonly Vector3 GroundAdd = new(0f, TileArt.RaisedHeight, 0f);

    /// <summary>The marks minions read: hop here, hop here one time in a few, sit down here.</summary>
    public const string JumperTag = Tags.Jumper;
    public const string MaybeJumperTag = Tags.Jumper1_5;
    public const string RestTag = Tags.Rest;

    /// <summary>How many of <see cref="piecesF"/>, from the first, leave room for a walker in front of them.</summary>
    public const int WalkerRoom = 4;

    // The run's jump: 15 up, gravity 9.81 plus 15 x 2 more, 40 forward; from a running centre 0.95 above the ground.
    internal const float JumpSpeed = 15f;
    internal const float FallAcceleration = 9.81f + 15f * 2f;
    internal const float RunSpeed = 40f;
    internal const float RunningCentre = 0.95f;

    // A launch pad lifts the character one unit a step for 0.3 s at half speed, then it falls at the run's gravity.
    internal const float PadLiftPerStep = 1f;
    internal const float PadLiftSeconds = 0.3f;
    internal const float PadLiftSpeed = 20f;

    /// <summary>Builds every list; coins play their pickup sound through <paramref name="smanager"/>.</summary>
    public static PatternPieces Build(Smanager? smanager)
    {
        var c = new CoinMaker(smanager);
        return new PatternPieces
        {
            piecesPerfect = [CoinRow(c), HurdleArc(c), CoinPlatform(c), PadArc(c)],
            piecesPerfectF = [GemRow(c), HighCoins(c), CoinWave(c)],
            // Every lane that draws from one list gets the same piece, so nothing here may be impassable:
            // walls and pillars stand only among the huge pieces, of which a pattern holds at most one.
            pieces = [Ordinary(TrackPieces.Hurdle()), TrackPieces.Crate(), Ordinary(TrackPieces.SpikeField()), CoinTrail(c)],
            // Minions walk at the first four from beyond them: marks there make them hop the hurdle and the crate,
            // sometimes the spikes, and sit down for good among the coins.
            piecesF =
            [
                Marked(HurdleCoins(c), JumperTag, 4.5f), Marked(TrackPieces.Crate(), JumperTag, 5.5f),
                Marked(Ordinary(TrackPieces.SpikeField()), MaybeJumperTag, 5f), Marked(CoinTrail(c), RestTag, 2f), CratePair(),
            ],
            piecesHuge = [PillarGate(c), HighWall(), SpikeRun(), WallCoins(c), OgreTemplate.Build(smanager)],
            piecesGround = [RaisedGround(c, 30f, coins: 3), RaisedGround(c, 18f, coins: 0)],
            pieceUnique = [Treasure(c)],
        };
    }

    /// <summary>Every piece of every list, each once.</summary>
    public IEnumerable<SceneObject> All => piecesPerfect.Concat(piecesPerfectF).Concat(pieces).Concat(piecesF).Concat(piecesHuge).Concat(piecesGround).Concat(pieceUnique).Distinct();

    // ---- perfect ------------------------------------------------------------------------------------

    private static SceneObject CoinRow(CoinMaker c)
    {
        var root = Sensor("Coin Row", 14f);
        for (var i = 0; i < 7; i++) c.Coin(root, new Vector3(-12f + i * 4f, CoinHeight, 0f));
        return root;
    }

    // A hurdle with coins along the jump that clears it: take off 15 units before it and the arc hands them over.
    private static SceneObject HurdleArc(CoinMaker c)
    {
        var root = Ordinary(TrackPieces.Hurdle(), "Hurdle Arc");
        foreach (var at in JumpArc(7, 0.1f)) c.Coin(root, at);
        return root;
    }

    // A short block to jump onto, coins along the jump up and on the grass.
    private static SceneObject CoinPlatform(CoinMaker c)
    {
        var root = Raised("Coin Platform", 16f);
        foreach (var at in JumpArc(3, 0.1f)) c.Coin(root, at + new Vector3(-2f, 0f, 0f));
        for (var i = 0; i < 4; i++) c.Coin(root, new Vector3(3f + i * 3.4f, TileArt.RaisedHeight + CoinHeight, 0f));
        return root;
    }

    private static SceneObject PadArc(CoinMaker c)
    {
        // The clearer must wait for the whole flight, so the piece is kept by a sensor past its last coin.
        var flight = PadFlight(8).ToArray();
        var root = Sensor("Pad Arc", flight[^1].X + 2f);
        TrackPieces.LaunchPad().SetParent(root, keepWorld: false);
        foreach (var at in flight) c.Coin(root, at);
        return root;
    }

    // ---- perfect F ----------------------------------------------------------------------------------

    private static SceneObject GemRow(CoinMaker c)
    {
        var root = Sensor("Gem Row", 12f);
        for (var i = 0; i < 5; i++) c.Coin(root, new Vector3(-12f + i * 4f, CoinHeight, 0f));
        c.Gem(root, new Vector3(10f, CoinHeight + 0.3f, 0f));
        return root;
    }

    // Coins at the top of a jump over an empty lane: only a jump at the right moment takes them all.
    private static SceneObject HighCoins(CoinMaker c)
    {
        var root = Sensor("High Coins", 17f, 5f);
        foreach (var at in JumpArc(5, 0.07f)) c.Coin(root, at);
        return root;
    }

    private static SceneObject CoinWave(CoinMaker c)
    {
        var root = Sensor("Coin Wave", 16f, 5f);
        for (var i = 0; i < 8; i++)
        {
            var x = -14f + i * 4f;
            c.Coin(root, new Vector3(x, CoinHeight + 1.3f - 1.3f * MathF.Cos(i * MathF.PI / 3.5f), 0f));
        }

        return root;
    }

    // ---- ordinary -----------------------------------------------------------------------------------

    private static SceneObject CoinTrail(CoinMaker c)
    {
        var root = Sensor("Coin Trail", 8f);
        for (var i = 0; i < 4; i++) c.Coin(root, new Vector3(-6f + i * 4f, CoinHeight, 0f));
        return root;
    }

    private static SceneObject HurdleCoins(CoinMaker c)
    {
        var root = Ordinary(TrackPieces.Hurdle(), "Hurdle Coins");
        for (var i = 0; i < 3; i++) c.Coin(root, new Vector3(6f + i * 3.5f, CoinHeight, 0f));
        return root;
    }

    private static SceneObject CratePair()
    {
        var root = TrackPieces.Crate();
        root.Name = "Crate Pair";
        var second = TrackPieces.Crate();
        second.Transform.LocalPosition = new Vector3(9f, 0f, 0f);
        second.SetParent(root, keepWorld: false);
        return root;
    }

    private static SceneObject WallCoins(CoinMaker c)
    {
        var root = Ordinary(TrackPieces.Wall(), "Wall Coins");
        // Coins lead up to the wall: taking them all means leaving the lane late.
        for (var i = 0; i < 3; i++) c.Coin(root, new Vector3(-13f + i * 3.5f, CoinHeight, 0f));
        return root;
    }

    // ---- huge ---------------------------------------------------------------------------------------

    // Two spiked pillars at the lane's edges under a striped beam: the lane is held for its length, coins lead through.
    private static SceneObject PillarGate(CoinMaker c)
    {
        var root = new SceneObject("Pillar Gate") { Tag = TrackPieces.PillarTag, Layer = Layers.Deadly };
        var renderer = root.Add(new MeshRenderer { Mesh = PieceArt.PillarGate, CastShadow = false });
        renderer.Materials.AddRange([GameArt.Danger, GameArt.Warning]);
        root.Add(new BoxCollider { Size = new Vector3(2f, 0.8f, PieceArt.GateWidth + 2f), Center = new Vector3(0f, PieceArt.GateBeamY, 0f) });
        foreach (var side in new[] { -1f, 1f })
        {
            var post = root.CreateChild(side < 0f ? "Post R" : "Post L", new Vector3(0f, 0f, side * PieceArt.GateWidth * 0.5f));
            post.Tag = TrackPieces.PillarTag;
            post.Layer = Layers.Deadly;
            post.Add(new BoxCollider { Size = PieceSizes.Pillar, Center = new Vector3(0f, PieceSizes.Pillar.Y * 0.5f, 0f) });
        }

        root.Add(new Manualdes { destroyOnDestroyer = true });
        for (var i = 0; i < 3; i++) c.Coin(root, new Vector3(-4f + i * 4f, CoinHeight, 0f));
        return root;
    }

    private static SceneObject HighWall()
    {
        var root = new SceneObject("High Wall") { Tag = TrackPieces.WallTag, Layer = Layers.Deadly };
        var renderer = root.Add(new MeshRenderer { Mesh = PieceArt.HighWall, CastShadow = false });
        renderer.Materials.AddRange([GameArt.Warning, GameArt.Danger]);
        root.Add(new BoxCollider { Size = PieceArt.HighWallSize, Center = new Vector3(0f, PieceArt.HighWallSize.Y * 0.5f, 0f) });
        root.Add(new Manualdes { destroyOnDestroyer = true });
        return root;
    }

    private static SceneObject SpikeRun()
    {
        var root = new SceneObject("Spike Run") { Tag = TrackPieces.SpikeFieldTag, Layer = Layers.Deadly };
        var renderer = root.Add(new MeshRenderer { Mesh = PieceArt.SpikeRun, CastShadow = false });
        renderer.Materials.AddRange([GameArt.Warning, GameArt.SpikeGlow]);
        var size = PieceArt.SpikeRunSize;
        root.Add(new BoxCollider { Size = size, Center = new Vector3(0f, size.Y * 0.5f, 0f), IsTrigger = true });
        root.Add(new Manualdes { destroyOnDestroyer = true });
        return root;
    }

    // ---- ground -------------------------------------------------------------------------------------

    private static SceneObject RaisedGround(CoinMaker c, float length, int coins)
    {
        var root = Raised(length > 20f ? "Raised Ground" : "Raised Ground Short", length);
        for (var i = 0; i < coins; i++) c.Coin(root, new Vector3(6f + i * 7f, TileArt.RaisedHeight + CoinHeight, 0f));
        return root;
    }

    // ---- unique -------------------------------------------------------------------------------------

    // An open chest at the lane's edge spilling a long wave of coins down the lane, two gems among them.
    private static SceneObject Treasure(CoinMaker c)
    {
        var root = Sensor("Treasure", 28f, 6f);
        var chest = root.CreateChild("Chest", new Vector3(-18f, 0f, 2.1f));
        chest.Transform.EulerAngles = new Vector3(0f, -35f, 0f);
        chest.Add(new MeshRenderer(PieceArt.Chest, GameArt.VertexLit) { CastShadow = false });
        for (var i = 0; i < 4; i++)
        {
            var t = (i + 1) / 5f;
            c.Coin(root, new Vector3(-18f + t * 6f, CoinHeight + 2.2f * MathF.Sin(t * MathF.PI), 2.1f * (1f - t)));
        }

        for (var i = 0; i < 12; i++)
        {
            var x = -10f + i * 3f;
            c.Coin(root, new Vector3(x, CoinHeight + 0.9f - 0.9f * MathF.Cos(i * MathF.PI / 3f), 0f));
        }

        c.Gem(root, new Vector3(4f, CoinHeight + 0.6f, 0f), rate: 0);
        c.Gem(root, new Vector3(26f, CoinHeight + 0.6f, 0f), rate: 1);
        return root;
    }

    // ---- shared -------------------------------------------------------------------------------------

    /// <summary>Where the coins of a jump go: <paramref name="count"/> points of the character's centre, the middle
    /// one at the top of the jump over the origin, <paramref name="spacing"/> seconds apart.</summary>
    internal static IEnumerable<Vector3> JumpArc(int count, float spacing)
    {
        var apex = JumpSpeed / FallAcceleration;
        var takeOff = -RunSpeed * apex;
        for (var k = 0; k < count; k++)
        {
            var t = apex + (k - (count - 1) * 0.5f) * spacing;
            yield return new Vector3(takeOff + RunSpeed * t, RunningCentre + JumpSpeed * t - 0.5f * FallAcceleration * t * t, 0f);
        }
    }

    /// <summary>Points of the flight off a launch pad at the origin, spread over the fall back to running height.</summary>
    internal static IEnumerable<Vector3> PadFlight(int count)
    {
        const float step = RunKit.StepSeconds;
        // The lift starts when the character's sphere first touches the pad's trigger, a little before its middle.
        var x = -PieceSizes.LaunchPad.X * 0.5f;
        var y = RunningCentre;
        var fall = 0f;
        for (var t = 0f; t < PadLiftSeconds; t += step)
        {
            x += PadLiftSpeed * step;
            fall -= 9.81f * step;
            y += PadLiftPerStep + fall * step;
        }

        var top = y;
        var flight = MathF.Sqrt(2f * (top - RunningCentre) / FallAcceleration);
        for (var k = 0; k < count; k++)
        {
            var t = flight * (k + 0.5f) / count;
            yield return new Vector3(x + RunSpeed * t, top + fall * t - 0.5f * FallAcceleration * t * t, 0f);
        }
    }

    // A mark on the far side of a piece, where a minion walking toward the runner meets it first.
    private static SceneObject Marked(SceneObject piece, string tag, float x)
    {
        var mark = piece.CreateChild(tag + " Mark", new Vector3(x, 0.5f, 0f));
        mark.Tag = tag;
        mark.Layer = Layers.Marks;
        mark.Add(new BoxCollider { Size = new Vector3(1f, 1f, 3f), IsTrigger = true });
        return piece;
    }

    private static SceneObject Ordinary(SceneObject piece, string? name = null)
    {
        if (name != null) piece.Name = name;
        piece.Add(new Manualdes { destroyOnDestroyer = true });
        return piece;
    }

    // The track clearer trails the character and removes a piece when it meets the piece's own collider. A piece of
    // pickups, or one the character stands on, is kept by a harmless trigger at its far end (at x = end), so nothing
    // of it goes while the character is still on it or before its coins.
    internal static SceneObject Sensor(string name, float end, float height = 3f)
    {
        var root = new SceneObject(name) { Layer = Layers.Character };
        root.Add(new BoxCollider { Size = new Vector3(1f, height, 3f), Center = new Vector3(end, height * 0.5f, 0f), IsTrigger = true });
        root.Add(new Manualdes { destroyOnDestroyer = true });
        return root;
    }

    /// <summary>
    /// A raised block of ground <paramref name="length"/> long from the origin, to be jumped onto: its top is
    /// "Ground" on the ground layer, and a "Death" face in front of it ends a run that meets it head on (rather than
    /// leaving the character pressed against it).
    /// </summary>
    internal static SceneObject Raised(string name, float length)
    {
        var h = TileArt.RaisedHeight;
        var root = Sensor(name, length + 1f);
        var block = root.CreateChild("Block");
        block.Tag = TrackPieces.GroundTag;
        block.Layer = Layers.Ground;
        var renderer = block.Add(new MeshRenderer { Mesh = TileArt.Raised(length), CastShadow = false });
        renderer.Materials.AddRange([GameArt.VertexLit, GameArt.Warning]);
        block.Add(new BoxCollider { Size = new Vector3(length, h, TileArt.RaisedWidth), Center = new Vector3(length * 0.5f, h * 0.5f, 0f) });

        var face = root.CreateChild("Face");
        face.Tag = TrackPieces.WallTag;
        face.Layer = Layers.Deadly;
        face.Add(new BoxCollider { Size = new Vector3(TileArt.LipDepth, TileArt.LipHeight, TileArt.RaisedWidth), Center = new Vector3(-TileArt.LipDepth * 0.5f, TileArt.LipHeight * 0.5f, 0f) });
        return root;
    }

    /// <summary>Builds coins for the pieces, each wired to its own parts and to the scene's sound player.</summary>
    internal sealed class CoinMaker(Smanager? smanager)
    {
        public SceneObject Coin(SceneObject parent, Vector3 at)
        {
            var coin = TrackKit.Coin(smanager);
            coin.Transform.LocalPosition = at;
            coin.SetParent(parent, keepWorld: false);
            return coin;
        }

        public SceneObject Gem(SceneObject parent, Vector3 at, int rate = TrackKit.BonusRate)
        {
            var gem = TrackKit.BonusCoin(smanager, rate);
            gem.Transform.LocalPosition = at;
            gem.SetParent(parent, keepWorld: false);
            return gem;
        }
    }
}
