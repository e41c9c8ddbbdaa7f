using System.Numerics;
using Koril.Game;
using Koril.Game.Run;
using Koril.Platform;
using Koril.Platform.Input;
using Koril.Platform.Physics;
using Koril.Platform.Scenes;
using Koril.Tests.Harness;

namespace Koril.Tests.Game.Run;

[Collection(GameCollection.Name)]
public sealed class targetControllTests
{
    private const int GroundLayer = 8;
    private const float Step = 0.02f;

    [Theory]
    [InlineData(Key.Up, 1)]
    [InlineData(Key.Down, -1)]
    [InlineData(Key.None, 0)]
    public void Held_vertical_walks_along_own_x(Key key, int direction)
    {
        using var rig = new Target();
        rig.Frames(2);
        var start = rig.Position;

        if (key != Key.None) rig.World.Input.KeyPressed(key);
        rig.Frames(25); // half a second: the axis has ramped to full deflection

        var moved = rig.Position.X - start.X;
        Assert.Equal(start.Z, rig.Position.Z, 4); // no lanes
        if (direction == 0)
        {
            Assert.Equal(0f, moved, 3);
            return;
        }

        // speed 10 at a deflection that ramps from 0 to 1 in a third of a second: between 3 and 5 units.
        Assert.InRange(moved * direction, 3f, 5f);
    }

    [Fact]
    public void Walking_follows_the_bodys_own_x_axis()
    {
        using var rig = new Target();
        rig.Body.Object.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        rig.Frames(2);
        var start = rig.Position.X;

        rig.World.Input.KeyPressed(Key.Up);
        rig.Frames(25);

        Assert.InRange(rig.Position.X - start, -5f, -3f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Space_jumps_only_when_grounded(bool grounded)
    {
        using var rig = new Target();
        if (!grounded) rig.Lift();
        rig.Frames(2);

        rig.World.Input.KeyPressed(Key.Space);
        rig.Frames(1);

        if (grounded) Assert.InRange(rig.Body.Velocity.Y, 5f, 10.5f);
        else Assert.True(rig.Body.Velocity.Y <= 0f);
    }

    // A press shows in every step of its frame and in none when the frame runs no step; it must jump once either way.
    [Theory]
    [InlineData(0.04f)] // two steps in the press frame
    [InlineData(0.01f)] // no step in the press frame
    public void A_space_press_jumps_once_however_many_steps_its_frame_runs(float frame)
    {
        using var rig = new Target();
        rig.Frames(3);

        rig.World.Input.KeyPressed(Key.Space);
        rig.World.Run(1, frame);
        rig.World.Input.KeyReleased(Key.Space);
        rig.World.Run(1, frame);

        Assert.InRange(rig.Body.Velocity.Y, 5f, 10.5f); // one impulse of 10, not two nor none
    }

    [Fact]
    public void A_press_while_time_is_frozen_does_not_jump_after_play_resumes()
    {
        using var rig = new Target();
        rig.Frames(2);

        rig.World.Time.Scale = 0f;
        rig.World.Input.KeyPressed(Key.Space);
        rig.Frames(1);
        rig.World.Input.KeyReleased(Key.Space);
        rig.World.Time.Scale = 1f;
        rig.Frames(2);

        Assert.InRange(rig.Body.Velocity.Y, -0.5f, 0.5f);
    }

    // Plain gravity is off, so any fall is the extra gravity. The grounded case overlaps the ground layer without
    // resting on it (that pair does not collide), so no contact hides a push.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Extra_gravity_pulls_only_in_the_air(bool grounded)
    {
        using var rig = new Target();
        rig.Body.UseGravity = false;
        if (grounded) rig.World.Physics.SetLayerCollision(0, GroundLayer, false);
        else rig.Lift();

        rig.Frames(11);

        Assert.Equal(grounded, rig.Controll.isGrounded());
        // The force acts from the step after it was added: ten steps of 10 x 3 on a mass of 1.
        Assert.Equal(grounded ? 0f : -10f * 3f * 10 * Step, rig.Body.Velocity.Y, 2);
    }

    [Fact]
    public void Without_a_body_it_logs_once_and_still_walks()
    {
        using var world = Worlds.New();
        world.Time.FixedDelta = Step;
        var walker = world.Create("Walker");
        walker.Add(new targetControll { speed = 10f, whatIsGround = 1 << GroundLayer });
        world.Run(2, Step);

        world.Input.KeyPressed(Key.Up);
        world.Input.KeyPressed(Key.Space);
        world.Run(25, Step);

        Assert.True(walker.Transform.Position.X > 3f);
        Assert.Equal(0, world.ExceptionCount);
        Assert.Equal(1, world.Log.Count("no Body"));
    }

    /// <summary>Ground on its own layer and the body resting on it, its gravity factor 3. One step a frame.</summary>
    private sealed class Target : IDisposable
    {
        public readonly World World;
        public readonly Body Body;
        public readonly targetControll Controll;

        public Target()
        {
            World = Worlds.New();
            World.Time.FixedDelta = Step;

            var ground = World.Create("Ground", localPosition: new Vector3(0f, -0.5f, 0f));
            ground.Tag = Tags.Ground;
            ground.Layer = GroundLayer;
            ground.Add(new BoxCollider { Size = new Vector3(400f, 1f, 20f) });

            var body = World.Create("Target", localPosition: new Vector3(0f, 0.49f, 2f));
            Body = body.Add(new Body { FreezeRotation = true });
            body.Add(new SphereCollider { Radius = 0.5f });
            Controll = body.Add(new targetControll
            {
                speed = 10f,
                jumpForce = 10f,
                gravityMultyplier = 3f,
                checkRadius = 1f,
                whatIsGround = 1 << GroundLayer,
            });
        }

        public Vector3 Position => Body.Object.Transform.Position;

        public void Frames(int count) => World.Run(count, Step);

        /// <summary>Well above the ground, held there: plain gravity off.</summary>
        public void Lift()
        {
            Body.UseGravity = false;
            Body.Object.Transform.Position += new Vector3(0f, 10f, 0f);
        }

        public void Dispose() => World.Dispose();
    }
}
