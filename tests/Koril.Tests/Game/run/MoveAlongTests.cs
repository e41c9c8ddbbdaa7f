/*
 * Checks how MoveAlong moves on its own axes and, with capRange on, picks speedX from the distance
 * to its target: 45 beyond capDis, 10 inside it, unchanged exactly at it. The distance is taken
 * before the move of the same step, so a new speed already applies to that step. Mover sets capDis
 * to 10 and returns before any step has run, leaving time to set speeds or clear the target.
 */
using System.Numerics;
using Koril.Game.Run;
using Koril.Platform;
using Koril.Platform.Scenes;
using Koril.Tests.Harness;

namespace Koril.Tests.Game.Run;

[Collection(GameCollection.Name)]
public sealed class MoveAlongTests : IDisposable
{
    private const float Step = 0.02f;

    private readonly OwnedWorlds owned = new();

    // The distance is measured before the move; 6-8-0 and 0-0-10 come out at exactly 10 in floats.
    [Theory]
    [InlineData(20f, 0f, 0f, 45f)]
    [InlineData(10.01f, 0f, 0f, 45f)]
    [InlineData(3f, 4f, 0f, 10f)]
    [InlineData(9.99f, 0f, 0f, 10f)]
    [InlineData(6f, 8f, 0f, 7f)]      // exactly capDis: keeps its last speed
    [InlineData(0f, 0f, 10f, 7f)]
    public void Distance_rule_sets_speedX_from_the_distance_to_the_target(float tx, float ty, float tz, float expectedSpeed)
    {
        var (world, mover, along) = Mover(new Vector3(tx, ty, tz), capRange: true);
        // 7 is neither of the two speeds the rule sets, so finding it afterwards proves that the
        // rule left the value alone.
        along.speedX = 7f;

        world.Run(1, Step);

        // The mover stood at the origin when the distance was taken, so it equals the length of
        // the target's position.
        Assert.Equal(new Vector3(tx, ty, tz).Length(), along.dis);
        Assert.Equal(expectedSpeed, along.speedX);
        Assert.Equal(expectedSpeed * Step, mover.Transform.Position.X, 5);
    }

    [Fact]
    public void Closes_in_fast_then_falls_back_once_nearer_than_capDis()
    {
        var (world, mover, along) = Mover(new Vector3(20f, 0f, 0f), capRange: true);

        world.Run(5, Step); // 4.5 units closer: still farther than 10
        Assert.Equal(45f, along.speedX);

        // Twelve fast steps of 0.9 reach 10.8, since the distance before the twelfth is still
        // 10.1. The thirteenth sees 9.2, drops to speed 10 and adds 0.2, ending near 11.
        world.Run(8, Step);
        Assert.Equal(10f, along.speedX);
        Assert.InRange(mover.Transform.Position.X, 10f, 12f);
    }

    [Fact]
    public void Without_the_rule_it_moves_along_its_own_axes_at_the_set_speeds()
    {
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f); // own x is world -z, own z is world +x
        var (world, mover, along) = Mover(new Vector3(100f, 0f, 0f), capRange: false, turn);
        along.speedX = 10f;
        along.speedY = 2f;
        along.speedZ = 5f;

        // Ten steps are 0.2 s, so the own moves are 2, 0.4 and 1. Turned into the world, the 1
        // along own z becomes +x and the 2 along own x becomes -z.
        world.Run(10, Step);

        var position = mover.Transform.Position;
        Assert.Equal(10f, along.speedX);
        Assert.Equal(1f, position.X, 4);
        Assert.Equal(0.4f, position.Y, 4);
        Assert.Equal(-2f, position.Z, 4);
        Assert.True(along.dis > 90f, "the distance is measured with the rule off too");
    }

    [Fact]
    public void Without_a_target_it_logs_once_and_keeps_its_speeds()
    {
        var (world, mover, along) = Mover(Vector3.Zero, capRange: true);
        // Cleared before the first step, so no distance is ever measured and speedX keeps the
        // value set next.
        along.target = null;
        along.speedX = 5f;

        world.Run(50, Step);

        Assert.Equal(5f, mover.Transform.Position.X, 3);
        Assert.Equal(5f, along.speedX);
        Assert.Equal(0, world.ExceptionCount);
        Assert.Equal(1, world.Log.Count("MoveAlong"));
    }

    private (World, SceneObject, MoveAlong) Mover(Vector3 targetPosition, bool capRange, Quaternion? rotation = null)
    {
        var world = owned.Add(Worlds.New());
        world.Time.FixedDelta = Step;
        var target = world.Create("Target", localPosition: targetPosition);
        var mover = world.Create("Mover");
        mover.Transform.Rotation = rotation ?? Quaternion.Identity;
        var along = mover.Add(new MoveAlong { capRange = capRange, capDis = 10f, target = target.Transform });
        return (world, mover, along);
    }

    public void Dispose() => owned.Dispose();
}
