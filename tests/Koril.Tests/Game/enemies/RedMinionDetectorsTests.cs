/*
 * Checks what the minion's six detectors pass on to its brain: jumps, rest, stuns, and nothing at
 * all when they have no brain. The tests reuse RedMinionRig, mostly through a Standing helper that
 * keeps the minion unwoken and lets the jump counter run up first. A marker or the character is
 * then moved into a volume, and after counted steps the test compares the detector's own fields
 * with those of the brain.
 */
using System.Numerics;
using Koril.Game.Enemies;
using Koril.Tests.Harness;

namespace Koril.Tests.Game.Enemies;

[Collection(GameCollection.Name)]
public sealed class RedMinionDetectorsTests
{
    // Standing still, with the jump counter well past its refusal time.
    private static RedMinionRig Standing(int targetRATE = 1)
    {
        var rig = new RedMinionRig();
        // No distance is below 0, so the minion does not wake or walk. The 60 steps below are 1.2
        // s, past the one second in which a spot is refused.
        rig.Brain.disStart = 0f;
        rig.Jump.targetRATE = targetRATE;
        rig.Placed().Steps(60);
        return rig;
    }

    [Fact]
    public void A_jumper_spot_hands_a_150_jump_to_the_brain_three_tenths_of_a_second_after_it_is_met()
    {
        using var rig = Standing();
        rig.At(rig.Marker("Jumper"), RedMinionRig.JumpCentre);
        rig.Steps();
        Assert.True(rig.Jump.jump);
        Assert.Equal(0f, rig.Jump.canJump);
        Assert.Equal(150f, rig.Brain.jumpForce);

        // With these 14 steps 0.28 s have passed since the spot was met, just short of the
        // hand-over.
        rig.Steps(14);
        Assert.True(rig.Jump.jump);
        Assert.Equal(0, rig.Played("MinionJump"));

        // The highest speed over four steps is kept, because the hand-over and the brain's jump
        // fall in different steps and gravity slows the body right after.
        var rise = 0f;
        for (var i = 0; i < 4; i++)
        {
            rig.Steps();
            rise = MathF.Max(rise, rig.Body.Velocity.Y);
        }

        Assert.False(rig.Jump.jump);
        Assert.False(rig.Brain.needJump);
        Assert.Equal(1, rig.Played("MinionJump"));
        // 150 on a mass of 10, less a step of gravity.
        Assert.InRange(rise, 14f, 15f);
    }

    [Theory]
    [InlineData(25, false)]
    [InlineData(60, true)]
    public void A_spot_met_within_a_second_of_the_last_hand_over_is_ignored(int stepsAfterHandOver, bool accepted)
    {
        using var rig = Standing();
        var spot = rig.Marker("Jumper");
        rig.At(spot, RedMinionRig.JumpCentre);
        rig.Steps();
        for (var i = 0; i < 30 && rig.Jump.jump; i++) rig.Steps();
        Assert.False(rig.Jump.jump);
        rig.Away(spot);

        // One step fewer, as the step that meets the spot completes the count. The counter runs
        // from the hand-over: 25 steps read 0.5 s and are refused, 60 read 1.2 s and are accepted,
        // which sets it back to 0.
        rig.Steps(stepsAfterHandOver - 1);
        rig.At(spot, RedMinionRig.JumpCentre);
        rig.Steps();

        Assert.Equal(accepted, rig.Jump.jump);
        if (accepted) Assert.Equal(0f, rig.Jump.canJump);
        else Assert.Equal(stepsAfterHandOver * RedMinionRig.Step, rig.Jump.canJump, 0.001f);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void With_a_targetRATE_of_one_or_two_every_optional_spot_is_a_100_jump(int targetRATE)
    {
        using var rig = Standing(targetRATE);
        rig.At(rig.Marker("Jumper1.5"), RedMinionRig.JumpCentre);
        rig.Steps();

        Assert.True(rig.Jump.jump);
        Assert.Equal(100f, rig.Brain.jumpForce);
        // These 0.4 s cover the 0.3 s delay and the brain's own step.
        rig.Steps(20);
        Assert.Equal(1, rig.Played("MinionJump"));
    }

    [Fact]
    public void An_optional_spot_whose_draw_fails_leaves_the_counter_so_the_next_spot_still_counts()
    {
        // With so wide a range a draw of 1 is rare, and the rig's fixed seed makes the result
        // repeat. The check on rate guards the setup should the seed or the order of draws change.
        using var rig = Standing(targetRATE: 1000);
        rig.At(rig.Marker("Jumper1.5"), RedMinionRig.JumpCentre);
        rig.Steps();
        Assert.NotEqual(1, rig.Jump.rate);
        Assert.False(rig.Jump.jump);
        Assert.True(rig.Jump.canJump > 1f);
        Assert.Equal(10f, rig.Brain.jumpForce);

        rig.At(rig.Marker("Jumper"), RedMinionRig.JumpCentre);
        rig.Steps();

        Assert.True(rig.Jump.jump);
        Assert.Equal(150f, rig.Brain.jumpForce);
    }

    [Fact]
    public void The_rest_area_puts_the_minion_to_rest_for_good_and_other_tags_do_not()
    {
        using var rig = Standing();
        var untagged = rig.Marker("Ground");
        rig.At(untagged, Vector3.Zero);
        rig.Steps(2);
        Assert.False(rig.Brain.rest);

        var rest = rig.RestHere();
        rig.Steps(2);
        // Removing the area shows that rest is not taken back when the sleep volume is empty
        // again.
        rig.World.Destroy(rest);
        rig.Steps(5);

        Assert.True(rig.Brain.rest);
        Assert.Equal(1, rig.TriggerCount("Rest"));
    }

    [Theory]
    [InlineData("Player", true)]
    [InlineData("Koril", true)]
    [InlineData("Proj", false)]
    public void The_weak_point_is_stunned_by_the_characters_colliders_only(string tag, bool stuns)
    {
        // The same sphere is used in all three cases, so only the tag decides.
        using var rig = Standing();
        rig.Player.Tag = tag;
        rig.PlayerAt(RedMinionRig.OnHead);
        rig.Steps(2);

        Assert.Equal(stuns, rig.Brain.isStun);
    }

    [Fact]
    public void Detectors_without_their_minion_log_once_each_and_change_nothing()
    {
        using var rig = new RedMinionRig();
        rig.Brain.disStart = 0f;
        rig.Attack.Instance = null;
        rig.Front.Instance = null;
        rig.Side.Instance = null;
        rig.Jump.Instance = null;
        rig.Sleep.Instance = null;
        rig.Weak.Instance = null;
        rig.Placed().Steps(60);

        rig.At(rig.Marker("Jumper"), RedMinionRig.JumpCentre);
        rig.PlayerAt(RedMinionRig.InReach);
        rig.Steps(10);
        rig.PlayerAt(RedMinionRig.OnHead);
        rig.RestHere();
        // Long enough for a jump hand-over to fall due; by now the attack, jump, sleep and weak
        // volumes have each been entered.
        rig.Steps(40);

        Assert.Equal(0, rig.World.ExceptionCount);
        Assert.False(rig.Brain.attackDetect || rig.Brain.isStun || rig.Brain.rest || rig.Brain.needJump || rig.Brain.hasSpaceFront);
        foreach (var detector in new[] { "RedMinionAttack1", "RedMinionFrontDetect", "RedMinionSideDetect", "RedMinionJumpDetect", "RedMinionSleep", "RedMinionWeak" })
            Assert.Equal(1, rig.World.Log.Count(detector + " on '"));
    }
}
