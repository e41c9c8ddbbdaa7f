/*
 * Checks the single building blocks of the track against one table that gives each piece's tag,
 * layer, trigger flag and draw count. The two theories share the rows of Pieces and turn the name
 * in each row into an object through Build and into its expected size through SizeOf. The
 * remaining tests cover shared meshes, scenery without colliders, and a physics query that must
 * tell ground from hazard.
 */
using System.Numerics;
using Koril.Game.Scenes.Templates;
using Koril.Platform.Physics;
using Koril.Platform.Rendering;
using Koril.Platform.Scenes;
using Koril.Tests.Harness;

namespace Koril.Tests.Game.Scenes;

public class TrackPiecesTests
{
    /// <summary>
    /// Columns: name, tag, layer, whether the collider is a trigger, and the number of draws. A new
    /// row needs a matching case in both Build and SizeOf, or they throw.
    /// </summary>
    public static TheoryData<string, string, int, bool, int> Pieces => new()
    {
        { "tile", "Ground", Layers.Ground, false, 1 },
        { "wall", "Death", Layers.Deadly, false, 2 },
        { "hurdle", "Death", Layers.Deadly, false, 1 },
        { "pillar", "Death2", Layers.Deadly, false, 1 },
        { "crate", "breakableDeath", Layers.Deadly, false, 1 },
        { "spikes", "Death3", Layers.Deadly, true, 2 },
        { "pad", "Stun", Layers.Character, true, 1 },
    };

    private static SceneObject Build(string piece) => piece switch
    {
        "tile" => TrackPieces.GroundTile(),
        "wall" => TrackPieces.Wall(),
        "hurdle" => TrackPieces.Hurdle(),
        "pillar" => TrackPieces.SpikedPillar(),
        "crate" => TrackPieces.Crate(),
        "spikes" => TrackPieces.SpikeField(),
        "pad" => TrackPieces.LaunchPad(),
        _ => throw new ArgumentException(piece),
    };

    /// <summary>
    /// Returns the same constants the rest of the game sees as the piece's size, so the test ties
    /// the collider to them and not to copied numbers.
    /// </summary>
    private static Vector3 SizeOf(string piece) => piece switch
    {
        "tile" => PieceSizes.Tile,
        "wall" => PieceSizes.Wall,
        "hurdle" => PieceSizes.Hurdle,
        "pillar" => PieceSizes.Pillar,
        "crate" => PieceSizes.Crate,
        "spikes" => PieceSizes.SpikeField,
        "pad" => PieceSizes.LaunchPad,
        _ => throw new ArgumentException(piece),
    };

    /// <summary>
    /// One draw for each submesh, so the wall's 2 in the table may come from one mesh with two
    /// materials.
    /// </summary>
    private static int Draws(SceneObject piece) =>
        piece.GetComponentsInChildren<MeshRenderer>(includeInactive: true).Sum(r => r.Mesh!.SubMeshCount);

    [Theory]
    [MemberData(nameof(Pieces))]
    public void A_piece_has_its_tag_layer_and_one_collider_the_size_of_its_box(string piece, string tag, int layer, bool trigger, int draws)
    {
        var obj = Build(piece);

        // Hidden children are searched too, so a second collider anywhere in the piece fails.
        var collider = Assert.Single(obj.GetComponentsInChildren<Collider>(includeInactive: true));
        var box = Assert.IsType<BoxCollider>(collider);
        Assert.Equal(tag, obj.Tag);
        Assert.Equal(layer, obj.Layer);
        Assert.Equal(trigger, box.IsTrigger);
        Assert.Equal(SizeOf(piece), box.Size);
        Assert.Equal(draws, Draws(obj));
    }

    [Theory]
    [MemberData(nameof(Pieces))]
    public void A_piece_stands_on_the_ground_line(string piece, string tag, int layer, bool trigger, int draws)
    {
        // Both theories use the same rows, so this one has to accept all five values; the discard
        // marks the four it does not need.
        _ = (tag, layer, trigger, draws);
        var box = Build(piece).GetComponent<BoxCollider>()!;
        var bottom = box.Center.Y - box.Size.Y * 0.5f;
        var top = box.Center.Y + box.Size.Y * 0.5f;

        // The tile's top is the ground line; everything else stands on it.
        if (piece == "tile") Assert.Equal(0f, top, 3);
        else Assert.Equal(0f, bottom, 3);
    }

    [Fact]
    public void Templates_share_their_meshes_and_materials()
    {
        var a = TrackPieces.Wall().GetComponent<MeshRenderer>()!;
        var b = TrackPieces.Wall().GetComponent<MeshRenderer>()!;

        Assert.Same(a.Mesh, b.Mesh);
        Assert.Equal(a.Materials, b.Materials);
        // The variant number wraps round: one past the last index gives variant 0 again, so
        // callers can keep counting up.
        Assert.Same(TrackPieces.Scenery(0).GetComponent<MeshRenderer>()!.Mesh, TrackPieces.Scenery(TrackPieces.SceneryVariants).GetComponent<MeshRenderer>()!.Mesh);
    }

    [Fact]
    public void Scenery_draws_once_and_collides_with_nothing()
    {
        for (var v = 0; v < TrackPieces.SceneryVariants; v++)
        {
            var strip = TrackPieces.Scenery(v);
            Assert.Equal(1, Draws(strip));
            Assert.Empty(strip.GetComponentsInChildren<Collider>(includeInactive: true));
        }
    }

    [Fact]
    public void The_ground_test_finds_a_tile_but_not_a_wall_standing_on_it()
    {
        var world = Worlds.New();
        world.Clone(TrackPieces.GroundTile(), Vector3.Zero, Quaternion.Identity);
        world.Clone(TrackPieces.Wall(), new Vector3(5f, 0f, PieceSizes.LaneZ[0]), Quaternion.Identity);
        world.Run(1);

        // The lower end is at 0.2 with a radius of 0.3, so the capsule reaches down to -0.1, just
        // into a tile whose top is at 0.
        var onGrass = world.Physics.OverlapCapsule(new Vector3(0f, 0.9f, 0f), new Vector3(0f, 0.2f, 0f), 0.3f, Layers.GroundMask);
        // This capsule reaches down only to 1.2, well clear of the tile, so a hit could come only
        // from the wall, which must not count as ground.
        var inWall = world.Physics.OverlapCapsule(new Vector3(5f, 2.5f, -6f), new Vector3(5f, 1.5f, -6f), 0.3f, Layers.GroundMask);
        // The same capsule with the deadly mask. It proves that the capsule really is inside the
        // wall; otherwise the miss above would show nothing. The shift turns the layer number into
        // a mask bit.
        var wallIsDeadly = world.Physics.OverlapCapsule(new Vector3(5f, 2.5f, -6f), new Vector3(5f, 1.5f, -6f), 0.3f, 1 << Layers.Deadly);

        Assert.True(onGrass);
        Assert.False(inWall);
        Assert.True(wallIsDeadly);
    }
}
