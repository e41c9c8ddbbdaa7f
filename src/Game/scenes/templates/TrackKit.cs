using System.Numerics;
using Koril.Game.Economy;
using Koril.Game.Presentation;
using Koril.Game.Art;
using Koril.Game.Track;
using Koril.Platform.Animation;
using Koril.Platform.Physics;
using Koril.Platform.Rendering;
using Koril.Platform.Scenes;

namespace Koril.Game.Scenes.Templates;

/// <summary>
/// The templates a generated track is built from: the pooled tile, the pattern lists, coins, the red minion,
/// the side scenery chain and the gauntlet pieces. Templates are built before the scene, so the sound player of the coins and minions
/// is handed in: <see cref="Build"/> makes everything at once with it set (a clone keeps a reference that points
/// outside its template as it is). Meshes and materials are shared by every template and clone.
/// </summary>
public sealed class TrackKit
{
    public const string TileName = "Tile";
    public const string LiftName = "Lift";
    public const string NextName = "Next";
    public const string LanesName = "Lanes";

    /// <summary>A bonus gem shows with a chance of 1 in (this + 1).</summary>
    public const int BonusRate = 3;

    public const int CoinValue = 1;
    public const int BonusValue = 5;

    private const float CoinTriggerRadius = 0.85f;
    private const float GemTriggerRadius = 1.1f;

    // Built on first use: a pattern run never asks for them, and they hold a second set of pattern pieces.
    private readonly Lazy<GauntletPieces> gauntletTemplates;

    private TrackKit(SceneObject tile, PatternPieces patterns, SceneObject coin, SceneObject bonusCoin, SceneObject walker, Lazy<GauntletPieces> gauntlet)
    {
        TileTemplate = tile;
        PatternLists = patterns;
        CoinTemplate = coin;
        BonusCoinTemplate = bonusCoin;
        WalkerTemplate = walker;
        gauntletTemplates = gauntlet;
    }

    public SceneObject TileTemplate { get; }

    public PatternPieces PatternLists { get; }

    public SceneObject CoinTemplate { get; }

    public SceneObject BonusCoinTemplate { get; }

    /// <summary>The red minion the pattern generators' waves bring (their `walker`).</summary>
    public SceneObject WalkerTemplate { get; }

    public GauntletPieces GauntletTemplates => gauntletTemplates.Value;

    /// <summary>The length of one tile, and so the step of the tile chain.</summary>
    public static float TileLength => PieceSizes.Tile.X;

    /// <summary>Every template of a generated run, the coins playing "MoneyGain" through <paramref name="smanager"/>.</summary>
    public static TrackKit Build(Smanager? smanager)
    {
        var built = new Built<TrackKit>();
        BuildSteps.RunAll(BuildInChunks(smanager, built));
        return built.Value!;
    }

    /// <summary><see cref="Build"/> a template at a time, yielding its progress (0..1); the kit lands in <paramref name="built"/>.</summary>
    public static IEnumerable<float> BuildInChunks(Smanager? smanager, Built<TrackKit> built)
    {
        var tile = Tile();
        yield return 0.1f;
        var patterns = Patterns(smanager);
        yield return 0.6f;
        var coin = Coin(smanager);
        var bonus = BonusCoin(smanager);
        yield return 0.7f;
        var walker = MinionTemplate.Build(smanager);
        built.Value = new(tile, patterns, coin, bonus, walker, new Lazy<GauntletPieces>(() => Gauntlet(smanager)));
        yield return 1f;
    }

    /// <summary>The pattern lists; see <see cref="PatternPieces"/>.</summary>
    public static PatternPieces Patterns(Smanager? smanager = null) => PatternPieces.Build(smanager);

    /// <summary>The gauntlet generators' templates; see <see cref="GauntletPieces"/>.</summary>
    public static GauntletPieces Gauntlet(Smanager? smanager = null) => GauntletPieces.Build(smanager);

    /// <summary>
    /// The pooled ground tile. Its root is the tile's start: the tile runs 20 units along +x with its top at y = 0,
    /// tagged "Ground" on the ground layer with one box collider. Child 0 "Lift" carries the mesh and the lift
    /// animator ("liftspeed"); child 1 "Next" is at the far end, where the next tile's root goes; child 2 "Lanes"
    /// holds the three lane anchors (z = -6, 0, +6) across the tile's middle at ground level.
    /// </summary>
    public static SceneObject Tile()
    {
        var size = PieceSizes.Tile;
        var root = new SceneObject(TileName) { Tag = TrackPieces.GroundTag, Layer = Layers.Ground };
        root.Add(new BoxCollider { Size = size, Center = new Vector3(size.X * 0.5f, -size.Y * 0.5f, 0f) });

        var lift = root.CreateChild(LiftName, TileArt.LiftAt);
        lift.Add(new MeshRenderer(TrackArt.Tile, GameArt.VertexLit) { CastShadow = false });
        var animator = lift.Add(new Animator { Controller = TileArt.LiftController });

        root.CreateChild(NextName, new Vector3(size.X, 0f, 0f));
        var lanes = root.CreateChild(LanesName, new Vector3(size.X * 0.5f, 0f, 0f));
        for (var i = 0; i < PieceSizes.LaneZ.Length; i++) lanes.CreateChild("Lane " + (i + 1), new Vector3(0f, 0f, PieceSizes.LaneZ[i]));

        root.Add(new TileLift { lift = animator });
        return root;
    }

    /// <summary>
    /// A gold coin worth 1: a trigger sphere on the character's layer and a spinning, bobbing "Model" child; a
    /// pickup sets "Get", which pops it away before the coin's object goes half a second later.
    /// </summary>
    public static SceneObject Coin(Smanager? smanager = null) =>
        Pickup("Coin", CoinArt.Coin, CoinArt.CoinMaterial, CoinArt.CoinController, CoinTriggerRadius, CoinValue, smanager);

    /// <summary>
    /// The bonus gem, worth 5, kept by <see cref="GoldSpawnRate"/> only once in (<paramref name="rate"/> + 1) clones.
    /// </summary>
    public static SceneObject BonusCoin(Smanager? smanager = null, int rate = BonusRate)
    {
        var gem = Pickup("Bonus Gem", CoinArt.Gem, CoinArt.GemMaterial, CoinArt.GemController, GemTriggerRadius, BonusValue, smanager);
        gem.Add(new GoldSpawnRate { rate = rate });
        return gem;
    }

    /// <summary>
    /// A pooled strip of side scenery for one side: its root is the strip's start (place the first at
    /// z = ±<see cref="PieceSizes.SceneryOffsetZ"/>, + on the left), child 0 the scenery, child 1 "Next" at its end,
    /// <paramref name="chunks"/> side pieces (<see cref="TileArt.SceneryLength"/> by default) further along x. No
    /// collider, one draw.
    /// </summary>
    public static SceneObject SceneryStrip(int variant, bool leftSide, int chunks = TileArt.SceneryChunks)
    {
        var root = new SceneObject(leftSide ? "Scenery Left" : "Scenery Right");
        var look = root.CreateChild("Scenery");
        look.Add(new MeshRenderer(TileArt.SceneryStrip(variant, leftSide, chunks), GameArt.VertexLit) { CastShadow = false });
        root.CreateChild(NextName, new Vector3(TileArt.SceneryChunk * chunks, 0f, 0f));
        return root;
    }

    /// <summary>Where a scenery chain on the given side starts for a track whose first tile starts at <paramref name="x"/>.</summary>
    public static Vector3 SceneryStart(float x, bool leftSide) => new(x, 0f, leftSide ? PieceSizes.SceneryOffsetZ : -PieceSizes.SceneryOffsetZ);

    private static SceneObject Pickup(string name, Mesh mesh, Material material, AnimatorController controller, float radius, int value, Smanager? smanager)
    {
        // The character's layer: not ground (the ground test skips it) and not deadly (a revive's pass-through keeps it).
        var root = new SceneObject(name) { Layer = Layers.Character };
        var trigger = root.Add(new SphereCollider { Radius = radius, IsTrigger = true });
        var model = root.CreateChild(CoinArt.ModelName);
        model.Add(new MeshRenderer(mesh, material) { CastShadow = false });
        var animator = root.Add(new Animator { Controller = controller, CullDistance = GameArt.AnimationCullDistance });
        root.Add(new ConsumeCoin { smanager = smanager, goldValue = value, trigger = trigger, coin = root, anim = animator });
        return root;
    }
}
