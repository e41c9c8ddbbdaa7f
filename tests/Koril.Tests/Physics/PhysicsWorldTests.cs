/*
 * Runs small scenes through PhysicsWorld to pin down its trigger and collision events, layer
 * switches, overlap and ray queries, and repeatability. Event tests build a world with the
 * PhysicsScene helpers, advance it with Steps, then read positions or the "Kind:Name" entries
 * logged by each object's ContactRecorder. Query tests ask straight after building, with no step
 * in between. Expected numbers follow from a ball radius of 0.5 and a step of 0.02 seconds, so a
 * change to either in the helpers shifts many of the ranges here.
 */
using System.Numerics;
using Koril.Platform;
using Koril.Platform.Physics;
using Koril.Platform.Scenes;
using Koril.Tests.Harness;
using static Koril.Tests.Harness.PhysicsScene;

namespace Koril.Tests.Physics;

public class PhysicsWorldTests
{
    [Fact]
    public void A_crowded_scene_outgrows_the_small_pair_set_and_still_lands_every_body()
    {
        using var world = NewWorld();
        var tree = world.Physics.Jitter.DynamicTree;
        Assert.Equal(PairSetTrim.InitialSlots, tree.HashSetInfo.TotalSize);

        // 300 balls, each over a tile of its own: more floor pairs than the small set holds.
        var balls = new List<SceneObject>();
        for (var i = 0; i < 300; i++)
        {
            // Tiles 2 long placed 3 apart leave gaps of 1, so a ball meets only its own tile. They
            // share one name, so touching a neighbour would raise the count checked below.
            Floor(world, "Tile", centerX: i * 3f, length: 2f);
            balls.Add(Ball(world, new Vector3(i * 3f, 2f, 0f)));
        }

        Steps(world, 120);

        // Without this growth the landing checks would say nothing about pairs surviving a resize
        // of the set.
        Assert.True(tree.HashSetInfo.TotalSize > PairSetTrim.InitialSlots);
        Assert.All(balls, b =>
        {
            Assert.Equal(1, b.GetComponent<ContactRecorder>()!.Count("Collision:Tile"));
            // A resting centre sits about one radius above the floor's top at y = 0, give or take
            // a little sinking in.
            Assert.InRange(b.Transform.Position.Y, 0.45f, 0.52f);
        });
    }

    [Fact]
    public void Body_passing_a_trigger_gives_one_enter_stays_and_one_exit_to_both_objects()
    {
        var world = NewWorld();
        var trigger = Trigger(world, new Vector3(5f, 1f, 0f), new Vector3(2f, 2f, 2f), "Gate");
        var ball = Ball(world, new Vector3(0f, 1f, 0f), kinematic: true);
        // At 5 units a second, 150 steps carry the ball 15 units, well past the gate, so the exit
        // is certain to fall within the run.
        ball.GetComponent<Body>()!.Velocity = new Vector3(5f, 0f, 0f);

        Steps(world, 150);

        var gate = trigger.GetComponent<ContactRecorder>()!.Events;
        var runner = ball.GetComponent<ContactRecorder>()!.Events;
        Assert.Equal("Enter:Ball", gate[0]);
        Assert.Equal("Exit:Ball", gate[^1]);
        Assert.All(gate.Skip(1).SkipLast(1), e => Assert.Equal("Stay:Ball", e));

        // Inside from x = 3.5 to x = 6.5: 3 units at 0.1 a step.
        Assert.InRange(gate.Count, 29, 32);
        // The ball's log must mirror the gate's entry for entry, with only the name of the other
        // object swapped.
        Assert.Equal(gate.Select(e => e.Replace("Ball", "Gate")), runner);
    }

    [Fact]
    public void Body_on_an_ancestor_hears_the_triggers_of_its_child_collider()
    {
        var world = NewWorld();
        Trigger(world, new Vector3(3f, 1f, 0f), new Vector3(1f, 2f, 2f), "Coin");
        var runner = world.Create("Runner", localPosition: new Vector3(0f, 1f, 0f));
        // The body sits on the parent and the collider on the child, so an event found through the
        // collider has to reach both objects.
        var body = runner.Add(new Body { IsKinematic = true });
        var parentRecorder = runner.Add(new ContactRecorder());
        var hitbox = runner.CreateChild("Hitbox");
        hitbox.Add(new SphereCollider { Radius = 0.4f });
        var childRecorder = hitbox.Add(new ContactRecorder());
        body.Velocity = new Vector3(10f, 0f, 0f);

        Steps(world, 60);

        Assert.Equal(1, parentRecorder.Count("Enter:Coin"));
        Assert.Equal(1, parentRecorder.Count("Exit:Coin"));
        // Comparing whole lists also covers the stays and their order, not just the enter and exit
        // counted above.
        Assert.Equal(parentRecorder.Events, childRecorder.Events);
    }

    [Fact]
    public void Moving_trigger_body_fires_on_a_static_collider()
    {
        var world = NewWorld();
        var post = world.Create("Post", localPosition: new Vector3(4f, 1f, 0f));
        post.Add(new BoxCollider { Size = new Vector3(1f, 2f, 1f) });
        var postRecorder = post.Add(new ContactRecorder());
        var star = world.Create("Star", localPosition: new Vector3(0f, 1f, 0f));
        // This is 0.4 units a step. The star overlaps the post from x = 3.3 to x = 4.7, a stretch
        // of 1.4, so it cannot jump over it between two steps.
        star.Add(new Body { IsKinematic = true }).Velocity = new Vector3(20f, 0f, 0f);
        star.Add(new SphereCollider { Radius = 0.2f, IsTrigger = true });
        var starRecorder = star.Add(new ContactRecorder());

        Steps(world, 30);

        Assert.Equal(1, starRecorder.Count("Enter:Post"));
        Assert.Equal(1, postRecorder.Count("Enter:Star"));
        Assert.Equal(1, starRecorder.Count("Exit:Post"));
    }

    [Fact]
    public void Dynamic_body_falling_into_a_static_trigger_is_seen()
    {
        var world = NewWorld();
        Floor(world);
        // The zone spans y = 0 to y = 1, so a ball resting on the floor with its centre near 0.5
        // stays inside it.
        var zone = Trigger(world, new Vector3(0f, 0.5f, 0f), new Vector3(4f, 1f, 4f), "Zone");
        Ball(world, new Vector3(0f, 4f, 0f));

        Steps(world, 200);

        var events = zone.GetComponent<ContactRecorder>()!.Events;
        Assert.Equal(1, events.Count(e => e == "Enter:Ball"));

        // Resting inside: still seen every step, never asleep.
        Assert.Equal("Stay:Ball", events[^1]);
    }

    [Fact]
    public void Collision_enter_fires_once_per_contact_start()
    {
        var world = NewWorld();
        Floor(world);
        var ball = Ball(world, new Vector3(0f, 1f, 0f));
        var recorder = ball.GetComponent<ContactRecorder>()!;

        Steps(world, 150);
        // The ball goes on resting on the floor after it lands, so a count of one shows that a
        // lasting contact is not reported again.
        Assert.Equal(1, recorder.Count("Collision:Floor"));
        Assert.Equal(Vector3.UnitY, recorder.Collisions[0].Normal);

        // The impulse lifts the ball off, which ends the contact; the second landing is a new
        // start and adds exactly one more entry.
        ball.GetComponent<Body>()!.AddImpulse(new Vector3(0f, 5f, 0f));
        Steps(world, 150);
        Assert.Equal(2, recorder.Count("Collision:Floor"));
    }

    [Fact]
    public void Floor_hears_the_collision_with_the_normal_pointing_at_it()
    {
        var world = NewWorld();
        var floor = Floor(world);
        var floorRecorder = floor.Add(new ContactRecorder());
        Ball(world, new Vector3(0f, 1f, 0f));

        Steps(world, 100);

        var hit = Assert.Single(floorRecorder.Collisions);
        Assert.Equal("Ball", hit.Other);
        // The normal points towards the object that hears the event: down for the floor here, up
        // for the ball in the test above.
        Assert.Equal(-1f, hit.Normal.Y, 3);
        Assert.Equal(0f, hit.Point.Y, 1);
    }

    [Fact]
    public void Switching_layers_0_and_10_lets_a_body_through_a_wall_and_back_blocks_it()
    {
        var world = NewWorld();
        Floor(world, length: 80f);
        Wall(world, 5f, "FirstWall", layer: 10);
        Wall(world, 15f, "SecondWall", layer: 10);
        var ball = Ball(world, new Vector3(0f, 0.5f, 0f));
        // 10 units a second for 50 steps brings the ball to about x = 10: beyond the first wall
        // and still short of the second when the pair is switched back on.
        ball.Add(new PositionMover { Speed = new Vector3(10f, 0f, 0f) });
        world.Physics.SetLayerCollision(0, 10, false);
        // Set as (0, 10) and read as (10, 0): the order of the two layers must not matter.
        Assert.False(world.Physics.GetLayerCollision(10, 0));

        Steps(world, 50);
        Assert.True(ball.Transform.Position.X > 7f, $"stuck at {ball.Transform.Position.X}");

        world.Physics.SetLayerCollision(0, 10, true);
        Steps(world, 100);
        // With its centre at 14.5 the ball's surface is at x = 15, where the second wall stops it.
        Assert.InRange(ball.Transform.Position.X, 14.4f, 14.51f);
        Assert.Equal(0, ball.GetComponent<ContactRecorder>()!.Count("Collision:FirstWall"));
        Assert.Equal(1, ball.GetComponent<ContactRecorder>()!.Count("Collision:SecondWall"));
    }

    [Fact]
    public void Switching_a_layer_pair_off_drops_a_body_resting_on_that_layer()
    {
        var world = NewWorld();
        Floor(world, layer: 10);
        var ball = Ball(world, new Vector3(0f, 0.5f, 0f));
        Steps(world, 50);
        // The ball must already be resting, so that the switch has to release an existing contact
        // and not merely prevent a new one.
        Assert.InRange(ball.Transform.Position.Y, 0.48f, 0.5f);

        world.Physics.SetLayerCollision(0, 10, false);
        Steps(world, 25);

        // A centre below the floor's top cannot come from resting on it, so the ball has fallen
        // through.
        Assert.True(ball.Transform.Position.Y < 0f, $"still at {ball.Transform.Position.Y}");
    }

    [Fact]
    public void Switching_a_layer_pair_off_silences_triggers_across_it()
    {
        var world = NewWorld();
        var zone = Trigger(world, new Vector3(0f, 1f, 0f), new Vector3(3f, 3f, 3f), "Zone");
        zone.Layer = 10;
        Ball(world, new Vector3(0f, 1f, 0f), kinematic: true);
        Steps(world, 3);

        world.Physics.SetLayerCollision(10, 0, false);
        Steps(world, 3);

        var events = zone.GetComponent<ContactRecorder>()!.Events;
        // Three steps give one enter and two stays. The first step after the switch gives the
        // exit, and the other two add nothing, though the ball never moved.
        Assert.Equal(new[] { "Enter:Ball", "Stay:Ball", "Stay:Ball", "Exit:Ball" }, events);
    }

    /// <summary>
    /// Each row holds the two ends of the capsule's axis, its radius, the layer mask and the answer
    /// expected in QueryScene. For the passes over the crate, an axis at 1.01 less the radius 0.5
    /// puts the underside at 0.51, above the top at 0.5, while 0.99 puts it at 0.49 and touches.
    /// </summary>
    public static TheoryData<Vector3, Vector3, float, int, bool> CapsuleCases => new()
    {
        // Through the layer-0 crate at the origin.
        { new Vector3(-2f, 0f, 0f), new Vector3(2f, 0f, 0f), 0.3f, PhysicsWorld.AllLayers, true },
        // Passing above it, just clear of its top (0.5) by the radius.
        { new Vector3(-2f, 1.01f, 0f), new Vector3(2f, 1.01f, 0f), 0.5f, PhysicsWorld.AllLayers, false },
        // Touching it from above with the radius.
        { new Vector3(-2f, 0.99f, 0f), new Vector3(2f, 0.99f, 0f), 0.5f, PhysicsWorld.AllLayers, true },
        // A degenerate capsule is a sphere.
        { new Vector3(0f, 0.8f, 0f), new Vector3(0f, 0.8f, 0f), 0.35f, PhysicsWorld.AllLayers, true },
        // The layer-3 crate at x = 5, masked out, then asked for.
        { new Vector3(5f, -1f, 0f), new Vector3(5f, 1f, 0f), 0.2f, ~(1 << 3), false },
        { new Vector3(5f, -1f, 0f), new Vector3(5f, 1f, 0f), 0.2f, 1 << 3, true },
        // Inside the trigger at x = 10 only: triggers are not solid.
        { new Vector3(10f, -0.2f, 0f), new Vector3(10f, 0.2f, 0f), 0.2f, PhysicsWorld.AllLayers, false },
        // Far from everything.
        { new Vector3(0f, 0f, 20f), new Vector3(0f, 3f, 20f), 1f, PhysicsWorld.AllLayers, false },
    };

    [Theory]
    [MemberData(nameof(CapsuleCases))]
    public void Overlap_capsule_tests_shapes_against_the_layer_mask(Vector3 a, Vector3 b, float radius, int mask, bool expected)
    {
        var world = QueryScene();

        Assert.Equal(expected, world.Physics.OverlapCapsule(a, b, radius, mask));
    }

    [Fact]
    public void Overlap_capsule_fills_a_list_without_triggers_unless_asked()
    {
        var world = QueryScene();
        var found = new List<Collider>();

        var solid = world.Physics.OverlapCapsule(new Vector3(-1f, 0f, 0f), new Vector3(11f, 0f, 0f), 0.2f, PhysicsWorld.AllLayers, found);
        Assert.Equal(2, solid);
        // Names are sorted first, so the order in which the query fills the list is left open.
        Assert.Equal(new[] { "Crate", "HighCrate" }, found.Select(c => c.Object.Name).Order());

        // The capsule also runs through the pickup. The list still holds two entries from the
        // first call, and an answer of 3 shows they are not added to the count.
        var all = world.Physics.OverlapCapsule(new Vector3(-1f, 0f, 0f), new Vector3(11f, 0f, 0f), 0.2f, PhysicsWorld.AllLayers, found, includeTriggers: true);
        Assert.Equal(3, all);
    }

    /// <summary>
    /// From y = 5 the crate's top at 0.5 is 4.5 away: within a reach of 10, but a reach of 4 ends
    /// at y = 1. The last ray meets only the trigger at x = 10, which does not count as a hit.
    /// </summary>
    [Theory]
    [InlineData(0f, 5f, 0f, 10f, true, 4.5f)]
    [InlineData(0f, 5f, 0f, 4f, false, 0f)]
    [InlineData(10f, 5f, 0f, 10f, false, 0f)]
    public void Raycast_down_finds_the_ground_within_its_reach(float x, float y, float z, float reach, bool hits, float distance)
    {
        var world = QueryScene();

        var found = world.Physics.Raycast(new Vector3(x, y, z), -Vector3.UnitY, reach, PhysicsWorld.AllLayers, out var hit);

        Assert.Equal(hits, found);
        if (!hits) return;
        Assert.Equal("Crate", hit.Collider.Object.Name);
        Assert.Equal(distance, hit.Distance, 3);
        Assert.Equal(1f, hit.Normal.Y, 3);
    }

    [Fact]
    public void Overlap_sphere_sees_a_collider_added_this_frame()
    {
        var world = NewWorld();
        var crate = world.Create("Crate", localPosition: new Vector3(2f, 0f, 0f));
        crate.Add(new BoxCollider());

        // No step has run since the crate was added, so the query itself must take it in. The
        // sphere's lowest point is 0.4 here, under the crate's top at 0.5, and 0.6 in the next
        // call.
        Assert.True(world.Physics.OverlapSphere(new Vector3(2f, 0.9f, 0f), 0.5f));
        Assert.False(world.Physics.OverlapSphere(new Vector3(2f, 1.1f, 0f), 0.5f));
    }

    [Fact]
    public void Same_scene_run_twice_gives_the_same_positions_and_events()
    {
        // The lists are compared entry by entry, so both runs must agree on the order of events as
        // well as on their content.
        Assert.Equal(RunRandomScene(), RunRandomScene());
    }

    /// <summary>
    /// Builds three targets on the x axis: a solid on layer 0 at 0, a solid on layer 3 at 5 and a
    /// trigger at 10. The capsule and ray expectations depend on these places, sizes and layers.
    /// </summary>
    private static World QueryScene()
    {
        var world = NewWorld();
        world.Create("Crate").Add(new BoxCollider());
        var high = world.Create("HighCrate", localPosition: new Vector3(5f, 0f, 0f));
        high.Layer = 3;
        high.Add(new BoxCollider());
        world.Create("Pickup", localPosition: new Vector3(10f, 0f, 0f)).Add(new SphereCollider { Radius = 0.5f, IsTrigger = true });
        return world;
    }

    private static List<string> RunRandomScene()
    {
        var world = NewWorld();
        Floor(world, length: 60f);
        Wall(world, 12f);
        var zone = Trigger(world, new Vector3(6f, 1f, 0f), new Vector3(2f, 2f, 8f), "Zone");
        var balls = new List<Koril.Platform.Scenes.SceneObject>();
        for (var i = 0; i < 12; i++)
        {
            // The draws come from the world's own generator, so a new world must start it the same
            // way for two runs to match. Adding or reordering draws changes the whole scene, but
            // equally in both runs.
            var position = new Vector3(world.Random.Range(-5f, 5f), world.Random.Range(1f, 6f), world.Random.Range(-3f, 3f));
            var ball = Ball(world, position, "Ball" + i, freezeRotation: false);
            ball.GetComponent<Body>()!.Velocity = new Vector3(world.Random.Range(2f, 8f), 0f, world.Random.Range(-1f, 1f));
            balls.Add(ball);
        }

        Steps(world, 300);
        var trace = new List<string>();
        foreach (var ball in balls)
        {
            var p = ball.Transform.Position;
            // Positions are written as raw float bits, so a difference in the last bit fails the
            // test where rounded text could hide it.
            trace.Add($"{ball.Name} {BitConverter.SingleToInt32Bits(p.X)} {BitConverter.SingleToInt32Bits(p.Y)} {BitConverter.SingleToInt32Bits(p.Z)}");
            trace.AddRange(ball.GetComponent<ContactRecorder>()!.Events);
        }

        trace.AddRange(zone.GetComponent<ContactRecorder>()!.Events);
        return trace;
    }
}
