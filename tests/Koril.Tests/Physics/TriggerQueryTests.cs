/*
 * Checks that the physics world's overlap queries, raycasts and Enter/Exit events use the present
 * place, rotation and trigger state of colliders. Each test builds its own world with the
 * PhysicsScene helpers, moves, turns or switches something, runs Steps, and then queries the world
 * or counts events in a ContactRecorder. MovedBall prepares a ball that carries a trigger for two
 * of the tests, with Row adding distant triggers around it. Distances are chosen so that the
 * expected hit can be worked out from box sizes and sphere radii.
 */
using System.Numerics;
using Koril.Platform;
using Koril.Platform.Physics;
using Koril.Platform.Scenes;
using Koril.Tests.Harness;
using static Koril.Tests.Harness.PhysicsScene;

namespace Koril.Tests.Physics;

// Triggers keep their shapes apart from the solid ones: these pin that queries, rays and the trigger pass still find
// them where their bodies are now, however the bodies got there.
public class TriggerQueryTests
{
    /// <summary>
    /// The three routes a body can take to a new place: its position set directly, gravity acting
    /// on a body that is not kinematic, or a kinematic body carried along by its velocity.
    /// </summary>
    public enum Move { ByCode, ByFalling, ByVelocity }

    // Far-off triggers, so that the tree of triggers has branches whose boxes can be out of date.
    private static void Row(World world)
    {
        // The centres run from x = -30 to x = 30 at y = 30, well above the action near y = 5, so
        // no query or contact in these tests reaches them.
        for (var i = 0; i < 16; i++) Trigger(world, new Vector3(i * 4f - 30f, 30f, 0f), new Vector3(0.5f, 0.5f, 0.5f), "Far");
    }

    // A ball with a trigger "Reach" one unit ahead of it along x, moved one of three ways from x = 0.
    private static (SceneObject Ball, Vector3 Reach) MovedBall(World world, Move move)
    {
        Row(world);
        // Just the velocity case is kinematic, so that the ball keeps a steady speed and gravity
        // doesn't bend its path.
        var ball = Ball(world, new Vector3(0f, 5f, 0f), kinematic: move == Move.ByVelocity);
        var reach = world.Create("Reach", ball, localPosition: new Vector3(1f, 0f, 0f));
        reach.Add(new SphereCollider { Radius = 0.3f, IsTrigger = true });
        // One step runs with the ball at its starting place, so the move that follows has to
        // replace a place the physics world has already worked with.
        Steps(world, 1);
        switch (move)
        {
            case Move.ByCode:
                ball.Transform.Position = new Vector3(20f, 5f, 0f);
                break;
            case Move.ByFalling:
                ball.GetComponent<Body>()!.UseGravity = true;
                Steps(world, 40);
                break;
            case Move.ByVelocity:
                ball.GetComponent<Body>()!.Velocity = new Vector3(10f, 0f, 0f);
                Steps(world, 60);
                break;
        }

        // Adding the local offset directly holds only while the ball has not turned; none of the
        // three moves gives it a spin.
        return (ball, ball.Transform.Position + new Vector3(1f, 0f, 0f));
    }

    [Theory]
    [InlineData(Move.ByCode)]
    [InlineData(Move.ByFalling)]
    [InlineData(Move.ByVelocity)]
    public void A_bodys_trigger_is_found_where_the_body_is_now(Move move)
    {
        using var world = NewWorld();
        var (ball, reach) = MovedBall(world, move);
        // Guards the rest of the test: had the ball hardly moved, the old and new places of the
        // trigger would overlap and the checks below would prove little.
        Assert.True(Vector3.Distance(ball.Transform.Position, new Vector3(0f, 5f, 0f)) > 3f);
        var found = new List<Collider>();

        // The probe of radius 0.1 sits at the trigger's centre, one unit from the ball's centre.
        // The ball's surface is half a unit away, so the count of 1 can come only from the
        // trigger.
        Assert.Equal(1, world.Physics.OverlapSphere(reach, 0.1f, PhysicsWorld.AllLayers, found, includeTriggers: true));
        Assert.Equal("Reach", found[0].Object.Name);
        // Without includeTriggers the same probe finds nothing, which shows that triggers are left
        // out by default.
        Assert.Equal(0, world.Physics.OverlapSphere(reach, 0.1f, PhysicsWorld.AllLayers, found));
        // This is where the trigger was before the move. A hit here would mean that a stale place
        // is still being searched.
        Assert.Equal(0, world.Physics.OverlapSphere(new Vector3(1f, 5f, 0f), 0.1f, PhysicsWorld.AllLayers, found, includeTriggers: true));

        // The list has been used by the queries above, so the exact match below also requires that
        // nothing from them is left in it.
        world.Physics.OverlapBounds(reach - new Vector3(0.1f), reach + new Vector3(0.1f), PhysicsWorld.AllLayers, found, includeTriggers: true);
        Assert.Equal(new[] { "Reach" }, found.Select(c => c.Object.Name));

        // A ray along -x from beyond the reach meets the trigger first, and the ball behind it without triggers.
        var from = reach + new Vector3(5f, 0f, 0f);
        // The ray starts 5 units from the trigger's centre and the trigger's radius is 0.3, so it
        // hits at 4.7. The ball's centre is 6 units away, and its surface is met at 5.5.
        Assert.True(world.Physics.Raycast(from, -Vector3.UnitX, 20f, PhysicsWorld.AllLayers, out var hit, includeTriggers: true));
        Assert.Equal("Reach", hit.Collider.Object.Name);
        Assert.Equal(4.7f, hit.Distance, 3);
        Assert.True(world.Physics.Raycast(from, -Vector3.UnitX, 20f, PhysicsWorld.AllLayers, out hit));
        Assert.Equal("Ball", hit.Collider.Object.Name);
        Assert.Equal(5.5f, hit.Distance, 3);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_trigger_moved_by_code_is_met_where_it_now_is(bool onBody)
    {
        using var world = NewWorld();
        Row(world);
        SceneObject gate;
        if (onBody)
        {
            // A child of a still body, moved along it as an animation moves a part.
            var holder = world.Create("Holder", localPosition: new Vector3(0f, 5f, 0f));
            holder.Add(new Body { IsKinematic = true, UseGravity = false });
            gate = world.Create("Gate", holder, localPosition: new Vector3(-5f, 0f, 0f));
            gate.Add(new BoxCollider { Size = new Vector3(1f, 1f, 1f), IsTrigger = true });
            // Both branches must end with a recorder on the gate, because the event counts at the
            // end read it whichever way the gate was made.
            gate.Add(new ContactRecorder());
        }
        else
        {
            gate = Trigger(world, new Vector3(-5f, 5f, 0f), new Vector3(1f, 1f, 1f), "Gate");
        }

        var ball = Ball(world, new Vector3(5f, 5f, 0f), kinematic: true);
        Steps(world, 2);
        var found = new List<Collider>();
        for (var i = 1; i <= 10; i++)
        {
            // Position is in world space, so the same line serves the loose gate and the child of
            // the holder. The gate advances one unit per step, from x = -4 to x = 5.
            gate.Transform.Position = new Vector3(-5f + i, 5f, 0f);
            Steps(world, 1);
        }

        // The ball sits at the probed point and is counted by both queries, so subtracting leaves
        // the triggers alone: 2 - 1 = 1.
        Assert.Equal(1, world.Physics.OverlapSphere(new Vector3(5f, 5f, 0f), 0.1f, PhysicsWorld.AllLayers, found, includeTriggers: true) -
            world.Physics.OverlapSphere(new Vector3(5f, 5f, 0f), 0.1f, PhysicsWorld.AllLayers, found));
        Assert.Equal(0, world.Physics.OverlapSphere(new Vector3(-5f, 5f, 0f), 0.1f, PhysicsWorld.AllLayers, found, includeTriggers: true));
        // At x = 4 the gate's face at 4.5 just touches the ball, and the full overlap comes with
        // the last step at x = 5. The event therefore depends on the trigger pass using the place
        // set just before that step.
        Assert.Equal(1, gate.GetComponent<ContactRecorder>()!.Count("Enter:Ball"));
        Assert.Equal(1, ball.GetComponent<ContactRecorder>()!.Count("Enter:Gate"));
    }

    // A unit crate at the origin and a unit trigger box at (x, 0, z), either turned about y; "child" puts the trigger on
    // a body two units back, so its shape is offset from its body. Turned boxes whose bounds meet while they do not
    // are the cases the exact test is for.
    [Theory]
    [InlineData(0f, 0f, 0.9f, 0f, false, true)]
    [InlineData(0f, 0f, 1.1f, 0f, false, false)]
    [InlineData(0f, 0f, 0.9f, 0f, true, true)]
    [InlineData(0f, 0f, 1.1f, 0f, true, false)]
    [InlineData(45f, 0f, 1.15f, 1.15f, false, false)]
    [InlineData(45f, 0f, 0.8f, 0.8f, false, true)]
    [InlineData(45f, 0f, 1.15f, 1.15f, true, false)]
    [InlineData(0f, 45f, 1.15f, 1.15f, false, false)]
    [InlineData(0f, 45f, 1.15f, 1.15f, true, false)]
    [InlineData(0f, 45f, 0.8f, 0.8f, true, true)]
    public void A_trigger_box_meets_a_box_only_where_the_shapes_meet(float triggerYaw, float crateYaw, float x, float z, bool child, bool meets)
    {
        using var world = NewWorld();
        var crate = world.Create("Crate");
        crate.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, crateYaw * MathF.PI / 180f);
        crate.Add(new Body { IsKinematic = true, UseGravity = false });
        crate.Add(new BoxCollider { Size = Vector3.One });
        var recorder = crate.Add(new ContactRecorder());

        SceneObject gate;
        if (child)
        {
            // The holder stands at x - 2 and the gate two units along from it, so the gate's
            // centre is again (x, 0, z) and the expected results match those of the loose gate.
            var holder = world.Create("Holder", localPosition: new Vector3(x - 2f, 0f, z));
            holder.Add(new Body { IsKinematic = true, UseGravity = false });
            gate = world.Create("Gate", holder, localPosition: new Vector3(2f, 0f, 0f));
            gate.Add(new BoxCollider { Size = Vector3.One, IsTrigger = true });
        }
        else
        {
            gate = Trigger(world, new Vector3(x, 0f, z), Vector3.One, "Gate");
        }

        // The turn is applied to the gate and not its holder, so the box spins about its own
        // centre and stays at (x, 0, z).
        gate.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, triggerYaw * MathF.PI / 180f);
        Steps(world, 2);

        // At (1.15, 1.15) a box turned by 45 degrees reaches 0.707 along x, so its bounds start at
        // 0.443 and cross the crate's 0.5. Along the diagonal the centres are 1.63 apart, while
        // the shapes reach only 0.5 + 0.707 = 1.21, so they miss. At (0.8, 0.8) the gap is 1.13
        // and they meet. One Enter is expected over both steps, though the overlap lasts.
        Assert.Equal(meets ? 1 : 0, recorder.Count("Enter:Gate"));
    }

    [Fact]
    public void A_ray_meets_a_solid_shape_in_front_of_a_trigger_first()
    {
        using var world = NewWorld();
        // The gate's near face is at x = 9, behind the wall met at x = 5. It is created first, so
        // creation order can't be what puts the wall in front.
        Trigger(world, new Vector3(10f, 1f, 0f), new Vector3(2f, 2f, 2f), "Gate");
        Wall(world, 5f);
        Steps(world, 1);

        Assert.True(world.Physics.Raycast(new Vector3(0f, 1f, 0f), Vector3.UnitX, 20f, PhysicsWorld.AllLayers, out var hit, includeTriggers: true));
        Assert.Equal("Wall", hit.Collider.Object.Name);
        Assert.Equal(5f, hit.Distance, 3);
    }

    [Fact]
    public void A_bodys_trigger_meets_other_triggers_and_bodies_but_not_its_own_body()
    {
        using var world = NewWorld();
        // The ball keeps its velocity after this call, so the steps below carry the trigger on
        // along x with no further push.
        var (_, reach) = MovedBall(world, Move.ByVelocity);
        var recorder = world.Find("Reach")!.Add(new ContactRecorder());
        var gate = Trigger(world, reach + new Vector3(3f, 0f, 0f), new Vector3(1f, 1f, 1f), "Gate");
        // The second ball needs a name of its own, since the check for ":Ball" below must match
        // events about the carrying ball alone.
        var other = Ball(world, reach + new Vector3(6f, 0f, 0f), "Other", kinematic: true);

        // The reach overlaps its own ball all along; it passes the gate, then the other ball.
        Steps(world, 60);

        Assert.DoesNotContain(recorder.Events, e => e.EndsWith(":Ball"));
        // The Enter and Exit pair shows that the trigger went right through the gate, and the
        // counts of 1 that contact was not lost and found again on the way.
        Assert.Equal(1, recorder.Count("Enter:Gate"));
        Assert.Equal(1, recorder.Count("Exit:Gate"));
        Assert.Equal(1, recorder.Count("Enter:Other"));
        Assert.Equal(1, gate.GetComponent<ContactRecorder>()!.Count("Enter:Reach"));
        Assert.Equal(1, other.GetComponent<ContactRecorder>()!.Count("Enter:Reach"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_collider_turned_trigger_and_back_is_met_as_what_it_is_now(bool onBody)
    {
        using var world = NewWorld();
        Floor(world);
        var pad = world.Create("Pad", localPosition: new Vector3(0f, 1.5f, 0f));
        // Without a body the pad is a lone collider; with one it is a kinematic body. Switching
        // IsTrigger has to work for both.
        if (onBody) pad.Add(new Body { IsKinematic = true, UseGravity = false });
        var collider = pad.Add(new BoxCollider { Size = new Vector3(2f, 0.2f, 2f) });
        var found = new List<Collider>();
        var top = new Vector3(0f, 1.5f, 0f);
        // The second round repeats the switch on a collider that has already been both trigger and
        // solid, so leftovers from the first round would show up as wrong counts.
        for (var round = 0; round < 2; round++)
        {
            collider.IsTrigger = true;
            Steps(world, 1);
            Assert.Equal(0, world.Physics.OverlapSphere(top, 0.05f, PhysicsWorld.AllLayers, found));
            // The probe lies inside the pad, whose half thickness is 0.1, and far above the floor,
            // so the pad is the one collider it can count.
            Assert.Equal(1, world.Physics.OverlapSphere(top, 0.05f, PhysicsWorld.AllLayers, found, includeTriggers: true));

            // A ball dropped through it lands on the floor below.
            var ball = Ball(world, new Vector3(0f, 3f, 0f));
            Steps(world, 120);
            // A ball of radius 0.5 rests with its centre near 0.5 on the floor. The range leaves
            // more room below than above, for a little sinking in.
            Assert.InRange(ball.Transform.Position.Y, 0.45f, 0.52f);
            Assert.Equal(1, ball.GetComponent<ContactRecorder>()!.Count("Enter:Pad"));
            world.Destroy(ball);

            collider.IsTrigger = false;
            Steps(world, 1);
            Assert.Equal(1, world.Physics.OverlapSphere(top, 0.05f, PhysicsWorld.AllLayers, found));

            // Now it holds a ball up.
            ball = Ball(world, new Vector3(0f, 3f, 0f));
            Steps(world, 120);
            // The pad's top is at 1.5 + 0.1 = 1.6, so a ball held up by it rests near 2.1.
            Assert.InRange(ball.Transform.Position.Y, 2.05f, 2.12f);
            world.Destroy(ball);
            // One step runs with the ball destroyed before the next round turns the pad into a
            // trigger again.
            Steps(world, 1);
        }
    }
}
