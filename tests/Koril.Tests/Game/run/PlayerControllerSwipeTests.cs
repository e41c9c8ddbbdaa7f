/*
 * Checks how a finished touch is turned into a jump, dash, lane change or throw, and when touches
 * are read at all. The main test sets up a lane, orbs and gates, sends one swipe through the rig
 * and lets Outcome name what happened from its visible effects. The others stop time to show when
 * gestures are ignored and which start point a half-seen touch is measured from.
 */
using System.Numerics;
using Koril.Game.Run;
using Koril.Tests.Harness;

namespace Koril.Tests.Game.Run;

/// <summary>
/// Shares the collection of the other rig tests, which xUnit does not run in parallel with each
/// other.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class PlayerControllerSwipeTests
{
    // The swipe threshold is 30 pixels in every row. Outcomes: jump, dash, lower (next lower lane), higher
    // (next higher lane), throw, none.
    [Theory]
    [InlineData(-100f, 50f, false, false, 2, 0, 0, null, "jump")]            // up and left still jumps
    [InlineData(100f, -50f, false, false, 2, 0, 1, null, "none")]            // dash tried without mana: nothing more
    [InlineData(100f, -50f, false, false, 2, 1, 0, null, "dash")]
    [InlineData(40f, 100f, true, false, 2, 0, 0, null, "lower")]             // airborne: the lane test holds
    [InlineData(40f, 100f, false, false, 2, 0, 0, null, "jump")]
    [InlineData(0f, -100f, false, true, 2, 1, 1, null, "throw")]             // dashing already: falls to the throw
    [InlineData(0f, -100f, false, false, 2, 0, 1, null, "none")]             // the dash test takes it, mana or not
    [InlineData(100f, 0f, false, false, 1, 0, 1, null, "none")]              // lane 1 has no lower lane
    [InlineData(100f, 0f, false, false, 2, 0, 0, null, "lower")]
    [InlineData(-100f, 0f, false, false, 2, 0, 0, null, "higher")]
    [InlineData(-100f, 0f, false, false, 3, 0, 1, null, "none")]
    [InlineData(0f, 0f, false, false, 2, 0, 1, null, "throw")]
    [InlineData(0f, 0f, false, false, 2, 0, 0, null, "none")]                // a tap with nothing to throw
    [InlineData(50f, 50f, false, false, 2, 0, 0, null, "lower")]             // dx equal to dy is not a jump
    [InlineData(30f, 0f, false, false, 2, 0, 1, null, "none")]               // 30 is neither past nor within 30
    [InlineData(29f, 0f, false, false, 2, 0, 1, null, "throw")]
    [InlineData(0f, 30f, false, false, 2, 0, 1, null, "none")]
    [InlineData(0f, 31f, false, false, 2, 0, 1, null, "jump")]
    [InlineData(0f, 100f, false, false, 2, 0, 1, "canJump", "none")]
    [InlineData(0f, -100f, false, false, 2, 1, 1, "canDash", "throw")]      // a straight swipe down throws instead
    [InlineData(100f, 0f, false, false, 2, 0, 0, "canSwipeL", "none")]
    [InlineData(-100f, 0f, false, false, 2, 0, 0, "canSwipeR", "none")]
    [InlineData(0f, 0f, false, false, 2, 0, 1, "canShoot", "none")]
    public void Swipe_is_classified_by_the_first_test_that_holds(
        float dx, float dy, bool airborne, bool dashing, int lane, int mana, int shuriken, string? closedGate, string expected)
    {
        var rig = new RunRig().Still();
        // A null closedGate matches no case and leaves all five gates as the rig set them.
        switch (closedGate)
        {
            case "canJump": rig.Player.canJump = false; break;
            case "canDash": rig.Player.canDash = false; break;
            case "canSwipeL": rig.Player.canSwipeL = false; break;
            case "canSwipeR": rig.Player.canSwipeR = false; break;
            case "canShoot": rig.Player.canShoot = false; break;
        }

        rig.Frames(3);
        var player = rig.Player;
        player.standingPos = lane;
        // The sideways value has to agree with the lane, or the character would start sliding:
        // lanes 1, 2 and 3 lie at -6, 0 and 6.
        player.value = (lane - 2) * 6f;
        player.manaOrb = mana;
        player.shurikenOrb = shuriken;
        if (dashing)
        {
            // The dash is written straight into the fields so that it costs no orb. From 900 it
            // falls by 18 a step, so it is still under way when the swipe is judged.
            player.isDashing = true;
            player.Dashspeed = 900f;
        }

        if (airborne)
        {
            // Gravity is turned off as well, so the character is still in the air when the swipe
            // ends.
            rig.Body.UseGravity = false;
            rig.Character.Transform.Position = rig.Position + new Vector3(0f, 10f, 0f);
        }

        var colourIndex = rig.Colours._currentIndex;
        rig.Swipe(dx, dy);

        Assert.Equal(expected, Outcome(rig, lane, mana, shuriken, dashing));
        // The colour moves on by one of three for each gesture read, including those that end in
        // "none".
        Assert.Equal((colourIndex + 1) % 3, rig.Colours._currentIndex);
    }

    [Fact]
    public void Time_scale_0_reads_gestures_only_in_tutorial_mode()
    {
        var rig = new RunRig().Still();
        rig.Frames(2);
        rig.Player.shurikenOrb = 2;
        rig.World.Time.Scale = 0f;

        // The untouched orb and colour index show that the tap was not read at all, as opposed to
        // read and refused.
        rig.Swipe(0f, 0f);
        Assert.Equal(2, rig.Player.shurikenOrb);
        Assert.Equal(0, rig.Colours._currentIndex);

        rig.Player.tutorialMode = true;
        rig.Swipe(0f, 0f);
        Assert.Equal(1, rig.Player.shurikenOrb);
        Assert.Equal(1, rig.Count("Proj"));
        Assert.Equal(1, rig.Colours._currentIndex);
    }

    [Fact]
    public void A_touch_begun_while_gestures_were_not_read_is_measured_from_the_previous_start()
    {
        var rig = new RunRig().Still();
        rig.Frames(2);
        rig.Swipe(0f, 0f); // start point (640, 360)

        rig.World.Time.Scale = 0f;
        rig.World.Input.PointerDown(new Vector2(1000f, 360f));
        rig.Frames();
        rig.World.Time.Scale = 1f;
        rig.World.Input.PointerUp(new Vector2(1000f, 360f));
        rig.Frames();

        // The press at x = 1000 came while time stood still, so the start stayed at 640 and the
        // release gives 1000 - 640 = 360. That is a swipe to the right, from lane 2 to lane 1. Had
        // the press been read, the result would have been a tap.
        Assert.Equal(new Vector2(360f, 0f), rig.Player.currentSwipe);
        Assert.Equal(1, rig.Player.standingPos);
    }

    /// <summary>
    /// Names the effects of one swipe by comparing the player with the state passed in from before
    /// it. Effects are gathered in a list and joined with "+", so a swipe that did two things
    /// yields a text such as "jump+throw" and matches no expected word. Along the way it asserts
    /// the sound, trigger and orb cost that belong to each effect.
    /// </summary>
    private static string Outcome(RunRig rig, int lane, int mana, int shuriken, bool wasDashing)
    {
        var player = rig.Player;
        var outcomes = new List<string>();
        if (rig.Played("KorilJump") > 0)
        {
            Assert.True(rig.Body.Velocity.Y > 5f, "a jump pushes the character up");
            Assert.True(rig.Model.IsTriggerSet("isJumping"));
            outcomes.Add("jump");
        }

        // A dash set up by the test is already on, so isDashing counts as an outcome only if it
        // was off before.
        if (!wasDashing && player.isDashing)
        {
            Assert.Equal(mana - 1, player.manaOrb);
            Assert.Equal(1, rig.Played("Dash"));
            Assert.True(rig.Model.IsTriggerSet("isDash"));
            outcomes.Add("dash");
        }

        if (player.standingPos == lane - 1)
        {
            Assert.True(rig.Model.IsTriggerSet("isFlipLeft"));
            outcomes.Add("lower");
        }

        if (player.standingPos == lane + 1)
        {
            Assert.True(rig.Model.IsTriggerSet("isFlipRight"));
            outcomes.Add("higher");
        }

        // Both directions share one sound, so it is checked once for either.
        if (player.standingPos != lane) Assert.Equal(1, rig.Played("KorilSideDash"));
        if (player.shurikenOrb == shuriken - 1)
        {
            Assert.Equal(1, rig.Count("Proj"));
            Assert.Equal(1, rig.Played("Shoot"));
            outcomes.Add("throw");
        }

        // "none" is claimed only after proving that no orb was spent, no projectile exists and no
        // sound was played since the rig was built.
        if (outcomes.Count == 0)
        {
            Assert.Equal(shuriken, player.shurikenOrb);
            Assert.Equal(mana, player.manaOrb);
            Assert.Equal(0, rig.Count("Proj"));
            Assert.Empty(rig.World.Audio.Played);
            return "none";
        }

        return string.Join("+", outcomes);
    }
}
