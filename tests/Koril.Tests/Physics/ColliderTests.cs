/*
 * Checks that the physics world follows each change made to a collider: switching it off or on,
 * destroying, moving, turning, resizing it or changing its trigger flag. Trigger tests step a
 * scene and compare the ordered Enter, Stay and Exit log of a ContactRecorder. Shape and position
 * tests probe with small overlap spheres, often with no step between the change and the query, so
 * the change must be visible at once. The balls sent into triggers are kinematic, so they do not
 * fall out of the zone.
 */
using Koril.Platform;
using System.Numerics;
using Koril.Platform.Physics;
using Koril.Tests.Harness;
using static Koril.Tests.Harness.PhysicsScene;

namespace Koril.Tests.Physics;

public class ColliderTests
{
    /// <summary>
    /// The ways a collider can leave the world. The first two act at once, while destruction waits
    /// for the end of the frame and so allows one more Stay.
    /// </summary>
    public enum Leave
    {
        DisableCollider,
        DeactivateObject,
        DestroyObject,
    }

    [Theory]
    [InlineData(Leave.DisableCollider)]
    [InlineData(Leave.DeactivateObject)]
    [InlineData(Leave.DestroyObject)]
    public void Collider_leaving_the_world_inside_a_trigger_sends_one_exit(Leave how)
    {
        var world = NewWorld();
        var zone = Trigger(world, new Vector3(0f, 1f, 0f), new Vector3(3f, 3f, 3f), "Zone");
        var ball = Ball(world, new Vector3(0f, 1f, 0f), kinematic: true);
        Steps(world, 3);

        switch (how)
        {
            case Leave.DisableCollider: ball.GetComponent<SphereCollider>()!.Enabled = false; break;
            case Leave.DeactivateObject: ball.SetActive(false); break;
            case Leave.DestroyObject: world.Destroy(ball); break;
        }

        Steps(world, 5);

        // A destruction takes effect at the end of the frame, after that frame's step saw the ball once more.
        var stays = how == Leave.DestroyObject ? 3 : 2;
        // The three steps before leaving give Enter, Stay, Stay. Five steps follow the leaving, so
        // a repeated Exit would show up in the log.
        var expected = new[] { "Enter:Ball" }.Concat(Enumerable.Repeat("Stay:Ball", stays)).Append("Exit:Ball");
        Assert.Equal(expected, zone.GetComponent<ContactRecorder>()!.Events);
    }

    [Fact]
    public void Collider_enabled_again_inside_a_trigger_enters_again()
    {
        var world = NewWorld();
        var zone = Trigger(world, new Vector3(0f, 1f, 0f), new Vector3(3f, 3f, 3f), "Zone");
        var ball = Ball(world, new Vector3(0f, 1f, 0f), kinematic: true);
        var collider = ball.GetComponent<SphereCollider>()!;
        Steps(world, 1);

        // No step runs between off and on, so the ball is inside the zone at both steps. The break
        // must still be noticed: a plain comparison of overlaps would give a Stay.
        collider.Enabled = false;
        collider.Enabled = true;
        Steps(world, 1);

        Assert.Equal(new[] { "Enter:Ball", "Exit:Ball", "Enter:Ball" }, zone.GetComponent<ContactRecorder>()!.Events);
    }

    [Fact]
    public void Destroying_the_trigger_itself_tells_the_body_it_left()
    {
        var world = NewWorld();
        var zone = Trigger(world, new Vector3(0f, 1f, 0f), new Vector3(3f, 3f, 3f), "Zone");
        var ball = Ball(world, new Vector3(0f, 1f, 0f), kinematic: true);
        Steps(world, 2);

        // The zone still exists for the first of the next three steps, which adds the second Stay;
        // then the surviving ball has to get the Exit.
        world.Destroy(zone);
        Steps(world, 3);

        Assert.Equal(new[] { "Enter:Zone", "Stay:Zone", "Stay:Zone", "Exit:Zone" }, ball.GetComponent<ContactRecorder>()!.Events);
    }

    [Fact]
    public void Coin_that_switches_itself_off_on_enter_gets_its_exit_in_the_same_dispatch()
    {
        var world = NewWorld();
        var coin = Trigger(world, new Vector3(2f, 1f, 0f), new Vector3(1f, 1f, 1f), "Coin");
        coin.Add(new DisableOnEnter());
        var ball = Ball(world, new Vector3(0f, 1f, 0f), kinematic: true);
        // At 0.2 units a step the ball overlaps the coin, x 1.5 to 2.5, from about x = 1 to 3.
        // That is some ten steps, so the missing Stay events show that the coin went off at the
        // first touch.
        ball.GetComponent<Body>()!.Velocity = new Vector3(10f, 0f, 0f);

        Steps(world, 30);

        Assert.Equal(new[] { "Enter:Coin", "Exit:Coin" }, ball.GetComponent<ContactRecorder>()!.Events);
        // The handler switches off a collider while events are being dispatched, which must not
        // throw.
        Assert.Equal(0, world.ExceptionCount);
    }

    [Fact]
    public void Disabled_collider_lets_a_body_fall_through()
    {
        var world = NewWorld();
        var floor = Floor(world);
        var ball = Ball(world, new Vector3(0f, 0.5f, 0f));
        Steps(world, 20);

        // The ball already rests on the floor here, so the existing contact has to be dropped, not
        // just new ones prevented.
        floor.GetComponent<BoxCollider>()!.Enabled = false;
        Steps(world, 25);

        Assert.True(ball.Transform.Position.Y < 0f);
    }

    // The broad phase keeps trigger pairs out of its pair set by what the shape was when it joined: a flag switched
    // at run time must bring the pair back (or take it out) at once.
    [Theory]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    [InlineData(false, false, true)]
    public void Floor_whose_trigger_flag_switches_under_a_body_holds_it_only_while_solid(bool startTrigger, bool endTrigger, bool flipTwice)
    {
        var world = NewWorld();
        var floor = Floor(world).GetComponent<BoxCollider>()!;
        floor.IsTrigger = startTrigger;
        var ball = Ball(world, new Vector3(0f, 0.5f, 0f));
        // One step lets the pair meet under the starting flag before it is switched.
        Steps(world, 1);

        // Solid to trigger and back with no step between: the floor must still hold the ball,
        // although its final flag equals its first.
        if (flipTwice) floor.IsTrigger = !floor.IsTrigger;
        floor.IsTrigger = endTrigger;
        Steps(world, 40);

        if (endTrigger) Assert.True(ball.Transform.Position.Y < -1f);
        else Assert.InRange(ball.Transform.Position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void Static_collider_moved_by_code_moves_in_the_physics_world()
    {
        var world = NewWorld();
        var crate = world.Create("Crate");
        crate.Add(new BoxCollider());
        Assert.True(world.Physics.OverlapSphere(Vector3.Zero, 0.1f));

        // The crate has no Body, so no step would carry this move over; the queries below must see
        // it directly.
        crate.Transform.Position = new Vector3(10f, 0f, 0f);

        Assert.False(world.Physics.OverlapSphere(Vector3.Zero, 0.1f));
        Assert.True(world.Physics.OverlapSphere(new Vector3(10f, 0f, 0f), 0.1f));
    }

    // A bar along x, 0.4 thick: turned a quarter about z it stands along y; moved too, it stands at the new place.
    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void Static_collider_turned_by_code_turns_in_the_physics_world(bool trigger, bool move)
    {
        using var world = NewWorld();
        var bar = world.Create("Bar");
        // The layer lets the queries below mask out everything but the bar, so the ball at x = 20
        // cannot be counted.
        bar.Layer = 3;
        bar.Add(new BoxCollider { Size = new Vector3(4f, 0.4f, 0.4f), IsTrigger = trigger });
        // Placed where only a bar both moved and turned reaches: upright at x = 20 it extends to y
        // = 2, while lying flat it ends at 0.2, below the ball's lower edge at 1.
        var ball = Ball(world, new Vector3(20f, 1.5f, 0f), kinematic: true);
        Steps(world, 1);
        var place = move ? new Vector3(20f, 0f, 0f) : Vector3.Zero;

        bar.Transform.Position = place;
        bar.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);

        var list = new List<Collider>();
        // Upright, the bar reaches 2 units up and down but only 0.2 sideways, so a probe 1.5 up
        // hits and one 1.5 along x misses. A bar that had not turned would give the reverse.
        Assert.Equal(1, world.Physics.OverlapSphere(place + new Vector3(0f, 1.5f, 0f), 0.1f, 1 << 3, list, includeTriggers: true));
        Assert.Equal(0, world.Physics.OverlapSphere(place + new Vector3(1.5f, 0f, 0f), 0.1f, 1 << 3, list, includeTriggers: true));
        Steps(world, 1);
        var met = ball.GetComponent<ContactRecorder>()!.Events.Any(e => e is "Enter:Bar" or "Collision:Bar");
        // The kinematic ball records nothing from a solid static bar, so only the moved trigger is
        // met.
        Assert.Equal(move && trigger, met);
    }

    [Fact]
    public void A_part_posed_on_and_off_its_bodys_centre_follows_without_allocating()
    {
        var world = NewWorld();
        var runner = world.Create("Runner");
        runner.Add(new Body { UseGravity = false });
        var arm = world.Create("Arm");
        arm.Transform.SetParent(runner.Transform, keepWorld: false);
        arm.Add(new SphereCollider { Radius = 0.25f });
        world.Run(2);
        // Goes off the body's centre and back, so each call crosses between the two states in both
        // directions.
        void Swing()
        {
            arm.Transform.LocalPosition = new Vector3(3f, 0f, 0f);
            arm.Transform.LocalPosition = Vector3.Zero;
        }

        // The first pass is left unmeasured, so that one-time costs stay out of the count.
        Swing();

        Assert.Equal(0, Allocations.In(Swing));
        Assert.True(world.Physics.OverlapSphere(Vector3.Zero, 0.1f));
        arm.Transform.LocalPosition = new Vector3(3f, 0f, 0f);
        Assert.False(world.Physics.OverlapSphere(Vector3.Zero, 0.1f));
        Assert.True(world.Physics.OverlapSphere(new Vector3(3f, 0f, 0f), 0.1f));
    }

    [Fact]
    public void Resized_collider_is_resized_in_the_physics_world()
    {
        var world = NewWorld();
        var ball = world.Create("Ball");
        var sphere = ball.Add(new SphereCollider { Radius = 0.5f });
        // The probe covers x 1.1 to 1.3: outside a radius of 0.5, inside one of 1.5.
        Assert.False(world.Physics.OverlapSphere(new Vector3(1.2f, 0f, 0f), 0.1f));

        sphere.Radius = 1.5f;

        Assert.True(world.Physics.OverlapSphere(new Vector3(1.2f, 0f, 0f), 0.1f));
    }

    /// <summary>
    /// Collider, expected centre and expected size for an object at (1, 1, 0) with scale 2. The
    /// sphere's local centre of 1 is scaled as well: 1 + 2 * 1 = 3. A capsule's height includes its
    /// caps, so 3 becomes 6 along its axis, which is x for direction 0 and z for direction 2.
    /// </summary>
    public static TheoryData<Collider, Vector3, Vector3> BoundsCases => new()
    {
        { new SphereCollider { Radius = 0.5f, Center = new Vector3(0f, 1f, 0f) }, new Vector3(1f, 3f, 0f), new Vector3(2f, 2f, 2f) },
        { new BoxCollider { Size = new Vector3(1f, 2f, 3f) }, new Vector3(1f, 1f, 0f), new Vector3(2f, 4f, 6f) },
        { new CapsuleCollider { Radius = 0.5f, Height = 3f, Direction = 0 }, new Vector3(1f, 1f, 0f), new Vector3(6f, 2f, 2f) },
        { new CapsuleCollider { Radius = 0.5f, Height = 3f, Direction = 2 }, new Vector3(1f, 1f, 0f), new Vector3(2f, 2f, 6f) },
    };

    [Theory]
    [MemberData(nameof(BoundsCases))]
    public void Bounds_follow_the_object_scale_and_position(Collider collider, Vector3 center, Vector3 size)
    {
        var world = NewWorld();
        var obj = world.Create("Thing", localPosition: new Vector3(1f, 1f, 0f));
        obj.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        obj.Add(collider);

        var bounds = collider.Bounds;

        Assert.True(Vector3.Distance(center, bounds.Center) < 1e-4f, $"centre {bounds.Center}");
        Assert.True(Vector3.Distance(size, bounds.Size) < 1e-4f, $"size {bounds.Size}");
        // Probes just inside the far corner. Only a box fills the corner of its bounds, so the
        // result is ignored for the round shapes.
        Assert.True(world.Physics.OverlapSphere(bounds.Max - new Vector3(0.05f) * Vector3.Normalize(size), 0.01f) || collider is not BoxCollider);
    }

    [Fact]
    public void Sideways_capsule_collides_along_its_axis()
    {
        var world = NewWorld();
        var log = world.Create("Log");
        log.Add(new CapsuleCollider { Radius = 0.25f, Height = 4f, Direction = 0 });

        // The capsule reaches x = 2 but only 0.25 upwards, so 1.9 along the axis hits and 0.5
        // above it misses.
        Assert.True(world.Physics.OverlapSphere(new Vector3(1.9f, 0f, 0f), 0.05f));
        Assert.False(world.Physics.OverlapSphere(new Vector3(0f, 0.5f, 0f), 0.05f));
    }

    [Theory]
    [InlineData(0f, 0f, 0f, true)]
    [InlineData(1f, 1f, 1f, true)]
    [InlineData(1.01f, 0f, 0f, false)]
    public void Bounds_contain_points_inside_and_on_the_faces(float x, float y, float z, bool inside)
    {
        // The box spans -1 to 1 on each axis, so 1 lies on a face and counts as inside.
        var bounds = Bounds.FromCenterSize(Vector3.Zero, new Vector3(2f));

        Assert.Equal(inside, bounds.Contains(new Vector3(x, y, z)));
        // The box from 0.9 overlaps by 0.1, and the one from 1.1 leaves a gap of 0.1.
        Assert.True(bounds.Intersects(Bounds.FromMinMax(new Vector3(0.9f), new Vector3(3f))));
        Assert.False(bounds.Intersects(Bounds.FromMinMax(new Vector3(1.1f), new Vector3(3f))));
    }

    private sealed class DisableOnEnter : Koril.Platform.Scenes.Behaviour
    {
        /// <summary>
        /// Switches off its own object's collider, not the one that entered, and therefore needs a
        /// BoxCollider beside it.
        /// </summary>
        protected override void OnTriggerEnter(Collider other) => Object.GetComponent<BoxCollider>()!.Enabled = false;
    }
}
