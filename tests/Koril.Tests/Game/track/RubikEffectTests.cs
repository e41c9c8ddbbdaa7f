/*
 * Presses quarter turns on a RubikEffect and follows the cube's angle to its target. Each press
 * shifts targetX by 90 degrees, up for true and down for false; steps then move the angle at
 * RotateSpeed until it rests at most one step's turn below the target.
 */
using Koril.Game.Track;
using Koril.Platform.Scenes;
using Koril.Tests.Harness;

namespace Koril.Tests.Game.Track;

[Collection(GameCollection.Name)]
public sealed class RubikEffectTests
{
    private const float Speed = 100f;

    [Theory]
    [InlineData(new[] { true, true, false }, 90f)]
    [InlineData(new[] { false }, -90f)]
    [InlineData(new[] { true, false }, 0f)]
    [InlineData(new[] { true, true, true }, 270f)]
    public void Quarter_turns_move_the_target_and_the_angle_settles_on_or_just_below_it(bool[] presses, float target)
    {
        using var world = Worlds.New();
        var cube = world.Create("Cube");
        var effect = cube.Add(new RubikEffect { RotateSpeed = Speed });
        foreach (var pos in presses) effect.rotateSide(pos);

        Assert.Equal(target, effect.targetX);
        var turn = Speed * world.Time.FixedDelta;
        var steps = (int)(MathF.Abs(target) / turn);

        // On the way it moves by a whole turn each step.
        world.Run(steps / 2, world.Time.FixedDelta);
        Assert.Equal(MathF.Sign(target) * turn * (steps / 2), effect.currentRotationx, 3);

        // Half the steps are already done, so a full count more gives the angle time to arrive and
        // shows that it stays there.
        world.Run(steps, world.Time.FixedDelta);
        Assert.InRange(effect.currentRotationx, target - turn, target);
        ObstacleGeneratorTests.AssertSameRotation(MathEx.FromEulerDegrees(effect.currentRotationx, 0f, 0f), cube.Transform.LocalRotation);
    }
}
