using System.Numerics;
using Koril.Game.Economy;
using Koril.Game.Art;
using Koril.Game.Scenes.Templates;
using Koril.Game.Track;
using Koril.Platform;
using Koril.Platform.Physics;
using Koril.Platform.Rendering;
using Koril.Platform.Scenes;

namespace Koril.Game.Scenes.Endless;

/// <summary>
/// What the generated runs share: the pools (tiles and side scenery), the scenery chains on both sides, the run's
/// gold with its end-of-run collection, and the track clearer made able to meet the pieces it clears.
/// </summary>
public static class GeneratedTrack
{
    public const string TilePool = "Tile";
    public const string SceneryLeftPool = "SceneryL";
    public const string SceneryRightPool = "SceneryR";

    /// <summary>Tiles in the rotation: about twelve ahead of the character, the rest behind it, out of sight.</summary>
    public const int TilePoolSize = 26;

    /// <summary>
    /// Side strips of the scenery chains are one side piece long: the chain lays at least a strip a second, so a
    /// strip longer than a second of running would outrun the character until the pool took strips back from
    /// beside it.
    /// </summary>
    public const int SceneryChunks = 1;

    /// <summary>Strips per side: from a little behind the character to past the chain's cap range.</summary>
    public const int SceneryPoolSize = 20;

    /// <summary>The chain adds tiles quickly until its newest tile is this far ahead: a little past the fog.</summary>
    public const float CapRange = 240f;

    /// <summary>The stretch laid before the first frame: as far as the chain would hurry on its own in its first half second.</summary>
    public const float StartRange = CapRange;

    public const float SceneryCapRange = 260f;

    /// <summary>Where the first tile starts, a little behind the character's feet.</summary>
    public const float FirstTileX = -10f;

    // The slow tile pace shortens toward this floor while the newest tile is far ahead.
    public const float TileCooldownFloor = 0.3f;
    public const float TileCooldownShrink = 0.5f;

    // How far ahead of its piece a minion of a wave walks in: past the piece's mark, still on the piece's tile.
    public const float WalkerMin = 6.5f;
    public const float WalkerMax = 9.5f;

    /// <summary>A run on a pooled, generated track: the run kit, the track kit, the pools, the scenery chains and the gold.</summary>
    public static (RunKit Run, TrackKit Kit) Build(World world, string sceneName, int levelIndex)
    {
        var run = new Built<RunKit>();
        var kit = new Built<TrackKit>();
        BuildSteps.RunAll(BuildInChunks(world, sceneName, levelIndex, run, kit));
        return (run.Value!, kit.Value!);
    }

    /// <summary><see cref="Build"/> in chunks, yielding its progress (0..1); the kits land in <paramref name="run"/> and <paramref name="kit"/>.</summary>
    public static IEnumerable<float> BuildInChunks(World world, string sceneName, int levelIndex, Built<RunKit> run, Built<TrackKit> kit)
    {
        foreach (var p in BuildSteps.Within(RunKit.BuildInChunks(world, sceneName, levelIndex, run), 0f, 0.6f)) yield return p;
        foreach (var p in BuildSteps.Within(TrackKit.BuildInChunks(run.Value!.Sounds, kit), 0.6f, 0.85f)) yield return p;
        var pools = Pools(world, kit.Value!);
        ArmClearer(run.Value.Destroyer);
        yield return 0.9f;
        Scenery(world, pools, run.Value.Generator, run.Value.Character.Root.Transform);
        Gold(world, run.Value);
        yield return 1f;
    }

    /// <summary>
    /// A generated track dressed by the pattern generator, every <paramref name="tilesPerPattern"/> tiles from tile
    /// <paramref name="firstPattern"/> on, one unique piece in <paramref name="uniqueRate"/>: the run of Endless and of
    /// the modes paced like it, in chunks (0..1).
    /// </summary>
    public static IEnumerable<float> PatternRunInChunks(World world, string sceneName, int levelIndex, int firstPattern, int tilesPerPattern, int uniqueRate, Built<RunKit> run, Built<TrackKit> kit)
    {
        foreach (var p in BuildSteps.Within(BuildInChunks(world, sceneName, levelIndex, run, kit), 0f, 0.95f)) yield return p;
        Generator(world, run.Value!, kit.Value!, new PandOGenerator
        {
            delay = 0,
            time = firstPattern,
            cooldown = tilesPerPattern,
            pieceUnique = kit.Value!.PatternLists.pieceUnique,
            pieceUniqueRate = uniqueRate,
            walkerText = run.Value!.Hud.Wave,
        });
    }

    /// <summary>
    /// Puts a pattern generator on the run's generator holder with everything both generators share: the pooled
    /// tile chain from the start tile, the piece lists, the raised ground's offset and the minion wave. The mode
    /// sets its own cadence and wave label.
    /// </summary>
    public static T Generator<T>(World world, RunKit run, TrackKit kit, T generator) where T : PatternGenerator
    {
        var lists = kit.PatternLists;
        generator.SpawnTile = TilePool;
        generator.CurrentTile = StartTile(world);
        generator.player = run.Character.Root.Transform;
        generator.capRange = CapRange;
        generator.startRange = StartRange;
        generator.cooldownMaxT = TileCooldownFloor;
        generator.reductionRateT = TileCooldownShrink;
        generator.piecesPerfect = lists.piecesPerfect;
        generator.piecesPerfectF = lists.piecesPerfectF;
        generator.pieces = lists.pieces;
        generator.piecesF = lists.piecesF;
        generator.piecesHuge = lists.piecesHuge;
        generator.piecesGround = lists.piecesGround;
        generator.groundAddX = PatternPieces.GroundAdd.X;
        generator.groundAddY = PatternPieces.GroundAdd.Y;
        generator.groundAddZ = PatternPieces.GroundAdd.Z;
        generator.walkerToggle = true;
        generator.walker = kit.WalkerTemplate;
        generator.minW = WalkerMin;
        generator.maxW = WalkerMax;
        return run.Generator.Add(generator);
    }

    public static ObjectPooler Pools(World world, TrackKit kit)
    {
        var obj = world.Create("Pools");
        var pooler = new ObjectPooler();
        pooler.pools.Add(new ObjectPooler.Pool { tag = TilePool, spawnTemplate = kit.TileTemplate, size = TilePoolSize });
        pooler.pools.Add(new ObjectPooler.Pool { tag = SceneryLeftPool, spawnTemplate = TrackKit.SceneryStrip(0, leftSide: true, SceneryChunks), size = SceneryPoolSize });
        pooler.pools.Add(new ObjectPooler.Pool { tag = SceneryRightPool, spawnTemplate = TrackKit.SceneryStrip(1, leftSide: false, SceneryChunks), size = SceneryPoolSize });
        obj.Add(pooler);

        // Built directly, the create hook has filled the pools by now; built in the background it has not run yet.
        pooler.FillPools();
        Vary(pooler, SceneryLeftPool, leftSide: true);
        Vary(pooler, SceneryRightPool, leftSide: false);
        return pooler;
    }

    /// <summary>Side scenery chained on both sides, laid as far as the chain's cap range at once so the start isn't bare.</summary>
    public static void Scenery(World world, ObjectPooler pools, SceneObject holder, Transform player)
    {
        foreach (var (tag, left) in new[] { (SceneryLeftPool, true), (SceneryRightPool, false) })
        {
            var at = TrackKit.SceneryStart(FirstTileX - 30f, left);
            // The first strip stands where the chain starts; more follow up to the cap range, leaving the pool a strip.
            var newest = world.Create("Scenery Start " + (left ? "Left" : "Right"), null, at);
            for (var i = 0; i < SceneryPoolSize - 1 && at.X < player.Position.X + SceneryCapRange; i++)
            {
                var strip = pools.SpawnFromPool(tag, at, Quaternion.Identity);
                if (strip == null) break;
                newest = strip;
                at = strip.GetChild(1).Transform.Position;
            }

            world.Create("Scenery " + (left ? "Left" : "Right"), holder).Add(new BambooGenerator
            {
                SpawnTile = tag,
                CurrentTile = newest,
                player = player,
                capRange = SceneryCapRange,
                cooldownT = 0.5f,
                cooldownMaxT = 0.05f,
                reductionRateT = 0.2f,
            });
        }
    }

    // The pool clones one template; each strip gets the next side piece in turn, so a side repeats only every third strip.
    private static void Vary(ObjectPooler pooler, string tag, bool leftSide)
    {
        var strips = pooler.poolDictionary[tag];
        var variant = leftSide ? 0 : 1;
        foreach (var strip in strips) strip.GetChild(0).GetComponent<MeshRenderer>()!.Mesh = TileArt.SceneryStrip(variant++, leftSide, SceneryChunks);
    }

    /// <summary>The run's gold: the counter panel, the coin icons that fly to the purse, the purse and the two end-screen buttons.</summary>
    public static GoldManager Gold(World world, RunKit run)
    {
        var hud = GoldHud.Build(run.Hud.Canvas, run.Hud.EndPanel.Panel);
        // On the canvas rather than the panel it hides, so it still hears of gold picked up after a revive.
        var manager = run.Hud.Canvas.Add(new GoldManager
        {
            Smanager = run.Sounds,
            Gold = hud.Gold,
            GoldText = hud.GoldText,
            goldUI = hud.goldUI,
            goldPos = hud.goldPos,
            purseText = hud.PurseText,
        });
        hud.Collect.AddClick(manager.GoldAnimate);
        if (run.Ads != null) RunAds.DoubleGold(run.Ads, hud);
        var sound = run.Hud.Canvas.GetComponent<Presentation.ButtonSound>();
        if (sound != null)
        {
            hud.Collect.AddClick(sound.SoundPressed, SoundNames.Button);
            hud.Double.AddClick(sound.SoundPressed, SoundNames.Button);
        }

        return manager;
    }

    /// <summary>The clearer trails the character as a kinematic body, so it meets the static pieces it must remove.</summary>
    public static void ArmClearer(SceneObject destroyer) => destroyer.Add(new Body { IsKinematic = true, UseGravity = false });

    /// <summary>The first tile's place; the generator hands out its first tile here.</summary>
    public static SceneObject StartTile(World world) => world.Create("Start Tile", null, new Vector3(FirstTileX, 0f, 0f));
}
