/*
 * Checks that KeepMoving travels along its own x axis at 15 units per second and drops a copy of
 * its template in the first step and again after each cooldown. Mover builds the world with a
 * fixed step equal to the frame time, so Run(n, Step) means n physics steps and times can be
 * counted in steps. Drops finds the copies by their tag.
 */
using System.Numerics;
using Koril.Game.Run;
using Koril.Platform;
using Koril.Platform.Scenes;
using Koril.Tests.Harness;

namespace Koril.Tests.Game.Run;

[Collection(GameCollection.Name)]
public sealed class KeepMovingTests : IDisposable
{
    private const float Step = 0.02f;

    private readonly OwnedWorlds owned = new();

    [Fact]
    public void Drops_a_copy_in_the_first_step_and_then_about_every_cooldown()
    {
        var (world, mover, _) = Mover(cooldown: 2f);

        world.Run(1, Step);
        var drops = Drops(world);
        Assert.Single(drops);
        Assert.Equal(mover.Transform.Position, drops[0].Transform.Position);

        world.Run(99, Step); // 2 seconds in: the next copy is due just after
        Assert.Single(Drops(world));

        // This brings the count to 103 steps; the slack of a few steps absorbs float rounding in
        // the summed time. The next pair of checks does the same around 4 seconds, at steps 200
        // and 206.
        world.Run(3, Step);
        Assert.Equal(2, Drops(world).Count);

        world.Run(97, Step);
        Assert.Equal(2, Drops(world).Count);
        world.Run(6, Step);
        Assert.Equal(3, Drops(world).Count);

        // Each copy lies where the mover was when it dropped it, about 2 s x 15 u/s apart.
        var xs = Drops(world).Select(d => d.Transform.Position.X).Order().ToArray();
        // One step covers 15 × 0.02 = 0.3 units, so the range around 30 allows a drop one step
        // early or three steps late.
        Assert.InRange(xs[1] - xs[0], 29.5f, 31f);
        Assert.InRange(xs[2] - xs[1], 29.5f, 31f);
    }

    [Fact]
    public void Moves_along_its_own_x_at_15_per_second_and_copies_keep_its_rotation()
    {
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f); // own x is world -z
        var (world, mover, _) = Mover(cooldown: 2f, turn);

        // Fifty steps of 0.02 s make one second, hence the 15 units along world -z below.
        world.Run(50, Step);

        var position = mover.Transform.Position;
        Assert.Equal(0f, position.X, 3);
        Assert.Equal(-15f, position.Z, 2);
        Assert.True(Quaternion.Dot(turn, Drops(world)[0].Transform.Rotation) > 0.9999f, "a copy keeps the mover's rotation");
    }

    [Fact]
    public void Frozen_time_stops_it()
    {
        var (world, mover, _) = Mover(cooldown: 2f);
        // Time is frozen before the first step, so even the copy that normally falls at once must
        // not appear.
        world.Time.Scale = 0f;

        world.Run(30, Step);

        Assert.Equal(Vector3.Zero, mover.Transform.Position);
        Assert.Empty(Drops(world));
    }

    [Fact]
    public void Without_a_template_it_logs_once_and_keeps_moving()
    {
        // At this cooldown about ten copies come due in the second below, so a single log line
        // shows that the message is not repeated per drop.
        var (world, mover, keep) = Mover(cooldown: 0.1f);
        keep.obj = null;

        world.Run(50, Step);

        Assert.Equal(15f, mover.Transform.Position.X, 2);
        Assert.Equal(0, world.ExceptionCount);
        Assert.Equal(1, world.Log.Count("KeepMoving"));
    }

    private (World, SceneObject, KeepMoving) Mover(float cooldown, Quaternion? rotation = null)
    {
        var world = owned.Add(Worlds.New());
        world.Time.FixedDelta = Step;
        // Built with new and not through the world, so the template itself is not among the tagged
        // objects that Drops returns.
        var template = new SceneObject("Trail") { Tag = "Trail" };
        var mover = world.Create("Mover");
        mover.Transform.Rotation = rotation ?? Quaternion.Identity;
        var keep = mover.Add(new KeepMoving { obj = template, cooldown = cooldown });
        return (world, mover, keep);
    }

    private static List<SceneObject> Drops(World world) => world.FindAllWithTag("Trail");

    public void Dispose() => owned.Dispose();
}
