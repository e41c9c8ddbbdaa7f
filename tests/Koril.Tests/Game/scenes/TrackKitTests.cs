/*
 * Checks the track templates as built and as cloned into a running world: tiles, coins, obstacle
 * pieces, scenery strips and gauntlet segments. Some tests measure a template directly, without a
 * world; the others clone it and run frames, because chaining, animation and the rewiring of
 * references show up only there. Much of it guards agreements with other code, such as the order
 * of a tile's children, which tags go with which layers, and where one part ends and the next
 * begins. Lists and Draws serve the tests that go over whole sets of pieces.
 */
using System.Numerics;
using Koril.Game;
using Koril.Game.Economy;
using Koril.Game.Presentation;
using Koril.Game.Art;
using Koril.Game.Scenes.Templates;
using Koril.Game.Track;
using Koril.Platform;
using Koril.Platform.Animation;
using Koril.Platform.Audio;
using Koril.Platform.Physics;
using Koril.Platform.Rendering;
using Koril.Platform.Scenes;
using Koril.Tests.Harness;

namespace Koril.Tests.Game.Scenes;

/// <summary>
/// Xunit does not run tests of the same collection in parallel with each other.
/// </summary>
[Collection(GameCollection.Name)]
public class TrackKitTests
{
    /// <summary>
    /// Counts one draw for each submesh of each mesh renderer, hidden children included, so a part
    /// that is switched on later is already in the sum.
    /// </summary>
    private static int Draws(SceneObject piece) =>
        piece.GetComponentsInChildren<MeshRenderer>(includeInactive: true).Sum(r => r.Mesh!.SubMeshCount);

    /// <summary>
    /// Gives a sound manager with its audio source on the same object; the source is added first
    /// because the initializer needs it.
    /// </summary>
    private static Smanager Sounds(World world)
    {
        var obj = world.Create("Sounds");
        return obj.Add(new Smanager { audioSrc = obj.Add(new AudioSource()) });
    }

    /// <summary>
    /// Pairs each list with its name, so a failure can say where a piece came from and a test can
    /// leave a list out by name.
    /// </summary>
    private static IEnumerable<(string List, SceneObject[] Pieces)> Lists(PatternPieces p) =>
    [
        (nameof(p.piecesPerfect), p.piecesPerfect), (nameof(p.piecesPerfectF), p.piecesPerfectF), (nameof(p.pieces), p.pieces),
        (nameof(p.piecesF), p.piecesF), (nameof(p.piecesHuge), p.piecesHuge), (nameof(p.piecesGround), p.piecesGround), (nameof(p.pieceUnique), p.pieceUnique),
    ];

    [Fact]
    public void The_tile_has_its_lift_its_next_marker_and_three_lane_anchors_in_that_order()
    {
        var tile = TrackKit.Tile();

        Assert.Equal(Tags.Ground, tile.Tag);
        Assert.Equal(Layers.Ground, tile.Layer);
        // Single proves there is one collider in the whole tile, and the next check that it sits
        // on the root and not on a child.
        var box = Assert.IsType<BoxCollider>(Assert.Single(tile.GetComponentsInChildren<Collider>(includeInactive: true)));
        Assert.Same(tile, box.Object);
        // The top of the box lies at height 0: a box 2 high, for example, must have its centre at
        // -1.
        Assert.Equal(0f, box.Center.Y + box.Size.Y * 0.5f, 3);

        // Children are reached by index here and in the chaining test below, so reordering them
        // breaks the tile: 0 is the lift, 1 the marker for the next tile, 2 the lane anchors.
        var lift = tile.GetChild(0);
        Assert.NotNull(lift.GetComponent<MeshRenderer>());
        Assert.Same(TileArt.LiftController, lift.GetComponent<Animator>()!.Controller);
        Assert.Equal(new Vector3(PieceSizes.Tile.X, 0f, 0f), tile.GetChild(1).Transform.LocalPosition);

        var lanes = tile.GetChild(2);
        Assert.Equal(3, lanes.ChildCount);
        for (var i = 0; i < 3; i++)
        {
            var at = lanes.GetChild(i).Transform.Position;
            // The anchors stand halfway along the tile, one for each entry of LaneZ and in the
            // same order.
            Assert.Equal(new Vector3(PieceSizes.Tile.X * 0.5f, 0f, PieceSizes.LaneZ[i]), at);
        }
    }

    [Fact]
    public void Tiles_chained_by_the_pattern_builder_meet_edge_to_edge_and_get_dressed_with_the_kit()
    {
        using var world = Worlds.New();
        var kit = TrackKit.Build(Sounds(world));
        var pooler = new ObjectPooler();
        // The tag must match SpawnTile below, since the tiles are looked up by that name.
        pooler.pools.Add(new ObjectPooler.Pool { tag = "Tile", spawnTemplate = kit.TileTemplate, size = 14 });
        world.Create("Pooler").Add(pooler);
        var start = world.Create("Start");
        var player = world.Create("Player");
        var patterns = kit.PatternLists;
        // The generator gets the kit's own lists, apart from pieceUnique, and starts its chain
        // from a bare object. The player is a bare object too and stays where it is, so the chain
        // grows from the generator's work alone.
        world.Create("Generator").Add(new PandBackup
        {
            SpawnTile = "Tile", CurrentTile = start, player = player.Transform, capRange = 250f, cooldownMaxT = 0.01f,
            cooldown = 0.5f, cooldownMax = 0.5f,
            piecesPerfect = patterns.piecesPerfect, piecesPerfectF = patterns.piecesPerfectF, pieces = patterns.pieces,
            piecesF = patterns.piecesF, piecesHuge = patterns.piecesHuge, piecesGround = patterns.piecesGround,
            groundAddY = PatternPieces.GroundAdd.Y,
        });
        world.Run(180);

        // Sorting by x turns the pool's order into track order, so that tiles[i - 1] is the
        // neighbour behind tiles[i].
        var tiles = pooler.poolDictionary["Tile"].Where(t => t.ActiveSelf).OrderBy(t => t.Transform.Position.X).ToList();
        Assert.True(tiles.Count >= 10);
        for (var i = 1; i < tiles.Count; i++)
        {
            // Exact equality: a tile is put on the marker of the one before it, so an offset
            // cannot add up along the chain.
            Assert.Equal(tiles[i - 1].GetChild(1).Transform.Position, tiles[i].Transform.Position);
            var before = tiles[i - 1].GetComponent<BoxCollider>()!.Bounds;
            var after = tiles[i].GetComponent<BoxCollider>()!.Bounds;
            Assert.Equal(before.Max.X, after.Min.X, 3);
            var meshBefore = tiles[i - 1].GetChild(0).GetComponent<MeshRenderer>()!;
            // The mesh is placed by the tile's position plus the fixed LiftAt offset, not by the
            // lift's present transform, so a tile that is still rising is measured as if at rest.
            var meshEnd = meshBefore.Mesh!.Bounds.Transformed(Matrix4x4.CreateTranslation(tiles[i - 1].Transform.Position + TileArt.LiftAt)).Max.X;
            // The visible mesh may differ from the collider's edge by at most 0.02, which keeps
            // seams from showing while the colliders meet exactly.
            Assert.InRange(meshEnd, before.Max.X - 0.02f, before.Max.X + 0.02f);
        }

        // The list pieces carry Manualdes, so finding one shows that the generator did more than
        // lay tiles.
        Assert.Contains(world.Objects, o => o.GetComponent<Manualdes>() != null);
        Assert.Equal(0, world.ExceptionCount);
    }

    [Fact]
    public void A_tile_rises_each_time_it_is_handed_out_while_liftspeed_is_set_and_lies_flat_without_it()
    {
        using var world = Worlds.New();
        var lifted = world.Clone(TrackKit.Tile(), Vector3.Zero, Quaternion.Identity);
        var flat = world.Clone(TrackKit.Tile(), new Vector3(0f, 0f, 40f), Quaternion.Identity);
        var lift = lifted.GetChild(0);
        // Set on one tile only; the other keeps its default and serves as the comparison.
        lift.GetComponent<Animator>()!.SetFloat(TileArt.LiftSpeed, 1f);

        // Runs the world frame by frame and returns the lowest height the lift had after any of
        // them. The minimum is needed because the dip may be over by the last frame. It ticks the
        // whole world, so the other tile gets older as well.
        float Lowest(SceneObject tile, int frames)
        {
            var lowest = float.MaxValue;
            for (var i = 0; i < frames; i++)
            {
                world.Run(1);
                lowest = MathF.Min(lowest, tile.GetChild(0).Transform.LocalPosition.Y);
            }

            return lowest;
        }

        // The dip below -3 must come within three frames, so the tile starts low instead of
        // sinking there slowly.
        Assert.True(Lowest(lifted, 3) < -3f);
        world.RunFor(1f);
        Assert.Equal(0f, lift.Transform.LocalPosition.Y, 3);

        // The pool moves the same tile to the head of the chain: it rises again there.
        lifted.Transform.Position = new Vector3(200f, 0f, 0f);
        // Nothing is switched off and on in between: the change of position alone has to restart
        // the rise.
        Assert.True(Lowest(lifted, 2) < -3f);
        world.RunFor(1f);
        Assert.Equal(0f, lift.Transform.LocalPosition.Y, 3);

        flat.Transform.Position = new Vector3(200f, 0f, 40f);
        // Watches 30 frames, more than the rising tile is given, so a late dip would be caught
        // too.
        Assert.Equal(0f, Lowest(flat, 30), 3);
    }

    [Fact]
    public void Every_list_holds_pieces_that_the_track_clearer_can_find_and_remove()
    {
        var patterns = TrackKit.Patterns();
        foreach (var (list, pieces) in Lists(patterns))
        {
            Assert.True(pieces.Length > 0, list + " is empty");
            foreach (var piece in pieces)
            {
                var manualdes = piece.GetComponent<Manualdes>();
                // The pattern fails on a missing component as well as on a cleared flag, so the
                // message covers both.
                Assert.True(manualdes is { destroyOnDestroyer: true }, $"{list}: {piece.Name} has no Manualdes for the clearer");
                // GetComponent looks at the piece itself, not its children, so a collider further
                // down does not satisfy this.
                Assert.True(piece.GetComponent<Collider>() != null, $"{list}: {piece.Name} has no collider of its own for the clearer to touch");
                Assert.Equal(Quaternion.Identity, piece.Transform.LocalRotation);
                // A piece that can be slashed must name the object that goes with it; for the
                // others slashedObj is not looked at.
                if (manualdes!.destroyOnSlash) Assert.NotNull(manualdes.slashedObj);
            }
        }

        Assert.True(patterns.piecesF.Length >= PatternPieces.WalkerRoom);
        var gauntlet = TrackKit.Gauntlet();
        // Gauntlet parts and enemies are not in the pattern lists, so they are gathered here by
        // hand. A new kind of piece outside those lists has to be added to this chain to be
        // covered.
        foreach (var piece in gauntlet.piecesPerfect.Concat(gauntlet.pieces).Append(gauntlet.Segment).Append(gauntlet.Floor).Append(gauntlet.Drop).Append(gauntlet.DropHazard).Append(MinionTemplate.Build(null)).Append(OgreTemplate.Build(null)).Append(OgreTemplate.BuildBrute(null)))
        {
            Assert.True(piece.GetComponent<Manualdes>() is { destroyOnDestroyer: true }, piece.Name);
        }
    }

    [Fact]
    public void Only_hazards_carry_deadly_tags_and_coins_stay_off_the_ground_and_deadly_layers()
    {
        string[] deadly = ["Death", "Death2", "Death3", "breakableDeath"];
        foreach (var piece in TrackKit.Patterns().All)
        {
            foreach (var coin in piece.GetComponentsInChildren<ConsumeCoin>(includeInactive: true))
            {
                // A coin must be on the Character layer exactly, which rules out the ground and
                // deadly layers in one check.
                Assert.Equal(Layers.Character, coin.Object.Layer);
                Assert.DoesNotContain(coin.Object.Tag, deadly);
            }

            foreach (var collider in piece.GetComponentsInChildren<Collider>(includeInactive: true))
            {
                var obj = collider.Object;
                // Tag and layer are checked both ways: a deadly tag off the deadly layer fails
                // here, and something on the deadly layer with a harmless tag fails on the next
                // line. Changing one without the other breaks the pair.
                if (deadly.Contains(obj.Tag)) Assert.Equal(Layers.Deadly, obj.Layer);
                if (obj.Layer == Layers.Deadly) Assert.Contains(obj.Tag, deadly);
            }
        }
    }

    [Fact]
    public void Every_piece_a_whole_row_can_hold_can_be_jumped_or_dashed_so_a_row_never_closes_all_lanes()
    {
        // Lanes drawing from one list get the same piece, so any list but the huge one (at most one a row) may fill
        // all three lanes: its pieces must be jumpable (deadly parts below the jump's reach) or breakable crates.
        const float jumpClears = 2.5f;
        var patterns = TrackKit.Patterns();
        // The huge list is left out because at most one of its pieces goes into a row, which
        // leaves other lanes open.
        foreach (var (list, pieces) in Lists(patterns).Where(l => l.List != nameof(PatternPieces.piecesHuge)))
        {
            foreach (var piece in pieces)
            {
                foreach (var collider in piece.GetComponentsInChildren<Collider>(includeInactive: true))
                {
                    var tag = collider.Object.Tag;
                    // breakableDeath is skipped on purpose, because a crate can be dashed through
                    // at any height; colliders without a deadly tag do not close a lane.
                    if (tag is not ("Death" or "Death2" or "Death3")) continue;
                    // Height of the object, plus the collider's centre, plus half the box. An
                    // object at 0 with its centre at 1 and a box 2 high gives 2, which is under
                    // 2.5 and passes.
                    var top = collider.Object.Transform.Position.Y + collider.Center.Y + (collider is BoxCollider box ? box.Size.Y * 0.5f : 0f);
                    Assert.True(top <= jumpClears, $"{list}: {piece.Name} has a {tag} part {top} high that no jump clears");
                }
            }
        }
    }

    [Fact]
    public void A_cloned_coin_is_wired_to_its_own_parts_and_to_the_scene_sound_player()
    {
        using var world = Worlds.New();
        var sounds = Sounds(world);
        var kit = TrackKit.Build(sounds);
        var row = world.Clone(kit.PatternLists.piecesPerfect[0], new Vector3(50f, 0f, 0f), Quaternion.Identity);
        // Coins inside a larger piece and a coin cloned alone are tested together, because
        // references have to be right in both cases.
        var coins = row.GetComponentsInChildren<ConsumeCoin>().Append(world.Clone(kit.CoinTemplate).GetComponent<ConsumeCoin>()!).ToList();

        Assert.NotEmpty(coins);
        foreach (var coin in coins)
        {
            // Cloning must point these references at the copy's own parts. Were one still aimed at
            // the template, picking up a coin would act on the wrong object.
            Assert.Same(coin.Object, coin.coin);
            Assert.Same(coin.Object.GetComponent<SphereCollider>(), coin.trigger);
            Assert.True(coin.trigger!.IsTrigger);
            Assert.Same(coin.Object.GetComponent<Animator>(), coin.anim);
            // The sound manager lies outside the template, so here the reference must stay on the
            // shared one.
            Assert.Same(sounds, coin.smanager);
            Assert.Equal(TrackKit.CoinValue, coin.goldValue);
        }

        var gem = world.Clone(kit.BonusCoinTemplate);
        Assert.Equal(TrackKit.BonusValue, gem.GetComponent<ConsumeCoin>()!.goldValue);
        Assert.Equal(TrackKit.BonusRate, gem.GetComponent<GoldSpawnRate>()!.rate);
        // The bonus coin is a template of its own, so its animator link is checked again after
        // cloning.
        Assert.Same(gem.GetComponent<Animator>(), gem.GetComponent<ConsumeCoin>()!.anim);
    }

    [Fact]
    public void A_coin_spins_until_it_is_picked_up_then_pops_away()
    {
        using var world = Worlds.New();
        var coin = world.Clone(TrackKit.Coin());
        var anim = coin.GetComponent<Animator>()!;
        var model = coin.FindChild(CoinArt.ModelName)!;
        world.RunFor(0.3f);
        Assert.True(anim.IsInState(CoinArt.SpinState));
        // A sample taken during the spin; a model that did not turn would still have the identity
        // rotation.
        Assert.NotEqual(Quaternion.Identity, model.Transform.LocalRotation);

        anim.SetTrigger(CoinArt.GetTrigger);
        world.RunFor(0.5f);
        Assert.True(anim.IsInState(CoinArt.GetState));
        // The pop shrinks the model child to nothing, while the next check holds the coin's root
        // in place. An animation that moved the root would pull a placed coin off its spot.
        Assert.Equal(Vector3.Zero, model.Transform.LocalScale);
        Assert.Equal(Vector3.Zero, coin.Transform.LocalPosition);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void Scenery_strips_chain_end_to_end_on_their_side(int variant, bool left)
    {
        // Child 0 holds the strip's mesh and child 1 marks where the next strip begins.
        var strip = TrackKit.SceneryStrip(variant, left);
        var mesh = strip.GetChild(0).GetComponent<MeshRenderer>()!.Mesh!;

        Assert.Equal(new Vector3(TileArt.SceneryLength, 0f, 0f), strip.GetChild(1).Transform.LocalPosition);
        // The mesh may reach up to 1.5 past either end but may fall short by no more than 0.01, so
        // neighbouring strips overlap and leave no gap.
        Assert.InRange(mesh.Bounds.Min.X, -1.5f, 0.01f);
        Assert.InRange(mesh.Bounds.Max.X, TileArt.SceneryLength - 0.01f, TileArt.SceneryLength + 1.5f);
        Assert.Empty(strip.GetComponentsInChildren<Collider>(includeInactive: true));
        Assert.Equal(1, Draws(strip));
        // The left side is positive Z and the right side negative.
        Assert.Equal(left ? 1f : -1f, MathF.Sign(TrackKit.SceneryStart(0f, left).Z));
    }

    [Fact]
    public void A_gauntlet_segment_cloned_at_its_end_mark_continues_the_floor_with_anchors_in_its_middle()
    {
        using var world = Worlds.New();
        var gauntlet = TrackKit.Gauntlet();
        var first = world.Clone(gauntlet.Segment);
        // The end mark of the first segment is the origin of the next, so the copy must land
        // exactly one SegmentLength on.
        var next = world.Clone(first, first.GetChild(0).Transform.Position, Quaternion.Identity);

        Assert.Equal(new Vector3(GauntletPieces.SegmentLength, 0f, 0f), next.Transform.Position);
        // Child 0 is both the end mark and the parent of the lane anchors. With a length of 40,
        // the second segment starts at 40, its mark is at 80 and its anchors are at 60, in the
        // middle, which is 1.5 lengths from the start.
        var anchors = next.GetChild(0);
        Assert.Equal(3, anchors.ChildCount);
        for (var i = 0; i < 3; i++)
        {
            Assert.Equal(new Vector3(GauntletPieces.SegmentLength * 1.5f, 0f, PieceSizes.LaneZ[i]), anchors.GetChild(i).Transform.Position);
        }

        Assert.Equal(new Vector3(GauntletPieces.FloorLength, 0f, 0f), gauntlet.Floor.GetChild(1).Transform.LocalPosition);
        Assert.True(GauntletPieces.LongestRowInterval(40f) >= 2f);
        var dropper = world.Create("Dropper");
        var lanes = GauntletPieces.LaneAnchors(dropper);
        // Compares whole sequences, so the number and the order of the lanes both count.
        Assert.Equal(PieceSizes.LaneZ, lanes.Select(t => t.Position.Z));
    }

    [Fact]
    public void A_pattern_row_costs_a_handful_of_draws()
    {
        var patterns = TrackKit.Patterns();
        // pieceUnique is left out because it has a larger limit of its own below.
        var worst = Lists(patterns).Where(l => l.List != nameof(PatternPieces.pieceUnique)).SelectMany(l => l.Pieces).Max(Draws);
        // Pieces with coins or animators are dropped, which leaves plain obstacles; those should
        // cost no more than their own one or two submeshes.
        var obstacles = patterns.pieces.Concat(patterns.piecesHuge)
            .Where(p => p.GetComponentsInChildren<ConsumeCoin>(includeInactive: true).Count == 0 && p.GetComponentsInChildren<Animator>(includeInactive: true).Count == 0)
            .Max(Draws);

        // Coins cost a draw each: a row of three lanes, at most two of them rich in coins, stays near twenty.
        Assert.True(worst <= 11, $"a piece costs {worst} draws");
        Assert.True(obstacles <= 2, $"an obstacle costs {obstacles} draws");
        Assert.True(Draws(patterns.pieceUnique[0]) <= 24);
        Assert.True(Draws(TrackKit.Tile()) == 1 && Draws(TrackKit.Coin()) == 1);

        // Enemies move their parts, so each part is a draw: still a handful, and the ogre is rare.
        Assert.True(Draws(MinionTemplate.Build(null)) <= 9, "a minion costs too many draws");
        Assert.True(Draws(OgreTemplate.Build(null)) <= 12, "the ogre costs too many draws");
    }
}
