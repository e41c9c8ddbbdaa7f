/*
 * Checks which renderers RenderQueue.Build accepts for a camera, how it orders them and what
 * matrix each item carries. The test runner makes a new instance per test, so the world, mesh,
 * materials and camera set up here are not shared between tests. A test fills the world first and
 * then builds a queue, because Build works from what the world holds at that moment.
 */
using System.Numerics;
using Koril.Platform;
using Koril.Platform.Rendering;
using Koril.Tests.Harness;

namespace Koril.Tests.Rendering;

public class RenderQueueTests
{
    private readonly World world = Worlds.New();
    private readonly Mesh box = MeshFactory.Box();
    private readonly Material solid = new(Color.Stone);
    private readonly Material glass = new(Color.SkyBlue.WithAlpha(0.5f));
    private readonly Camera camera;

    /// <summary>
    /// The eye sits at x = -10 and looks along +X, so an object at x is x + 10 ahead of it, and one
    /// below -10 is behind.
    /// </summary>
    public RenderQueueTests()
    {
        var eye = world.Create("Camera", localPosition: new Vector3(-10f, 2f, 0f));
        eye.Transform.LookAt(new Vector3(0f, 2f, 0f));
        camera = eye.Add(new Camera { FogDensity = 0.01f });
    }

    private MeshRenderer Put(string name, float x, Material material) =>
        world.Create(name, localPosition: new Vector3(x, 0f, 0f)).Add(new MeshRenderer(box, material));

    [Fact]
    public void Opaque_renderers_come_nearest_first_then_see_through_ones_farthest_first()
    {
        // Created far before near, and the glass near before far, so creation order cannot pass
        // for sorting. From the eye the walls are about 50 and 15 away, the glass 20 and 40.
        var farWall = Put("FarWall", 40f, solid);
        var nearWall = Put("NearWall", 5f, solid);
        var nearGlass = Put("NearGlass", 10f, glass);
        var farGlass = Put("FarGlass", 30f, glass);

        var queue = new RenderQueue();
        queue.Build(world, camera, 16f / 9f);

        Assert.Equal([nearWall, farWall], queue.Opaque.Select(i => i.Renderer));
        Assert.Equal([farGlass, nearGlass], queue.Transparent.Select(i => i.Renderer));
    }

    [Fact]
    public void Hidden_disabled_and_unseen_renderers_are_left_out()
    {
        var shown = Put("Ahead", 10f, solid);
        Put("Disabled", 12f, solid).Enabled = false;
        Put("Inactive", 14f, solid).Object.SetActive(false);
        // This one is 20 units behind the eye; the next is 410 ahead, in fog of density 0.01.
        Put("Behind", -30f, solid);
        Put("InTheFog", 400f, solid);
        world.Create("NoMesh", localPosition: new Vector3(16f, 0f, 0f)).Add(new MeshRenderer { Materials = { solid } });
        world.Create("NoMaterial", localPosition: new Vector3(18f, 0f, 0f)).Add(new MeshRenderer { Mesh = box });

        var queue = new RenderQueue();
        queue.Build(world, camera, 16f / 9f);

        Assert.Equal([shown], queue.Opaque.Select(i => i.Renderer));
        // Six renderers are left out but two are counted, which fits the pair beyond the camera's
        // sight; being disabled, inactive or incomplete is not culling.
        Assert.Equal(2, queue.Culled);
    }

    [Fact]
    public void A_renderer_carries_its_world_matrix_including_its_parents()
    {
        var parent = world.Create("Parent", localPosition: new Vector3(20f, 0f, 0f));
        parent.Transform.LocalScale = new Vector3(2f);
        var child = world.Create("Child", parent, new Vector3(1f, 0f, 0f)).Add(new MeshRenderer(box, solid));

        var queue = new RenderQueue();
        queue.Build(world, camera, 16f / 9f);

        var item = Assert.Single(queue.Opaque);
        Assert.Same(child, item.Renderer);
        // The parent's scale stretches the child's offset: 20 + 1 * 2 = 22. Without the scale it
        // would be 21, without the parent 1.
        Assert.Equal(new Vector3(22f, 0f, 0f), item.WorldMatrix.Translation);
    }

    [Fact]
    public void A_big_object_whose_centre_is_behind_the_camera_still_draws_when_it_reaches_into_view()
    {
        // The centre is 5 units behind the eye, but the scale of 60 along X carries the box past
        // it, so a test of the centre alone would drop it.
        var ground = world.Create("Ground", localPosition: new Vector3(-15f, -1f, 0f));
        ground.Transform.LocalScale = new Vector3(60f, 1f, 12f);
        var renderer = ground.Add(new MeshRenderer(box, solid));

        var queue = new RenderQueue();
        queue.Build(world, camera, 16f / 9f);

        Assert.Equal([renderer], queue.Opaque.Select(i => i.Renderer));
    }
}
