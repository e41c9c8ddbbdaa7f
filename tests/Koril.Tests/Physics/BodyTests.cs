/*
 * Runs small scenes through the physics step and checks how bodies fall, sweep, take forces and
 * stay apart from one another. The usual path is to build a fresh world, let Steps settle it, act
 * on a body, then read its transform or its ContactRecorder. Many expected values rest on a 0.02 s
 * step, a floor whose top is at y = 0 and a ball of radius 0.5. The allocation tests instead go
 * through Attempt and Measure, which build a whole scene, measure one action in it and hand back
 * the objects to check.
 */
using System.Numerics;
using Koril.Platform.Physics;
using Koril.Platform.Scenes;
using Koril.Tests.Harness;
using static Koril.Tests.Harness.PhysicsScene;

namespace Koril.Tests.Physics;

/// <summary>
/// xUnit runs the classes of one collection one after another, so this class does not overlap with
/// others that share the collection.
/// </summary>
[Collection(AllocationCollection.Name)]
public class BodyTests
{
    [Fact]
    public void Falling_body_comes_to_rest_on_a_box_floor_without_jitter()
    {
        var world = NewWorld();
        Floor(world);
        var ball = Ball(world, new Vector3(0f, 2f, 0f));

        // 150 steps are 3 s, enough to fall 1.5 units and settle; only the 50 steps after that are
        // sampled for jitter.
        Steps(world, 150);
        var heights = new List<float>();
        for (var i = 0; i < 50; i++)
        {
            Steps(world, 1);
            heights.Add(ball.Transform.Position.Y);
        }

        // The ball's centre rests one radius above the floor, at 0.5, and may sink into it by at
        // most 0.02.
        Assert.InRange(heights[^1], 0.48f, 0.5f);
        Assert.True(heights.Max() - heights.Min() < 0.001f, $"height wandered between {heights.Min()} and {heights.Max()}");
    }

    [Theory]
    [InlineData(10f, false)]
    [InlineData(40f, false)]
    [InlineData(10f, true)]
    [InlineData(40f, true)]
    public void Body_running_over_flush_floor_tiles_stays_on_the_ground(float speed, bool byVelocity)
    {
        var world = NewWorld();
        // Tile i spans x from 4i to 4i + 4, so neighbours share an edge without a gap and 60 tiles
        // reach x = 240, beyond the 200 where the run ends.
        for (var i = 0; i < 60; i++) Floor(world, "Tile" + i, centerX: 2f + 4f * i, length: 4f);
        var ball = Ball(world, new Vector3(1f, 0.5f, 0f));
        var body = ball.GetComponent<Body>()!;
        Steps(world, 30);
        // The two ways of driving exclude each other: either this component moves the ball by
        // position or the loop below sets its velocity.
        if (!byVelocity) ball.Add(new PositionMover { Speed = new Vector3(speed, 0f, 0f) });

        var low = float.MaxValue;
        var high = float.MinValue;
        while (ball.Transform.Position.X < 200f)
        {
            // Set again before each step so that friction cannot slow the run. Y is kept, so
            // gravity and any kick from a seam still show in the height.
            if (byVelocity) body.Velocity = new Vector3(speed, body.Velocity.Y, 0f);
            Steps(world, 1);
            low = MathF.Min(low, ball.Transform.Position.Y);
            high = MathF.Max(high, ball.Transform.Position.Y);
        }

        // Without the seam fix a body at 40 u/s is thrown up to 1.6 units at a tile edge.
        Assert.True(low > 0.45f && high < 0.51f, $"height ran from {low} to {high}");
    }

    [Theory]
    [InlineData(10f)]
    [InlineData(40f)]
    public void Body_moved_by_position_stops_at_a_one_unit_wall(float speed)
    {
        var world = NewWorld();
        Floor(world);
        Wall(world, 10f);
        var ball = Ball(world, new Vector3(0f, 0.5f, 0f));
        Steps(world, 10);
        ball.Add(new PositionMover { Speed = new Vector3(speed, 0f, 0f) });

        // At 40 u/s a step asks for 0.8 units. The mover keeps pushing for all 100 steps, so the
        // ball must both stop at the wall and stay there under pressure.
        Steps(world, 100);

        var x = ball.Transform.Position.X;
        // The wall's near face is at x = 10, so the ball's centre stops one radius short, at 9.5.
        Assert.InRange(x, 9.4f, 9.51f);
        // The ball presses on the wall for many steps, yet that is one contact and must be
        // reported once.
        Assert.Equal(1, ball.GetComponent<ContactRecorder>()!.Count("Collision:Wall"));
        Assert.InRange(ball.Transform.Position.Y, 0.44f, 0.55f);
    }

    [Fact]
    public void Move_position_sweeps_like_setting_the_transform()
    {
        var world = NewWorld();
        Floor(world);
        Wall(world, 3f);
        var ball = Ball(world, new Vector3(0f, 0.5f, 0f));
        Steps(world, 5);

        // The target lies behind the wall at x = 3. No step follows before the position is read,
        // so the sweep has to happen inside the call, ending at 3 - 0.5 = 2.5.
        ball.GetComponent<Body>()!.MovePosition(new Vector3(8f, 0.5f, 0f));

        Assert.InRange(ball.Transform.Position.X, 2.4f, 2.51f);
    }

    // Jitter hears of a move by code only at the next step or query; until then nothing may look different.
    [Theory]
    [InlineData("another body's sweep")]
    [InlineData("an overlap query")]
    [InlineData("a raycast")]
    public void A_body_moved_by_code_is_at_its_new_place_for_whatever_looks_next(string looker)
    {
        using var world = NewWorld();
        Floor(world);
        var blocker = Ball(world, new Vector3(0f, 0.5f, 3f), "Blocker");
        var mover = Ball(world, new Vector3(6f, 0.5f, 0f), "Mover");
        Steps(world, 5);

        // No step runs after this move, so each case below has to see the new place by itself.
        blocker.Transform.Position = new Vector3(3f, 0.5f, 0f);

        switch (looker)
        {
            case "another body's sweep":
                // The way from x = 6 to 0 now leads through the blocker at 3. Two balls of radius
                // 0.5 touch with their centres 1 apart, so the mover stops at 4.
                mover.Transform.Position = new Vector3(0f, 0.5f, 0f);
                Assert.InRange(mover.Transform.Position.X, 3.98f, 4.02f);
                break;
            case "an overlap query":
                Assert.True(world.Physics.OverlapSphere(new Vector3(3f, 0.5f, 0f), 0.1f));
                // The old place must be empty too, or the blocker would exist twice for queries.
                Assert.False(world.Physics.OverlapSphere(new Vector3(0f, 0.5f, 3f), 0.1f));
                break;
            default:
                // The ray runs along z at x = 3, which misses both the blocker's old place at x =
                // 0 and the mover at x = 6.
                Assert.True(world.Physics.Raycast(new Vector3(3f, 0.5f, -5f), Vector3.UnitZ, 10f, PhysicsWorld.AllLayers, out var hit));
                Assert.Equal("Blocker", hit.Collider.Object.Name);
                break;
        }
    }

    [Fact]
    public void A_body_moved_twice_in_a_step_sweeps_the_second_move_from_where_the_first_left_it()
    {
        using var world = NewWorld();
        Floor(world);
        // The box spans x 0.5 to 2.2 and z 0.5 to 1.5. The ball passes along its near face at z =
        // 0 and clears its end at x = 3, where the ball reaches back only to 2.5. The straight
        // line from start to end would pass through (1.5, 1), inside the box.
        var corner = world.Create("Corner", localPosition: new Vector3(1.35f, 0.5f, 1f));
        corner.Add(new BoxCollider { Size = new Vector3(1.7f, 1f, 1f) });
        var ball = Ball(world, new Vector3(0f, 0.5f, 0f));
        Steps(world, 5);

        // Along x beside the corner, then along z past its far end: a sweep from the start would cut the corner.
        ball.Transform.Position = new Vector3(3f, 0.5f, 0f);
        ball.Transform.Position = new Vector3(3f, 0.5f, 2f);
        Steps(world, 1);

        Assert.InRange(ball.Transform.Position.X, 2.99f, 3.01f);
        Assert.InRange(ball.Transform.Position.Z, 1.99f, 2.01f);
        Assert.Equal(0, ball.GetComponent<ContactRecorder>()!.Count("Collision:Corner"));
    }

    /// <summary>
    /// An impulse is divided by the mass, 16 / 2 = 8, while a velocity change ignores it, so both
    /// cases expect 8.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Impulse, 2f * 8f, 8f)]
    [InlineData(ForceMode.VelocityChange, 8f, 8f)]
    public void Jump_impulse_changes_vertical_velocity_at_once(ForceMode mode, float amount, float expected)
    {
        var world = NewWorld();
        Floor(world);
        var ball = Ball(world, new Vector3(0f, 0.5f, 0f));
        var body = ball.GetComponent<Body>()!;
        body.Mass = 2f;
        // Settling first brings the vertical velocity to about zero, so the value read below is
        // the added change alone.
        Steps(world, 20);

        body.AddForce(new Vector3(0f, amount, 0f), mode);

        Assert.Equal(expected, body.Velocity.Y, 3);
    }

    [Fact]
    public void Continuous_force_acts_from_the_next_step_and_only_while_added()
    {
        var world = NewWorld();
        // Without gravity or a floor, the force is the only thing that can change the velocity.
        world.Physics.Gravity = Vector3.Zero;
        var ball = Ball(world, Vector3.Zero);
        var body = ball.GetComponent<Body>()!;
        Steps(world, 1);

        body.AddForce(new Vector3(10f, 0f, 0f));
        // Three steps tell a single push from a lasting one: a force that stayed on would reach
        // 0.6 instead of 0.2.
        Steps(world, 3);

        // One push of 10 N on 1 kg for one 0.02 s step, then nothing more.
        Assert.Equal(0.2f, body.Velocity.X, 3);
    }

    [Fact]
    public void Frozen_rotation_keeps_a_pushed_box_upright()
    {
        var world = NewWorld();
        Floor(world);
        var crate = world.Create("Crate", localPosition: new Vector3(0f, 0.5f, 0f));
        var body = crate.Add(new Body { FreezeRotation = true });
        crate.Add(new BoxCollider());
        Steps(world, 5);

        // Left free, this spin would turn the box by up to 3 rad in the 0.6 s that follow, and
        // friction under the sliding box would add torque.
        body.AngularVelocity = new Vector3(0f, 0f, 5f);
        body.Velocity = new Vector3(5f, 0f, 0f);
        Steps(world, 30);

        // The dot product is the cosine of half the angle between the rotations, so 0.9999 allows
        // a tilt of about 1.6 degrees.
        Assert.True(Quaternion.Dot(crate.Transform.Rotation, Quaternion.Identity) > 0.9999f);
    }

    [Fact]
    public void Kinematic_body_moves_by_its_velocity_through_static_colliders()
    {
        var world = NewWorld();
        Wall(world, 2f);
        var ball = Ball(world, new Vector3(0f, 1f, 0f), kinematic: true);
        ball.GetComponent<Body>()!.Velocity = new Vector3(5f, 0f, 0f);

        Steps(world, 100);

        // 5 u/s over 100 steps of 0.02 s is 10 units, straight through the wall at x = 2. The
        // unchanged height shows that gravity does not act on the ball either.
        Assert.Equal(10f, ball.Transform.Position.X, 2);
        Assert.Equal(1f, ball.Transform.Position.Y, 3);
    }

    [Fact]
    public void Collider_on_a_child_moves_with_the_body_of_its_ancestor()
    {
        var world = NewWorld();
        Floor(world);
        var runner = world.Create("Runner", localPosition: new Vector3(0f, 3f, 0f));
        // The runner has no collider of its own; only the sphere on its child can hold it up.
        runner.Add(new Body { FreezeRotation = true });
        var feet = runner.CreateChild("Feet", new Vector3(0f, -1f, 0f));
        feet.Add(new SphereCollider { Radius = 0.5f });

        Steps(world, 150);

        // The child sphere rests on the floor, so the body sits one unit higher.
        Assert.InRange(runner.Transform.Position.Y, 1.48f, 1.5f);
        Assert.Same(runner.GetComponent<Body>(), feet.GetComponent<SphereCollider>()!.AttachedBody);
    }

    [Fact]
    public void A_part_first_posed_off_its_bodys_centre_allocates_nothing_and_its_shape_takes_a_new_id_then()
    {
        // A model's part built on the body's centre and then leaned into a jump: the frame that first moves its
        // collider off the centre wraps the shape. Each attempt is a new world, so each first move is a first.
        Attempt();
        var (allocated, collider, idBefore) = Allocations.Least(Attempt, a => a.Allocated);

        Assert.Equal(0, allocated);
        // Off the centre the collider's shape is a wrapper whose translation is the part's local
        // offset, here 0.25 up, and whose owner leads back to the collider.
        var wrapper = Assert.IsType<OwnedTransformedShape>(collider.Shape);
        Assert.Same(collider, wrapper.Owner);
        Assert.Equal(0.25f, wrapper.Translation.Y, 4);

        // The id is taken at the move, as a wrapper made there takes it, not when the part was built.
        Assert.True(wrapper.ShapeId > idBefore, $"wrapper id {wrapper.ShapeId}, an id asked just before the move {idBefore}");
    }

    /// <summary>
    /// Builds a resting scene and measures the one assignment that moves the part off its body's
    /// centre. The runner is kinematic and without gravity, so nothing else changes its pose.
    /// </summary>
    private static (long Allocated, SphereCollider Collider, ulong IdBefore) Attempt()
    {
        var world = NewWorld();
        Floor(world);
        var runner = world.Create("Runner", localPosition: new Vector3(0f, 3f, 0f));
        runner.Add(new Body { FreezeRotation = true, IsKinematic = true, UseGravity = false });
        var model = runner.CreateChild("Model", Vector3.Zero);
        var collider = model.Add(new SphereCollider { Radius = 0.5f });
        Steps(world, 3);
        // The wrapper must not be in use yet, otherwise the measured move would not be the one
        // that brings it in.
        Assert.IsNotType<OwnedTransformedShape>(collider.Shape);

        // Serves as a marker: ids are handed out in rising order, so one taken during the move
        // must be larger. It is requested outside the measured action.
        var idBefore = Jitter2.World.RequestId();
        var allocated = Allocations.Once(() => model.Transform.LocalPosition = new Vector3(0f, 0.25f, 0f));
        return (allocated, collider, idBefore);
    }

    [Fact]
    public void Clones_of_a_body_template_fall_on_their_own()
    {
        var world = NewWorld();
        Floor(world);
        // The template is constructed directly, not through the world, so it must not count as a
        // body: only the two clones do at the end.
        var template = new SceneObject("Crate");
        template.Add(new Body());
        template.Add(new BoxCollider());

        var first = world.Clone(template, new Vector3(-3f, 2f, 0f), Quaternion.Identity);
        // Different heights and x positions show that neither clone follows the other.
        var second = world.Clone(template, new Vector3(3f, 6f, 0f), Quaternion.Identity);
        Steps(world, 200);

        Assert.InRange(first.Transform.Position.Y, 0.48f, 0.5f);
        Assert.InRange(second.Transform.Position.Y, 0.48f, 0.5f);
        Assert.Equal(-3f, first.Transform.Position.X, 2);
        Assert.Equal(3f, second.Transform.Position.X, 2);
        Assert.Equal(2, world.Physics.BodyCount);
    }

    [Fact]
    public void Physics_write_back_is_not_taken_for_a_move_by_code()
    {
        var world = NewWorld();
        Floor(world);
        var ball = Ball(world, new Vector3(0f, 3f, 0f));
        var watcher = ball.Add(new TransformWatcher());
        Steps(world, 1);
        // The baseline is taken after one step, so notifications from setting up the scene are
        // left out.
        var before = watcher.Changes;

        Steps(world, 20);

        Assert.Equal(before, watcher.Changes);
        // Proves that physics did write new positions; otherwise an unchanged count would mean
        // nothing.
        Assert.True(ball.Transform.Position.Y < 3f);
    }

    [Fact]
    public void Steady_steps_allocate_nothing()
    {
        // Every adapter path each step: a teleported body pressing on a wall (sweep), a resting body inside a trigger
        // (stays), a kinematic body running through gates (enters and exits). Jitter's own new contacts stay out of it.
        // The whole scene runs twice: the first pass compiles every path the measured window takes, which another
        // test may or may not have done already, so only the second pass is measured.
        Measure();
        var (allocated, pusher, runner) = Allocations.Least(Measure, m => m.Allocated);

        Assert.Equal(0, allocated);
        // The pusher must end against the wall, at 6 - 0.5 = 5.5, to show that it was still
        // sweeping.
        Assert.InRange(pusher.Transform.Position.X, 5.4f, 5.51f);
        // 300 steps at 0.4 units carry the runner 120 units, from -150 to -30.
        Assert.Equal(-30f, runner.Transform.Position.X, 2);
    }

    /// <summary>
    /// Builds the scene, warms it up and returns what the measured steps allocated, with the two
    /// bodies whose end positions prove that they did their work.
    /// </summary>
    private (long Allocated, SceneObject Pusher, SceneObject Runner) Measure()
    {
        var world = NewWorld();
        Floor(world, length: 400f);
        Wall(world, 6f);
        var pusher = Ball(world, new Vector3(0f, 0.5f, 0f));
        pusher.Add(new PositionMover { Speed = new Vector3(10f, 0f, 0f) });
        Ball(world, new Vector3(-10f, 0.5f, 0f), "Sitter");
        Trigger(world, new Vector3(-10f, 1f, 0f), new Vector3(2f, 2f, 2f), "Pad");
        var runner = Ball(world, new Vector3(-150f, 3f, 0f), "Runner", kinematic: true);
        runner.GetComponent<Body>()!.Velocity = new Vector3(20f, 0f, 0f);
        // Gates stand every 3 units from x = -140 to -23. The measured steps take the runner from
        // -110 to -30, so it keeps entering and leaving gates throughout.
        for (var i = 0; i < 40; i++) Trigger(world, new Vector3(-140f + 3f * i, 3f, 0f), new Vector3(1f, 2f, 8f), "Gate" + i);
        // The pusher needs about 28 steps to reach the wall, so it is already pressing on it when
        // measuring starts.
        StepPath(world, 100);
        // The recorders log each event as text, which would be counted as allocation.
        foreach (var recorder in world.Objects.Select(o => o.GetComponent<ContactRecorder>()).OfType<ContactRecorder>()) recorder.Enabled = false;

        return (Allocations.Once(() => StepPath(world, 200)), pusher, runner);
    }

    // The step part of a frame: step hooks, physics, contact dispatch.
    private static void StepPath(Koril.Platform.World world, int steps)
    {
        for (var i = 0; i < steps; i++)
        {
            // Hooks run before physics so that the moves they make are part of the same step. The
            // flag is cleared before dispatch, so contact handlers run outside the step.
            world.Time.InStep = true;
            world.Behaviours.RunAll(Behaviour.Hook.Step);
            world.Physics.Step(0.02f);
            world.Time.InStep = false;
            world.Physics.DispatchEvents();
        }
    }

    /// <summary>
    /// Counts the transform notifications its object receives, to tell moves by code from positions
    /// written by physics.
    /// </summary>
    private sealed class TransformWatcher : Component
    {
        public int Changes;

        internal override bool ListensToTransform => true;

        internal override void TransformChanged(Transform origin, bool scaled) => Changes++;
    }
}
