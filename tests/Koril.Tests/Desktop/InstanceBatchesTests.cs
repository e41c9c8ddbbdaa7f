/*
 * Checks how a frame's render items are grouped into instanced draws. Build takes the items in
 * drawing order and fills Batches, and Members gives the items of one batch; the tests identify
 * them by their Order. Items share a draw only if mesh, material and the kind of transform allow
 * it, and one InstanceBatches can be built again for each frame.
 */
using System.Numerics;
using Koril.Desktop.Rendering;
using Koril.Platform.Rendering;

namespace Koril.Tests.Desktop;

public class InstanceBatchesTests
{
    /// <summary>
    /// Both meshes are boxes made the same way, yet they must not share a draw: the mesh object
    /// counts, not its shape.
    /// </summary>
    private static readonly Mesh coin = MeshFactory.Box();
    private static readonly Mesh crate = MeshFactory.Box();
    private static readonly Material gold = new(Color.White, name: "Gold");
    private static readonly Material wood = new(Color.White, name: "Wood");

    [Fact]
    public void Copies_of_one_mesh_in_one_material_share_a_draw_that_stands_where_the_nearest_stood()
    {
        var items = Items(
            (coin, gold, At(1f)),
            (crate, wood, At(2f)),
            (coin, gold, At(3f)),
            (crate, gold, At(4f)),
            (coin, gold, At(5f)));
        var batches = new InstanceBatches();

        batches.Build(items);

        var draws = batches.Batches.Select(b => batches.Members(b).ToArray().Select(i => i.Order).ToArray()).ToArray();
        // The three coins take the place of the first, so items 2 and 4 move ahead of 1. Item 3
        // has the coins' material but another mesh and stays alone.
        Assert.Equal([[0, 2, 4], [1], [3]], draws);
    }

    /// <summary>
    /// A negative scale on one axis turns the winding of the triangles round, which matters for
    /// culling; an uneven scale bends normals that are transformed like directions, which matters
    /// for shading.
    /// </summary>
    public static TheoryData<string, Matrix4x4> Alone => new()
    {
        { "mirrored", Matrix4x4.CreateScale(-1f, 1f, 1f) },
        { "stretched", Matrix4x4.CreateScale(1f, 2f, 1f) },
    };

    [Theory]
    [MemberData(nameof(Alone))]
    public void A_copy_that_a_shared_draw_would_shade_or_cull_wrongly_is_drawn_on_its_own(string why, Matrix4x4 shape)
    {
        // System.Numerics applies the left matrix first, so the copy is shaped at the origin and
        // then moved to z = 2.
        var items = Items((coin, gold, At(1f)), (coin, gold, shape * At(2f)), (coin, gold, At(3f)));
        var batches = new InstanceBatches();

        batches.Build(items);

        Assert.True(batches.Batches.Select(b => b.Count).SequenceEqual([2, 1]), why);
        Assert.Equal(1, batches.Members(batches.Batches[1])[0].Order);
    }

    [Fact]
    public void Renderers_that_dress_their_parts_differently_are_not_copies()
    {
        var twoParts = MeshFactory.Box();
        twoParts.SetSubMeshes(new SubMesh(0, 18), new SubMesh(18, twoParts.Indices.Length - 18));
        // The two renderers hold equal materials in lists of their own, and that is enough to keep
        // them apart.
        var a = new MeshRenderer { Mesh = twoParts, Materials = [gold, wood] };
        var b = new MeshRenderer { Mesh = twoParts, Materials = [gold, wood] };
        var batches = new InstanceBatches();

        batches.Build([new RenderItem(a, At(1f), 1f, 0), new RenderItem(b, At(2f), 4f, 1)]);

        Assert.Equal([1, 1], batches.Batches.Select(d => d.Count));
    }

    [Fact]
    public void A_frame_with_fewer_renderers_than_the_last_keeps_none_of_the_old_ones()
    {
        var batches = new InstanceBatches();
        batches.Build(Items((coin, gold, At(1f)), (coin, gold, At(2f)), (crate, wood, At(3f))));

        // The same object is built again with one item instead of three, so a list that was not
        // reset would still show the coins.
        batches.Build(Items((crate, wood, At(1f))));

        var only = Assert.Single(batches.Batches);
        Assert.Same(crate, batches.Members(only)[0].Renderer.Mesh);
    }

    private static Matrix4x4 At(float z) => Matrix4x4.CreateTranslation(0f, 0f, z);

    /// <summary>
    /// The index fills the last two arguments, so the items run from near to far and Order names
    /// their place in the list.
    /// </summary>
    private static List<RenderItem> Items(params (Mesh Mesh, Material Material, Matrix4x4 World)[] parts) =>
        parts.Select((p, i) => new RenderItem(new MeshRenderer(p.Mesh, p.Material), p.World, i, i)).ToList();
}
