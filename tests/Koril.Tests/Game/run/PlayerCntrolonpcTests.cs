/*
 * Plays the keyboard against a PlayerCntrolonpc and checks lane changes, walking, jumping and the
 * extra gravity through position, velocity and animator records. Input is pressed and released by
 * hand; physics runs in fixed steps of 0.02 s, and most tests use frames of the same length so
 * that frames and steps match. The nested Walker builds ground, character and model for a chosen
 * lane. One test does without it, to see what happens when model and body are missing.
 */
using System.Numerics;
using Koril.Game;
using Koril.Game.Run;
using Koril.Platform;
using Koril.Platform.Animation;
using Koril.Platform.Input;
using Koril.Platform.Physics;
using Koril.Platform.Scenes;
using Koril.Tests.Harness;

namespace Koril.Tests.Game.Run;

[Collection(GameCollection.Name)]
public sealed class PlayerCntrolonpcTests
{
    private const int GroundLayer = 8;
    private const float Step = 0.02f;

    // ---- Lanes ------------------------------------------------------------------------------------

    [Theory]
    [InlineData(1, Key.Right, 1, null)]             // no lane below 1
    [InlineData(1, Key.Left, 2, "isFlipRight")]
    [InlineData(2, Key.Right, 1, "isFlipLeft")]     // right leads to the lower lane number
    [InlineData(2, Key.D, 1, "isFlipLeft")]
    [InlineData(2, Key.Left, 3, "isFlipRight")]
    [InlineData(3, Key.Left, 3, null)]
    [InlineData(3, Key.Right, 2, "isFlipLeft")]
    public void Horizontal_press_moves_one_lane_when_there_is_one(int lane, Key key, int expectedLane, string? expectedTrigger)
    {
        using var rig = new Walker(lane);
        rig.Frames(2);

        // The key stays down for three frames, so acting on a held key would show: from lane 3,
        // Right would run on to lane 1.
        rig.Press(key);
        rig.Frames(3);

        Assert.Equal(expectedLane, rig.Npc.standingPos);
        // A null expectation makes both counts zero, so a press at the outer lane must not even
        // start the flip animation.
        Assert.Equal(expectedTrigger == "isFlipLeft" ? 1 : 0, rig.TriggerCount("isFlipLeft"));
        Assert.Equal(expectedTrigger == "isFlipRight" ? 1 : 0, rig.TriggerCount("isFlipRight"));
    }

    [Fact]
    public void Left_press_from_lane_1_reaches_the_middle_in_six_steps_and_the_body_follows_one_step_late()
    {
        using var rig = new Walker(lane: 1);
        rig.Frames(2);
        Assert.Equal(-6f, rig.Position.Z);

        rig.Press(Key.Left);
        rig.Frames(5);
        // value climbs by 1 per step from -6, so five steps give -1 and the sixth gives 0.
        Assert.Equal(-1f, rig.Npc.value);

        rig.Frames(1);
        Assert.Equal(0f, rig.Npc.value);
        // In that sixth step the body was still placed at the value from before the increase,
        // which is why it trails by one unit.
        Assert.Equal(-1f, rig.Position.Z);

        // The extra steps let the body catch up and show that value stops at the lane instead of
        // running past it.
        rig.Frames(3);
        Assert.Equal(0f, rig.Npc.value);
        Assert.Equal(0f, rig.Position.Z);
    }

    // A press shows in every step of its frame and in none when the frame runs no step; it must act once either way.
    [Theory]
    [InlineData(0.04f)] // two steps in the press frame
    [InlineData(0.01f)] // no step in the press frame
    public void A_key_press_acts_once_however_many_steps_its_frame_runs(float frame)
    {
        // Starting at lane 3 leaves room for a mistake to show: a press counted twice would end in
        // lane 1.
        using var rig = new Walker(lane: 3);
        rig.Frames(3);

        rig.Press(Key.Right);
        rig.World.Run(1, frame);
        rig.Release(Key.Right);
        // With 0.01 s frames the press frame may end before a fixed step is due, so the press has
        // to be kept until one of these frames runs it, although the key is already up.
        rig.World.Run(4, frame);

        Assert.Equal(2, rig.Npc.standingPos);
        Assert.Equal(1, rig.TriggerCount("isFlipLeft"));

        rig.Press(Key.Space);
        rig.World.Run(1, frame);
        rig.Release(Key.Space);
        rig.World.Run(1, frame);

        Assert.Equal(1, rig.TriggerCount("isJumping"));
        // The lower bound leaves room for gravity in the steps since the jump; two impulses would
        // start near 20 and stay well above the range.
        Assert.InRange(rig.Body.Velocity.Y, 5f, 10.5f); // one impulse of 10, not two
    }

    [Fact]
    public void A_press_while_time_is_frozen_does_nothing_after_play_resumes()
    {
        using var rig = new Walker(lane: 2);
        rig.Frames(2);

        rig.World.Time.Scale = 0f;
        rig.Press(Key.Right);
        rig.Frames(1);
        rig.World.Time.Scale = 1f;
        // The key is never released, so it is still down when time runs again; neither the
        // remembered press nor the held key may change the lane.
        rig.Frames(3);

        Assert.Equal(2, rig.Npc.standingPos);
    }

    // ---- Walking -----------------------------------------------------------------------------------

    [Theory]
    [InlineData(Key.Up, 1, true)]
    [InlineData(Key.W, 1, true)]
    [InlineData(Key.Down, -1, true)]    // backwards still runs
    [InlineData(Key.None, 0, false)]
    public void Held_vertical_walks_along_own_x_and_sets_isRunning(Key key, int direction, bool running)
    {
        using var rig = new Walker(lane: 2);
        rig.Frames(2);
        var start = rig.Position.X;

        if (key != Key.None) rig.Press(key);
        rig.Frames(25); // half a second: the axis has ramped to full deflection

        // The ramp covers about 10 × 1/3 × 1/2 = 1.7 units and the remaining sixth of a second
        // another 1.7, so about 3.3 in all. Multiplying by direction lets walking backwards use
        // the same range.
        var moved = rig.Position.X - start;
        Assert.Equal(running, rig.Model.GetBool("isRunning"));
        if (direction == 0)
        {
            Assert.Equal(0f, moved, 3);
            return;
        }

        // speed 10 at a deflection that ramps from 0 to 1 in a third of a second: between 3 and 5 units.
        Assert.InRange(moved * direction, 3f, 5f);
    }

    [Fact]
    public void Walking_follows_the_characters_own_x_axis()
    {
        using var rig = new Walker(lane: 2);
        // Half a turn about y points own x along world -x, so the same walk must come out
        // negative.
        rig.Character.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI); // facing back along x
        rig.Frames(2);
        var start = rig.Position.X;

        rig.Press(Key.Up);
        rig.Frames(25);

        Assert.InRange(rig.Position.X - start, -5f, -3f);
    }

    [Fact]
    public void Releasing_vertical_stops_the_run()
    {
        using var rig = new Walker(lane: 2);
        rig.Frames(2);
        rig.Press(Key.Up);
        rig.Frames(10);
        Assert.True(rig.Model.GetBool("isRunning"));

        rig.Release(Key.Up);
        // The stopping place is read only after two frames, which gives the axis time to fall back
        // to zero; from then on the character must not drift.
        rig.Frames(2);
        var stopped = rig.Position.X;
        rig.Frames(10);

        Assert.False(rig.Model.GetBool("isRunning"));
        Assert.Equal(stopped, rig.Position.X, 3);
    }

    // ---- Jump and gravity --------------------------------------------------------------------------

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Space_jumps_only_when_grounded(bool grounded)
    {
        using var rig = new Walker(lane: 2);
        // Lifted before the first frame, so the ground check has never seen the floor when Space
        // arrives.
        if (!grounded) rig.Lift();
        rig.Frames(2);

        rig.Press(Key.Space);
        rig.Frames(1);

        Assert.Equal(grounded ? 1 : 0, rig.TriggerCount("isJumping"));
        // Lift switched plain gravity off, so in the air only the extra pull acts, and any upward
        // speed would have to come from a jump.
        if (grounded) Assert.InRange(rig.Body.Velocity.Y, 5f, 10.5f);
        else Assert.True(rig.Body.Velocity.Y <= 0f);
    }

    // Plain gravity is off, so any fall is the extra gravity. The grounded case overlaps the ground layer without
    // resting on it (that pair does not collide), so no contact hides a push.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Extra_gravity_pulls_only_in_the_air(bool grounded)
    {
        using var rig = new Walker(lane: 2);
        rig.Body.UseGravity = false;
        if (grounded) rig.World.Physics.SetLayerCollision(0, GroundLayer, false);
        else rig.Lift();

        rig.Frames(10);

        // The ground check works by layer mask and still succeeds with the collision pair switched
        // off, which the grounded case depends on.
        Assert.Equal(grounded, rig.Npc.isGrounded());
        // 10 x 2 = 20 units of force on a mass of 1 for about ten steps of 0.02 s: about 4 units per second down.
        if (grounded) Assert.Equal(0f, rig.Body.Velocity.Y, 3);
        else Assert.InRange(rig.Body.Velocity.Y, -4.1f, -3.5f);
    }

    // ---- Missing references ------------------------------------------------------------------------

    [Fact]
    public void Without_a_model_or_body_it_logs_once_and_still_changes_lane()
    {
        using var world = Worlds.New();
        world.Time.FixedDelta = Step;
        // A bare object with no body, collider, model or ground, so each reference the component
        // looks for is missing.
        var walker = world.Create("Walker");
        var npc = walker.Add(new PlayerCntrolonpc { speed = 10f, whatIsGround = 1 << GroundLayer });
        world.Run(2, Step);

        world.Input.KeyPressed(Key.Left);
        world.Input.KeyPressed(Key.Space);
        // The Left press goes from lane 2 to 3, and value needs six steps to get from 0 to 6; ten
        // leave some to spare.
        world.Run(10, Step);

        Assert.Equal(3, npc.standingPos);
        Assert.Equal(6f, npc.value);
        Assert.Equal(0, world.ExceptionCount);
        Assert.Equal(1, world.Log.Count("no object named \"Koril\""));
        Assert.Equal(1, world.Log.Count("no Body on the character"));
    }

    // ---- Rig ---------------------------------------------------------------------------------------

    /// <summary>Ground on its own layer, the character resting on it in a lane, its model "Koril". One step a frame.</summary>
    private sealed class Walker : IDisposable
    {
        public readonly World World;
        public readonly SceneObject Character;
        public readonly Body Body;
        public readonly Animator Model;
        public readonly PlayerCntrolonpc Npc;

        public Walker(int lane)
        {
            World = Worlds.New();
            World.Time.FixedDelta = Step;

            // One unit high and centred at -0.5, so the top of the ground lies at y = 0.
            var ground = World.Create("Ground", localPosition: new Vector3(0f, -0.5f, 0f));
            ground.Tag = Tags.Ground;
            ground.Layer = GroundLayer;
            ground.Add(new BoxCollider { Size = new Vector3(400f, 1f, 20f) });

            // Lanes 1, 2 and 3 lie at z = -6, 0 and 6.
            var offset = (lane - 2) * 6f;
            // A sphere of radius 0.5 at this height sinks 0.01 into the ground, so it touches from
            // the first step and doesn't have to fall first.
            Character = World.Create("Character", localPosition: new Vector3(0f, 0.49f, offset));
            Character.Tag = Tags.Player;
            Body = Character.Add(new Body { FreezeRotation = true });
            Character.Add(new SphereCollider { Radius = 0.5f });
            // The component looks the model up by this name, so it must be in the world before the
            // first frame.
            Model = Character.CreateChild("Koril").Add(new Animator());
            // standingPos and value must match the z position above: the body is moved to value,
            // so a mismatch would shift it before any key is pressed.
            Npc = Character.Add(new PlayerCntrolonpc
            {
                speed = 10f,
                jumpForce = 10f,
                gravityMultyplier = 2f,
                checkRadius = 1f,
                whatIsGround = 1 << GroundLayer,
                standingPos = lane,
                value = offset,
            });
        }

        public Vector3 Position => Character.Transform.Position;

        /// <summary>
        /// The frame time equals the fixed step, so the count is also the number of physics steps.
        /// </summary>
        public void Frames(int count) => World.Run(count, Step);

        public void Press(Key key) => World.Input.KeyPressed(key);

        public void Release(Key key) => World.Input.KeyReleased(key);

        /// <summary>Well above the ground, held there: plain gravity off.</summary>
        public void Lift()
        {
            Body.UseGravity = false;
            // Ten units up is far beyond the checkRadius of 1, so the ground check can't reach the
            // floor.
            Character.Transform.Position += new Vector3(0f, 10f, 0f);
        }

        /// <summary>
        /// Entries with the value 0 are left out, so only the setting of a trigger counts.
        /// </summary>
        public int TriggerCount(string name) =>
            Model.RecentParameterChanges.Count(c => c.Name == name && c.Type == AnimatorParameterType.Trigger && c.Value > 0f);

        public void Dispose() => World.Dispose();
    }
}
