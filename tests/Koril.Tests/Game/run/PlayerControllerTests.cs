/*
 * Drives the player controller in a simulated world and checks swipes, movement, orb regeneration,
 * death and revival, restored scene values and the cue for a refused action. Each test owns a
 * RunRig, writes scene settings into it before the first frame, advances it by frames or swipes
 * and compares fields, animator triggers, sounds and log lines with worked-out values. Outcome
 * names the effect of a swipe, Orbs gives a live orb counter and Cue wires up the refusal cue. A
 * step lasts 0.02 s, and `using` disposes the rig even when an assertion fails.
 */
using System.Numerics;
using Koril.Game.Persistence;
using Koril.Game.Run;
using Koril.Tests.Harness;

namespace Koril.Tests.Game.Run;

/// <summary>
/// Singletons such as Score.Instance are static, so these tests belong to the shared xUnit
/// collection, whose classes do not run in parallel with each other.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class PlayerControllerTests
{
    // ---- Swipes -----------------------------------------------------------------------------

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
        using var rig = new RunRig().Still();
        // At most one gate is closed per row; null matches no case. The gates are closed before
        // the first frame, as a scene would do it.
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
        // The state of the row is written after the first frames, so that what the controller does
        // on begin and while settling cannot change it before the swipe.
        player.standingPos = lane;
        // Lane and sideways value must agree, otherwise a lane change would already be under way:
        // lane 1 is -6, lane 2 is 0, lane 3 is 6.
        player.value = (lane - 2) * 6f;
        player.manaOrb = mana;
        player.shurikenOrb = shuriken;
        // Writing the fields directly avoids the orb and the sound of a real dash, both of which
        // Outcome checks. A speed of 900 drops by 18 a step, so the dash outlasts the swipe.
        if (dashing)
        {
            player.isDashing = true;
            player.Dashspeed = 900f;
        }

        // Ten units up with gravity off keeps the character clear of the ground until the swipe
        // has been judged.
        if (airborne)
        {
            rig.Body.UseGravity = false;
            rig.Character.Transform.Position = rig.Position + new Vector3(0f, 10f, 0f);
        }

        var colourIndex = rig.Colours._currentIndex;
        rig.Swipe(dx, dy);

        Assert.Equal(expected, Outcome(rig, lane, mana, shuriken, dashing));
        // Reading a gesture advances the colour by one and wraps after three, whatever the
        // outcome; "none" rows advance it too.
        Assert.Equal((colourIndex + 1) % 3, rig.Colours._currentIndex);
    }

    /// <summary>
    /// With time stopped a tap must leave no trace unless tutorialMode is on. Both halves use the
    /// same tap and the same two orbs, so the flag is the only difference between them.
    /// </summary>
    [Fact]
    public void Time_scale_0_reads_gestures_only_in_tutorial_mode()
    {
        using var rig = new RunRig().Still();
        rig.Frames(2);
        rig.Player.shurikenOrb = 2;
        rig.World.Time.Scale = 0f;

        rig.Swipe(0f, 0f);
        Assert.Equal(2, rig.Player.shurikenOrb);
        // The colour index tells an ignored gesture from a refused one: a refused one would have
        // moved it to 1.
        Assert.Equal(0, rig.Colours._currentIndex);

        rig.Player.tutorialMode = true;
        rig.Swipe(0f, 0f);
        Assert.Equal(1, rig.Player.shurikenOrb);
        Assert.Equal(1, rig.Count("Proj"));
        Assert.Equal(1, rig.Colours._currentIndex);
    }

    /// <summary>
    /// The start point is stored only in a frame that reads gestures, so a press made while time
    /// stands still leaves the earlier start in place. The release is then measured from that older
    /// point.
    /// </summary>
    [Fact]
    public void A_touch_begun_while_gestures_were_not_read_is_measured_from_the_previous_start()
    {
        using var rig = new RunRig().Still();
        rig.Frames(2);
        rig.Swipe(0f, 0f); // start point (640, 360)

        // Time stops for just the frame that sees the press and runs again for the frame that sees
        // the release.
        rig.World.Time.Scale = 0f;
        rig.World.Input.PointerDown(new Vector2(1000f, 360f));
        rig.Frames();
        rig.World.Time.Scale = 1f;
        rig.World.Input.PointerUp(new Vector2(1000f, 360f));
        rig.Frames();

        // 1000 - 640 = 360, a swipe to the right, which leads from lane 2 to lane 1. A press that
        // had been read would have given (0, 0), a tap that changes no lane.
        Assert.Equal(new Vector2(360f, 0f), rig.Player.currentSwipe);
        Assert.Equal(1, rig.Player.standingPos);
    }

    /// <summary>
    /// Derives the result of a swipe from its effects, given the lane, orbs and dash state from
    /// before it. Every effect found adds a word, and several are joined with "+", so an unwanted
    /// second action makes the comparison fail. The assertions inside also tie each effect to its
    /// sound, animator trigger and cost, so a change to any of these shows up in the swipe table.
    /// </summary>
    private static string Outcome(RunRig rig, int lane, int mana, int shuriken, bool wasDashing)
    {
        var player = rig.Player;
        var outcomes = new List<string>();
        if (rig.Played("KorilJump") > 0)
        {
            // The upward speed is checked along with the sound, so a jump that is only heard does
            // not count.
            Assert.True(rig.Body.Velocity.Y > 5f, "a jump pushes the character up");
            Assert.True(rig.Model.IsTriggerSet("isJumping"));
            outcomes.Add("jump");
        }

        // wasDashing keeps a dash set up by the row from being taken for a result of the swipe.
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

        // A change to either side plays the same sound, exactly once.
        if (player.standingPos != lane) Assert.Equal(1, rig.Played("KorilSideDash"));
        // The orb count decides what counts as a throw; the projectile and its sound must then be
        // there too. With 0 orbs this would need a count of -1, so such rows cannot report a
        // throw.
        if (player.shurikenOrb == shuriken - 1)
        {
            Assert.Equal(1, rig.Count("Proj"));
            Assert.Equal(1, rig.Played("Shoot"));
            outcomes.Add("throw");
        }

        // A swipe without effect must also leave nothing behind: orbs unchanged, no projectile,
        // and no sound at all since the rig was built.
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

    // ---- Movement ---------------------------------------------------------------------------

    [Fact]
    public void Character_runs_along_its_own_x_at_its_speed()
    {
        using var rig = new RunRig();
        rig.Frames(25);

        // The distance is 25 x 0.02 x 40 = 20 units, with no drift to the side.
        Assert.Equal(25 * RunRig.Step * 40f, rig.Position.X, 2);
        Assert.Equal(0f, rig.Position.Z, 4);
    }

    [Fact]
    public void Lane_change_steps_value_one_unit_a_step_with_the_position_one_step_behind()
    {
        using var rig = new RunRig().Still();
        rig.Frames(3);
        rig.Swipe(-100f, 0f);
        // A swipe to the left leads to the higher lane number. Only the target changes at once;
        // the sideways movement follows in the frames below.
        Assert.Equal(3, rig.Player.standingPos);

        var seen = new List<(float Value, float Z)>();
        for (var i = 0; i < 7; i++)
        {
            rig.Frames();
            seen.Add((rig.Player.value, MathF.Round(rig.Position.Z, 4)));
        }

        // In each pair Z repeats the value of the step before, because the character is placed
        // before value advances. With lanes 6 apart, value needs six steps and the position a
        // seventh to catch up.
        Assert.Equal(new[] { (1f, 0f), (2f, 1f), (3f, 2f), (4f, 3f), (5f, 4f), (6f, 5f), (6f, 6f) }, seen);
    }

    // The lift's time is a float total held against 0.3 as a double: at 0.1 s steps the third total
    // (0.3000000119) is already past it.
    [Theory]
    [InlineData(0.02f, 16)]
    [InlineData(0.1f, 3)]
    public void Stun_lift_rises_a_unit_a_step_for_just_over_03_seconds(float step, int steps)
    {
        using var rig = new RunRig().Still();
        rig.World.Time.FixedDelta = step;
        // With gravity off, the height changes through the lift alone and can be counted in steps.
        rig.Body.UseGravity = false;
        rig.Obstacle("Stun", -0.5f, trigger: true, layer: 0);

        rig.World.Run(1, step);
        Assert.True(rig.Player.isJumping);
        Assert.Equal(20f, rig.Player.speed);
        Assert.Equal(1, rig.Played("KorilJump"));
        // The height is taken after the step that starts the lift, so the rise measured from here
        // is exactly the number of steps in the row.
        var startY = rig.Position.Y;

        // One step before the end: 15 x 0.02 = 0.30 has not passed the limit, nor has 2 x 0.1 =
        // 0.2, so the lift still holds gravity at 0.
        rig.World.Run(steps - 1, step);
        Assert.True(rig.Player.isJumping);
        Assert.Equal(0f, rig.Player.gravityMultyplier);
        Assert.Equal(startY + steps - 1, rig.Position.Y, 3);

        // The last step still lifts by one unit, then resets the timer and brings speed and
        // gravity back.
        rig.World.Run(1, step);
        Assert.False(rig.Player.isJumping);
        Assert.Equal(0f, rig.Player.jumpDuration);
        Assert.Equal(0f, rig.Player.speed); // the still rig's own run speed
        Assert.Equal(2f, rig.Player.gravityMultyplier);
        Assert.Equal(startY + steps, rig.Position.Y, 3);
    }

    [Fact]
    public void Dash_adds_speed_that_falls_by_900_a_second_until_it_ends()
    {
        using var rig = new RunRig().Still();
        rig.Frames(3);
        rig.Player.manaOrb = 1;
        // A swipe straight down starts the dash and takes the orb, but the character has not moved
        // by it yet, so startX is a true starting point.
        rig.Swipe(0f, -100f);
        Assert.True(rig.Player.isDashing);
        Assert.Equal(90f, rig.Player.Dashspeed);
        Assert.Equal(0, rig.Player.manaOrb);
        var startX = rig.Position.X;

        rig.Frames(5);
        Assert.True(rig.Player.isDashing);
        Assert.Equal(0f, rig.Player.Dashspeed, 3);
        // A step moves at the present dash speed before taking 900 x 0.02 = 18 off it: 90 + 72 +
        // 54 + 36 + 18 = 270, times 0.02 gives 5.4 units.
        Assert.Equal(startX + (90f + 72f + 54f + 36f + 18f) * RunRig.Step, rig.Position.X, 2);

        // After five steps the speed is down to 0 while isDashing still holds; one more step is
        // needed to clear it.
        rig.Frames();
        Assert.False(rig.Player.isDashing);
    }

    /// <summary>
    /// Calls abilityDash directly, without a swipe, so the method's own conditions are tested and
    /// not those of the gesture.
    /// </summary>
    [Fact]
    public void abilityDash_needs_mana_and_no_dash_under_way()
    {
        using var rig = new RunRig().Still();
        rig.Frames(3);

        rig.Player.abilityDash();
        Assert.False(rig.Player.isDashing);

        rig.Player.manaOrb = 2;
        rig.Player.abilityDash();
        // Called again at once, with an orb still at hand, to show that the running dash alone
        // refuses it. One orb and one sound are the whole cost.
        rig.Player.abilityDash();
        Assert.True(rig.Player.isDashing);
        Assert.Equal(1, rig.Player.manaOrb);
        Assert.Equal(1, rig.Played("Dash"));
    }

    [Fact]
    public void Airborne_character_gets_extra_gravity_of_jump_force_times_multiplier()
    {
        using var rig = new RunRig().Still();
        // Leaves only the controller's own downward force to act on the body. It falls so little
        // from a height of 30 in 11 frames that it stays airborne throughout.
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
        using var rig = new RunRig().Still();
        rig.Frames(2);
        Assert.True(rig.Player.isGrounded());

        // Points the mask at another layer without moving the character, so the lost contact can
        // come only from the mask.
        rig.Player.whatIsGround = 1 << RunRig.DeadlyLayer;
        Assert.False(rig.Player.isGrounded());
    }

    // ---- Orbs -------------------------------------------------------------------------------

    // 1/16 s frames add exactly 1/16 of an orb at a rate of 10: the 16th frame reaches 1, which is not above 1.
    private const float SixteenthFrame = 1f / 16f;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_orb_comes_once_the_gain_is_above_1_and_the_excess_is_dropped(bool mana)
    {
        using var rig = new RunRig();
        rig.Player.speed = 0f;
        // The reader is taken once and called after each run; it returns the current count, not
        // the one from this moment.
        var orbs = Orbs(rig, mana);

        rig.World.Run(16, SixteenthFrame);
        Assert.Equal(0, orbs());
        // The 17th frame brings the gain to 17/16, which is above 1: one orb is added and the gain
        // goes back to exactly 0.
        rig.World.Run(1, SixteenthFrame);
        Assert.Equal(1, orbs());
        Assert.Equal(0f, mana ? rig.Player.manaGain : rig.Player.shurikenGain);

        rig.World.Run(16, SixteenthFrame);
        // A gain carried over would show here, since 1/16 + 16/16 would give the second orb one
        // frame early.
        Assert.Equal(1, orbs());
        rig.World.Run(1, SixteenthFrame);
        Assert.Equal(2, orbs());

        // The display follows and redraws.
        Assert.Equal(2, mana ? rig.Mana.mana : rig.Shuriken.shuriken);
        var images = mana ? rig.ManaImages : rig.ShurikenImages;
        var full = mana ? rig.FullMana : rig.Reloaded;
        // Two orbs fill the first two images and leave the third as it was.
        Assert.Equal(new[] { true, true, false }, images.Take(3).Select(i => i.Sprite == full));
    }

    /// <summary>
    /// Two separate conditions stop the regeneration. The first half has full orbs with time
    /// running, the second has empty orbs with time stopped, so neither can hide a failure of the
    /// other.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Nothing_regenerates_at_the_maximum_or_with_time_stopped(bool mana)
    {
        using var rig = new RunRig();
        rig.Player.speed = 0f;
        rig.Player.manaMax = 1;
        rig.Player.shurikenMax = 1;
        rig.Player.manaOrb = 1;
        rig.Player.shurikenOrb = 1;
        // 40 frames would be worth 2.5 orbs; the gain stays at 0, so spending an orb later does
        // not bring a new one at once.
        rig.World.Run(40, SixteenthFrame);
        Assert.Equal(0f, mana ? rig.Player.manaGain : rig.Player.shurikenGain);

        rig.Player.manaOrb = 0;
        rig.Player.shurikenOrb = 0;
        rig.World.Time.Scale = 0f;
        rig.World.Run(40, SixteenthFrame);
        Assert.Equal(0, Orbs(rig, mana)());
        Assert.Equal(0f, mana ? rig.Player.manaGain : rig.Player.shurikenGain);
    }

    /// <summary>
    /// The slot counts come from manaMax and shurikenMax, not from the orbs held. They differ from
    /// each other and from the five images, so a mix-up of the two displays or of the sources would
    /// be seen.
    /// </summary>
    [Fact]
    public void On_begin_the_displays_get_as_many_slots_as_there_are_orbs()
    {
        using var rig = new RunRig(orbImages: 5);
        rig.Player.manaMax = 2;
        rig.Player.shurikenMax = 4;
        rig.Frames();

        Assert.Equal(2, rig.Mana.manaAmount);
        Assert.Equal(4, rig.Shuriken.shurikenAmount);
    }

    /// <summary>
    /// A delegate lets one test body follow either counter while it changes; a plain int would stay
    /// at its first value.
    /// </summary>
    private static Func<int> Orbs(RunRig rig, bool mana) => mana ? () => rig.Player.manaOrb : () => rig.Player.shurikenOrb;

    // ---- Death, revive and the banner -------------------------------------------------------

    // The character runs at 40 into an obstacle 6 units ahead.
    [Theory]
    [InlineData("Death", false, false, false, "Dead", 2f, 1)]
    [InlineData("Death", false, true, false, "Dead", 2f, 1)]            // a dash does not save you from a plain wall
    [InlineData("breakableDeath", false, false, false, "Dead", 2f, 1)]
    [InlineData("breakableDeath", false, true, false, null, 2f, 0)]      // dashing through a breakable is harmless
    [InlineData("Death2", false, false, false, "Dead2", 22f, 0)]
    [InlineData("Death3", true, false, false, "Dead3", 22f, 1)]
    [InlineData("Death", false, false, true, null, 2f, 0)]
    [InlineData("breakableDeath", false, false, true, null, 2f, 0)]
    [InlineData("Death2", false, false, true, null, 2f, 0)]
    [InlineData("Death3", true, false, true, null, 2f, 0)]
    public void Deadly_contacts_kill_by_their_row(string tag, bool trigger, bool dashing, bool invincible, string? deathTrigger,
        float gravityAfter, int damagedSounds)
    {
        using var rig = new RunRig();
        rig.Player.speedDash = 900f;
        // Invincibility is written before the first frame. The four rows with it expect no
        // trigger, no sound and gravity still at 2.
        rig.Player.Invincible = invincible;
        rig.Obstacle(tag, 6f, trigger);
        rig.Frames();
        // The dash starts one frame in, about 5 units before the obstacle. It needs an orb, since
        // abilityDash does nothing without mana.
        if (dashing)
        {
            rig.Player.manaOrb = 1;
            rig.Player.abilityDash();
        }

        // 20 frames at 0.8 units make 16, so even a character that does not dash meets the
        // obstacle at 6.
        rig.Frames(20);

        var player = rig.Player;
        Assert.Equal(deathTrigger != null, player.isDead);
        Assert.Equal(damagedSounds, rig.Played("PlayerDamaged"));
        Assert.Equal(gravityAfter, player.gravityMultyplier);
        // All three are tested in each row, so a second trigger set alongside the right one fails
        // as well.
        foreach (var name in new[] { "Dead", "Dead2", "Dead3" })
            Assert.Equal(name == deathTrigger, rig.Model.IsTriggerSet(name));
        // A null trigger stands for survival. What follows describes the dead state and would fail
        // for a survivor.
        if (deathTrigger == null)
        {
            Assert.True(rig.Generator.ActiveSelf);
            return;
        }

        Assert.Equal(0f, player.speed);
        Assert.True(rig.Target.ActiveSelf);
        Assert.False(rig.Generator.ActiveSelf);
        Assert.False(rig.Destroyer.ActiveSelf);
        Assert.False(player.isDashing);
        Assert.Equal(0f, player.Dashspeed);
        // Contacts between layer 0 and the deadly layer are off from death until the end of a
        // later grace period.
        Assert.False(rig.World.Physics.GetLayerCollision(0, RunRig.DeadlyLayer));
    }

    [Fact]
    public void A_dead_character_is_held_at_speed_0_and_ignores_gestures()
    {
        using var rig = new RunRig();
        rig.Obstacle("Death", 6f);
        rig.Frames(20);
        Assert.True(rig.Player.isDead);

        // These are traps for a controller that still reacts: the speed would remain 40, the tap
        // would spend the orb and the colour would change. The frames run by Swipe itself are
        // enough to bring the speed back to 0.
        rig.Player.speed = 40f;
        rig.Player.shurikenOrb = 1;
        rig.Swipe(0f, 0f);
        Assert.Equal(0f, rig.Player.speed);
        Assert.Equal(1, rig.Player.shurikenOrb);
        Assert.Equal(0, rig.Colours._currentIndex);
    }

    [Fact]
    public void Revive_gives_two_seconds_of_grace_and_a_second_death_is_final()
    {
        using var rig = new RunRig();
        rig.Obstacle("Death", 6f);
        // Placed beyond what the character can cover in the grace, about 80 units, and 60 high so
        // that it cannot be jumped or fallen past.
        rig.Obstacle("Death3", 200f, trigger: true, height: 60f);
        rig.Frames(20);
        Assert.True(rig.Player.isDead);

        // A death presentation may freeze the body; the grace period brings it back.
        rig.Body.IsKinematic = true;
        rig.Sphere.Enabled = false;
        rig.Player.revive = true;
        rig.Frames();

        var player = rig.Player;
        Assert.False(player.isDead);
        Assert.True(player.Invincible);
        // revive remains set after use, so it cannot by itself tell whether a revival is still to
        // come; reviveTime is 0 from here on.
        Assert.Equal(0, player.reviveTime);
        Assert.Equal(40f, player.speed);
        Assert.Equal(2f, player.gravityMultyplier);
        Assert.True(rig.Model.IsTriggerSet("Revive"));
        Assert.False(rig.Target.ActiveSelf);
        Assert.True(rig.Destroyer.ActiveSelf);
        Assert.True(rig.Generator.ActiveSelf);
        Assert.True(rig.Target3.ActiveSelf);
        Assert.False(rig.Body.IsKinematic);
        Assert.True(rig.Sphere.Enabled);
        // The character stands at the wall that killed it, so the layers must stay apart or the
        // contact would come back at once.
        Assert.False(rig.World.Physics.GetLayerCollision(0, RunRig.DeadlyLayer));

        // Through the wall that killed it, still in grace.
        rig.Frames(98);
        // 1 + 98 frames are 1.98 s, the last stretch before the two seconds are up.
        Assert.True(player.Invincible);
        Assert.False(player.isDead);
        Assert.True(rig.Position.X > 20f);

        // With these the total is 102 frames, or 2.04 s, so the grace is over and deadly contacts
        // count again.
        rig.Frames(3);
        Assert.False(player.Invincible);
        Assert.False(rig.Target3.ActiveSelf);
        Assert.True(rig.World.Physics.GetLayerCollision(0, RunRig.DeadlyLayer));

        // About 85 units lie behind the character here; 200 frames add up to 160, which carries it
        // into the trigger at 200.
        rig.Frames(200);
        Assert.True(player.isDead);
        Assert.True(player.revive, "the grant is never cleared");
        // Counts how often the trigger was set, since a single check of IsTriggerSet could not
        // tell one revival from two.
        Assert.Equal(1, rig.Model.RecentParameterChanges.Count(c => c.Name == "Revive" && c.Value == 1f));
    }

    [Fact]
    public void A_Stun_trigger_still_launches_during_the_grace_period()
    {
        using var rig = new RunRig();
        rig.Obstacle("Death", 6f);
        rig.Obstacle("Death3", 20f, trigger: true, layer: 11);
        rig.Obstacle("Stun", 30f, trigger: true, layer: 0);
        rig.Frames(20);
        rig.Player.revive = true;

        // The 40 frames last 0.8 s, inside the grace, and lead from about x = 5 through the deadly
        // trigger at 20 to the Stun at 30. isJumping is gathered in each frame because a lift ends
        // by itself after some 16 steps.
        var launched = false;
        for (var i = 0; i < 40; i++)
        {
            rig.Frames();
            launched |= rig.Player.isJumping;
        }

        Assert.True(launched);
        Assert.False(rig.Player.isDead);
    }

    [Fact]
    public void A_score_equal_to_the_highscore_turns_the_banner_on_and_plays_NewHigh_once_per_death()
    {
        using var rig = new RunRig();
        // A standing character never leaves the trigger, so the same volume can kill it twice.
        rig.Player.speed = 0f;
        rig.Record.theHigh[0] = 5;
        // Equal numbers are chosen on purpose: matching the highscore is enough, it need not be
        // beaten.
        rig.Score.hitScore = 5;

        // Deadly from the first step, on the layer a dead or revived character passes through.
        rig.Obstacle("Death3", -0.5f, trigger: true);
        rig.Frames(10);
        Assert.True(rig.Player.isDead);
        Assert.True(rig.NewHigh.GetBool("Enable"));
        // Ten frames have passed with the score still equal, yet the sound came once.
        Assert.Equal(1, rig.Played("NewHigh"));

        rig.Score.hitScore = 4;
        // The comparison goes on after death, so lowering the score takes the banner away.
        rig.Frames(2);
        Assert.False(rig.NewHigh.GetBool("Enable"));

        rig.Score.hitScore = 5;
        rig.Player.revive = true;
        rig.Frames();
        // Guards against a speed brought back by the revival, which would carry the character out
        // of the trigger. 110 frames are 2.2 s, longer than the grace, so the second death has
        // time to happen.
        rig.Player.speed = 0f;
        rig.Frames(110);
        Assert.True(rig.Player.isDead, "the trigger counts again once the grace is over");
        Assert.Equal(2, rig.Played("NewHigh"));
    }

    [Fact]
    public void Missing_singletons_and_references_are_told_once_and_skipped()
    {
        using var rig = new RunRig();
        rig.Player.speed = 0f;
        // The singletons are removed before the first frame, so the controller has never seen
        // them. Each of them has its own message in the log.
        rig.Mana.Remove();
        rig.Shuriken.Remove();
        rig.Score.Remove();
        rig.Colours.Remove();
        rig.Record.Remove();
        rig.Player.Smanager = null;
        rig.Player.Proj = null;
        rig.Player.shurikenOrb = 2;
        rig.Obstacle("Death3", 3f, trigger: true);

        rig.Frames(2);
        rig.Swipe(0f, 0f);
        // The second tap repeats the missing template and colour changer. Both orbs are spent, but
        // each message may appear only once.
        rig.Swipe(0f, 0f);
        // Only now does the character run, 16 units in 20 frames, into the trigger at 3. Death has
        // to work without a score or a progress record.
        rig.Player.speed = 40f;
        rig.Frames(20);

        Assert.Equal(0, rig.World.ExceptionCount);
        Assert.True(rig.Player.isDead);
        Assert.Equal(0, rig.Player.shurikenOrb);
        var log = rig.World.Log;
        Assert.Equal(1, log.Count("no ManaSystem"));
        Assert.Equal(1, log.Count("no ShurikenSystem"));
        Assert.Equal(1, log.Count("no ColorChanger"));
        Assert.Equal(1, log.Count("no Score"));
        Assert.Equal(1, log.Count("no Smanager"));
        Assert.Equal(1, log.Count("no shuriken template"));
    }

    /// <summary>
    /// Covers an index past the end and one below 0. Both are treated as a highscore of 0, which
    /// the rig's untouched score already equals, so the banner comes on. The index is named in the
    /// log once, although ten frames pass.
    /// </summary>
    [Theory]
    [InlineData(1000)]
    [InlineData(-1)]
    public void A_levelIndex_outside_the_highscores_counts_as_highscore_0(int levelIndex)
    {
        using var rig = new RunRig();
        rig.Player.speed = 0f;
        rig.Player.levelIndex = levelIndex;
        rig.Obstacle("Death3", -0.5f, trigger: true);
        rig.Frames(10);

        Assert.True(rig.NewHigh.GetBool("Enable"));
        Assert.Equal(1, rig.World.Log.Count($"levelIndex {levelIndex}"));
        Assert.Equal(0, rig.World.ExceptionCount);
    }

    /// <summary>
    /// Without a record there is no highscore to read, so 0 is used and the banner comes on as it
    /// does for a bad levelIndex.
    /// </summary>
    [Fact]
    public void Without_a_progress_record_the_highscore_counts_as_0()
    {
        using var rig = new RunRig();
        rig.Player.speed = 0f;
        rig.Record.Remove();
        rig.Obstacle("Death3", -0.5f, trigger: true);
        rig.Frames(10);

        Assert.True(rig.NewHigh.GetBool("Enable"));
        Assert.Equal(1, rig.World.Log.Count("PlayerController on 'Character': no progress record"));
        Assert.Equal(0, rig.World.ExceptionCount);
        // Rules out a missing score as the reason for the result.
        Assert.NotNull(Score.Instance);
    }
    // ---- Scene values that come back, lifts, and refusals ---------------------------------------------

    public enum Restore { Revive, LiftEnd }

    // The scene's run speed and gravity come back, not values of the controller's own.
    [Theory]
    [InlineData(Restore.Revive, 55f, 3f)]
    [InlineData(Restore.LiftEnd, 55f, 3f)]
    [InlineData(Restore.Revive, 40f, 2f)]
    [InlineData(Restore.LiftEnd, 25f, 1.5f)]
    public void Revive_and_the_end_of_a_lift_bring_back_the_scenes_speed_and_gravity(Restore when, float speed, float gravity)
    {
        using var rig = new RunRig();
        // Written before the first frame, these count as the scene's own values. Rows with 40 and
        // 2 alone could not tell restored values from fixed ones, hence 55 and 3, or 25 and 1.5.
        rig.Player.speed = speed;
        rig.Player.gravityMultyplier = gravity;
        if (when == Restore.Revive)
        {
            rig.Obstacle("Death", 6f);
            rig.Frames(20);
            Assert.True(rig.Player.isDead);
            rig.Player.revive = true;
            rig.Frames();
        }
        else
        {
            rig.Body.UseGravity = false;
            rig.Obstacle("Stun", 0.5f, trigger: true, layer: 0); // met in the first step, fast or slow
            rig.Frames(1);
            // The lift runs at 20 whatever the scene's speed, which proves that there is something
            // to bring back.
            Assert.Equal(20f, rig.Player.speed);
            // The lift ends with the 16th step after its start: 16 x 0.02 = 0.32 s, just past the
            // limit of 0.3.
            rig.Frames(16);
            Assert.False(rig.Player.isJumping);
        }

        Assert.Equal(speed, rig.Player.speed);
        Assert.Equal(gravity, rig.Player.gravityMultyplier);
    }

    /// <summary>
    /// Death and lift run side by side: dying must neither cut the lift short nor stretch it. The
    /// steps are counted from startY, taken after the step that began the lift.
    /// </summary>
    [Fact]
    public void A_death_during_a_lift_does_not_end_the_lift()
    {
        using var rig = new RunRig().Still();
        rig.Body.UseGravity = false;
        rig.Obstacle("Stun", -0.5f, trigger: true, layer: 0);
        rig.Frames(1);
        Assert.True(rig.Player.isJumping);
        var startY = rig.Position.Y;

        // A deadly volume tall enough to catch the rising character.
        rig.Obstacle("Death3", -0.5f, trigger: true, height: 80f);
        rig.Frames(3);
        Assert.True(rig.Player.isDead);
        Assert.True(rig.Player.isJumping);

        // Sixteen steps in all at 0.02 s, a unit each, dead or not.
        rig.Frames(12);
        // 3 + 12 = 15 steps since startY, or 0.30 s, which is not yet past the limit.
        Assert.True(rig.Player.isJumping);
        rig.Frames(1);
        Assert.False(rig.Player.isJumping);
        // The 16th step ends the lift, so the dead character has risen just as far as a living one
        // would.
        Assert.Equal(startY + 16f, rig.Position.Y, 3);
        Assert.Equal(0f, rig.Player.speed);
    }

    /// <summary>
    /// Tells the test which row of images should flash: mana for a dash, shuriken for a throw.
    /// </summary>
    public enum Refused { Dash, Throw }

    /// <summary>
    /// The rig holds no orbs here, so a swipe down and a tap are both refused. The refusal must
    /// reach the player as one sound and a flash on the matching row, and on that row alone.
    /// </summary>
    [Theory]
    [InlineData(Refused.Dash, 0f, -100f)]
    [InlineData(Refused.Throw, 0f, 0f)]
    public void A_dash_or_throw_with_its_row_empty_flashes_that_row_and_sounds_not_ready(Refused what, float dx, float dy)
    {
        using var rig = new RunRig().Still();
        var cue = Cue(rig);
        rig.Frames(2);
        var (row, other) = what == Refused.Dash ? (rig.ManaImages, rig.ShurikenImages) : (rig.ShurikenImages, rig.ManaImages);
        // The tint is read before the swipe and serves as the measure for both rows, during the
        // flash and after it.
        var normal = row[0].Tint;

        rig.Swipe(dx, dy);

        Assert.Equal(1, rig.Played("NotReady"));
        // At least one image of the row must differ; the other row is checked image by image for
        // no change.
        Assert.Contains(row, image => image.Tint != normal);
        Assert.All(other, image => Assert.Equal(normal, image.Tint));
        Assert.Equal(0, rig.Played("Dash") + rig.Played("Shoot"));

        // The flash is short and leaves the row as it was.
        rig.World.RunFor(1f, RunRig.Step);
        Assert.All(row, image => Assert.Equal(normal, image.Tint));
        // The controller keeps the cue it was given and does not swap or drop it in use.
        Assert.Same(cue, rig.Player.notReady);
    }

    /// <summary>
    /// The counterpart of the refusal test. Both orbs are given in both rows, and the sum of the
    /// two sounds must be 1, so the same line serves the dash and the throw and also rejects both
    /// at once.
    /// </summary>
    [Theory]
    [InlineData(0f, -100f)]
    [InlineData(0f, 0f)]
    public void With_an_orb_to_spend_there_is_no_not_ready_cue(float dx, float dy)
    {
        using var rig = new RunRig().Still();
        Cue(rig);
        rig.Frames(2);
        rig.Player.manaOrb = 1;
        rig.Player.shurikenOrb = 1;

        rig.Swipe(dx, dy);

        Assert.Equal(0, rig.Played("NotReady"));
        Assert.Equal(1, rig.Played("Dash") + rig.Played("Shoot"));
    }

    /// <summary>
    /// The rig has no orbs, so the tap would normally be refused with a cue. A closed gate is
    /// silent, because the action is not on offer at all.
    /// </summary>
    [Fact]
    public void A_gesture_the_scene_has_switched_off_gets_no_not_ready_cue()
    {
        using var rig = new RunRig().Still();
        Cue(rig);
        rig.Player.canShoot = false;
        rig.Frames(2);

        rig.Swipe(0f, 0f);

        Assert.Equal(0, rig.Played("NotReady"));
    }

    /// <summary>
    /// Builds a cue on its own object and hands it to the player; call it before the swipe whose
    /// refusal is to be seen. It shares the rig's image arrays, so a flash shows on the images the
    /// tests inspect. The clip bears the name that the tests pass to Played, and its samples are
    /// silence. The audio source is added to the object before the cue itself, since the
    /// initializer is evaluated first.
    /// </summary>
    private static Koril.Game.Presentation.NotReadyCue Cue(RunRig rig)
    {
        var obj = rig.World.Create("Not Ready");
        var cue = obj.Add(new Koril.Game.Presentation.NotReadyCue
        {
            manaOrb = rig.ManaImages,
            theShuriken = rig.ShurikenImages,
            audioSrc = obj.Add(new Koril.Platform.Audio.AudioSource()),
            clip = new Koril.Platform.Audio.AudioClip("NotReady", new float[64]),
        });
        rig.Player.notReady = cue;
        return cue;
    }
}
