/*
 * Measures how the controller moves its character: running, lane changes, the Stun lift, dashes,
 * extra gravity and the ground check. Each test advances a RunRig by a known number of fixed steps
 * and compares position, velocity or state with a value worked out by hand. Most start from
 * Still(), which takes away the forward run so that the movement under test is the only one along
 * x.
 */
using System.Numerics;
using Koril.Tests.Harness;

namespace Koril.Tests.Game.Run;

/// <summary>
/// Shares the collection of the other rig tests, which xUnit does not run in parallel with each
/// other.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class PlayerControllerMovementTests
{
    [Fact]
    public void Character_runs_along_its_own_x_at_its_speed()
    {
        var rig = new RunRig();
        rig.Frames(25);

        // 25 steps of 0.02 s at speed 40 give 20 units.
        Assert.Equal(25 * RunRig.Step * 40f, rig.Position.X, 2);
        Assert.Equal(0f, rig.Position.Z, 4);
    }

    [Fact]
    public void Lane_change_steps_value_one_unit_a_step_with_the_position_one_step_behind()
    {
        var rig = new RunRig().Still();
        rig.Frames(3);
        rig.Swipe(-100f, 0f);
        Assert.Equal(3, rig.Player.standingPos);

        var seen = new List<(float Value, float Z)>();
        for (var i = 0; i < 7; i++)
        {
            rig.Frames();
            seen.Add((rig.Player.value, MathF.Round(rig.Position.Z, 4)));
        }

        // Each Z equals the value of the step before, since the position is set before value
        // advances. Lanes are 6 apart, so value arrives in the sixth step and the position in the
        // seventh.
        Assert.Equal(new[] { (1f, 0f), (2f, 1f), (3f, 2f), (4f, 3f), (5f, 4f), (6f, 5f), (6f, 6f) }, seen);
    }

    // The lift's time is a float total held against 0.3 as a double: at 0.1 s steps the third total
    // (0.3000000119) is already past it.
    [Theory]
    [InlineData(0.02f, 16)]
    [InlineData(0.1f, 3)]
    public void Stun_lift_rises_a_unit_a_step_for_just_over_03_seconds(float step, int steps)
    {
        var rig = new RunRig().Still();
        rig.World.Time.FixedDelta = step;
        // Without gravity the lift alone changes the height, which makes one unit a step
        // measurable.
        rig.Body.UseGravity = false;
        rig.Obstacle("Stun", -0.5f, trigger: true, layer: 0);

        rig.World.Run(1, step);
        Assert.True(rig.Player.isJumping);
        Assert.Equal(20f, rig.Player.speed);
        Assert.Equal(1, rig.Played("KorilJump"));
        var startY = rig.Position.Y;

        // At 0.02 s, 15 further steps total 0.30 and the lift goes on; the 16th makes 0.32 and
        // ends it, after rising once more.
        rig.World.Run(steps - 1, step);
        Assert.True(rig.Player.isJumping);
        Assert.Equal(0f, rig.Player.gravityMultyplier);
        Assert.Equal(startY + steps - 1, rig.Position.Y, 3);

        rig.World.Run(1, step);
        Assert.False(rig.Player.isJumping);
        Assert.Equal(0f, rig.Player.jumpDuration);
        // The end of the lift writes the speed itself, so even a still rig comes out at 40.
        Assert.Equal(40f, rig.Player.speed);
        Assert.Equal(2f, rig.Player.gravityMultyplier);
        Assert.Equal(startY + steps, rig.Position.Y, 3);
    }

    [Fact]
    public void Dash_adds_speed_that_falls_by_900_a_second_until_it_ends()
    {
        var rig = new RunRig().Still();
        rig.Frames(3);
        rig.Player.manaOrb = 1;
        rig.Swipe(0f, -100f);
        Assert.True(rig.Player.isDashing);
        Assert.Equal(90f, rig.Player.Dashspeed);
        Assert.Equal(0, rig.Player.manaOrb);
        var startX = rig.Position.X;

        rig.Frames(5);
        Assert.True(rig.Player.isDashing);
        Assert.Equal(0f, rig.Player.Dashspeed, 3);
        // Each step moves at the current dash speed and then lowers it by 900 x 0.02 = 18. The
        // five speeds add up to 270, which is 5.4 units.
        Assert.Equal(startX + (90f + 72f + 54f + 36f + 18f) * RunRig.Step, rig.Position.X, 2);

        // The dash speed is used up after five steps, but the flag falls only in the next one.
        rig.Frames();
        Assert.False(rig.Player.isDashing);
    }

    [Fact]
    public void abilityDash_needs_mana_and_no_dash_under_way()
    {
        var rig = new RunRig().Still();
        rig.Frames(3);

        rig.Player.abilityDash();
        Assert.False(rig.Player.isDashing);

        rig.Player.manaOrb = 2;
        rig.Player.abilityDash();
        // The second call meets a dash under way and must cost nothing: one orb of two is left and
        // one sound was played.
        rig.Player.abilityDash();
        Assert.True(rig.Player.isDashing);
        Assert.Equal(1, rig.Player.manaOrb);
        Assert.Equal(1, rig.Played("Dash"));
    }

    [Fact]
    public void Airborne_character_gets_extra_gravity_of_jump_force_times_multiplier()
    {
        var rig = new RunRig().Still();
        // With built-in gravity off, the measured velocity comes from the controller's added force
        // alone: -4 after ten steps.
        rig.Body.UseGravity = false;
        rig.Character.Transform.Position = new Vector3(0f, 30f, 0f);
        rig.Frames(11);

        // The force acts from the step after it was added: ten steps of 10 x 2.
        Assert.Equal(-10f * 2f * 10 * RunRig.Step, rig.Body.Velocity.Y, 2);
        Assert.False(rig.Player.isGrounded());
    }

    [Fact]
    public void Ground_check_sees_the_ground_layer_only()
    {
        var rig = new RunRig().Still();
        rig.Frames(2);
        Assert.True(rig.Player.isGrounded());

        // The character has not moved; only the mask has changed, so the same ground is no longer
        // found.
        rig.Player.whatIsGround = 1 << RunRig.DeadlyLayer;
        Assert.False(rig.Player.isGrounded());
    }
}
