/*
 * Drives playerSystem, the character of the second mode, through the same RunRig that serves the
 * run-mode controller. SecondMode swaps the controller and wires the new one to the rig's
 * generator, target, destroyer and shuriken template; the tests then swipe, step the world and
 * read positions, triggers and counts. Still removes the run speed and mana regeneration for tests
 * about gestures, while the tests of death leave the speed on so that the character runs into its
 * obstacle. Most tests let three frames pass first, so that the character has settled before
 * anything is measured.
 */
using System.Numerics;
using Koril.Game.Run;
using Koril.Tests.Harness;

namespace Koril.Tests.Game.Run;

[Collection(GameCollection.Name)]
public sealed class playerSystemTests
{
    // ---- Swipes -----------------------------------------------------------------------------

    // The swipe threshold is 30 pixels. Outcomes: jump, dash, lower (next lower lane), higher (next higher lane),
    // throw, none. No gate, no stock, no sound, no colour cycle.
    [Theory]
    [InlineData(-100f, 50f, false, false, 2, 0, "jump")]        // up and left still jumps
    [InlineData(40f, 100f, true, false, 2, 0, "lower")]         // airborne: the lane test holds
    [InlineData(100f, -50f, false, false, 2, 0, "none")]        // dash tried without mana: nothing more
    [InlineData(100f, -50f, false, false, 2, 1, "dash")]
    [InlineData(0f, -100f, false, true, 2, 1, "throw")]         // dashing already: falls to the throw
    [InlineData(0f, 0f, false, false, 2, 0, "throw")]           // a tap throws with no stock to spend
    [InlineData(100f, 0f, false, false, 1, 0, "none")]          // lane 1 has no lower lane
    [InlineData(-100f, 0f, false, false, 3, 0, "none")]
    [InlineData(100f, 0f, false, false, 2, 0, "lower")]
    [InlineData(-100f, 0f, false, false, 2, 0, "higher")]
    [InlineData(30f, 0f, false, false, 2, 0, "none")]           // 30 is neither past nor within 30
    [InlineData(0f, 30f, false, false, 2, 0, "none")]
    public void Swipe_is_classified_by_the_first_test_that_holds(
        float dx, float dy, bool airborne, bool dashing, int lane, int mana, string expected)
    {
        using var mode = new SecondMode().Still();
        mode.Rig.Frames(3);
        var player = mode.Player;
        player.standingPos = lane;
        // Lanes lie 6 units apart around lane 2, so lane 1 is at -6 and lane 3 at 6. The lane
        // number and this target position have to agree, or the character would slide during the
        // test.
        player.value = (lane - 2) * 6f;
        player.manaOrb = mana;
        if (dashing)
        {
            // At a loss of 900 a second this dash lasts about a second, so it is still running
            // when the swipe is read.
            player.isDashing = true;
            player.Dashspeed = 900f;
        }

        // Lifted after the settling frames, so the character is off the ground when the swipe
        // arrives.
        if (airborne) mode.Lift();

        mode.Rig.Swipe(dx, dy);

        Assert.Equal(expected, Outcome(mode, lane, mana, dashing));
        Assert.Empty(mode.Rig.World.Audio.Played);
        Assert.Equal(0, mode.Rig.Colours._currentIndex);
    }

    [Fact]
    public void Downward_swipes_during_a_dash_throw_every_time()
    {
        using var mode = new SecondMode().Still();
        mode.Player.speedDash = 900f; // a second of dash: long enough for every swipe below
        mode.Rig.Frames(3);
        mode.Player.manaOrb = 1;
        // The first swipe spends the only mana on a dash. The next ones find the character dashing
        // already, so each falls through to a throw.
        mode.Rig.Swipe(0f, -100f);
        Assert.True(mode.Player.isDashing);

        for (var i = 0; i < 6; i++) mode.Rig.Swipe(0f, -100f);

        Assert.True(mode.Player.isDashing);
        Assert.Equal(6, mode.Rig.Count("Proj"));
        // Still 0 and not negative: the throws cost no mana.
        Assert.Equal(0, mode.Player.manaOrb);
    }

    [Fact]
    public void Gestures_are_read_while_time_is_stopped()
    {
        using var mode = new SecondMode().Still();
        mode.Rig.Frames(3);
        // This character has no freeze rule for gestures: a lane change and a throw both go
        // through with the clock at 0.
        mode.Rig.World.Time.Scale = 0f;

        mode.Rig.Swipe(-100f, 0f);
        mode.Rig.Swipe(0f, 0f);

        Assert.Equal(3, mode.Player.standingPos);
        Assert.Equal(1, mode.Rig.Count("Proj"));
    }

    // ---- Movement ---------------------------------------------------------------------------

    [Fact]
    public void Dash_adds_speed_that_falls_by_900_a_second_until_it_ends()
    {
        using var mode = new SecondMode().Still();
        mode.Rig.Frames(3);
        mode.Player.manaOrb = 1;
        mode.Rig.Swipe(0f, -100f);
        Assert.Equal(90f, mode.Player.Dashspeed);
        var startX = mode.Rig.Position.X;

        // A step is 0.02 seconds, so the speed drops by 900 * 0.02 = 18 each time: 90, 72, 54, 36,
        // 18. Together they move the character 270 * 0.02 = 5.4 units.
        mode.Rig.Frames(5);
        Assert.Equal(startX + (90f + 72f + 54f + 36f + 18f) * RunRig.Step, mode.Rig.Position.X, 2);

        // The next step finds the speed used up, so the dash ends without moving the character any
        // further.
        mode.Rig.Frames();
        Assert.False(mode.Player.isDashing);
        Assert.Equal(startX + (90f + 72f + 54f + 36f + 18f) * RunRig.Step, mode.Rig.Position.X, 2);
    }

    [Fact]
    public void Lane_change_slides_the_character_a_unit_a_step()
    {
        using var mode = new SecondMode().Still();
        mode.Rig.Frames(3);
        mode.Rig.Swipe(100f, 0f);

        // The lane is 6 units away at one unit a step, so seven steps are enough to arrive and
        // show that it does not overshoot.
        mode.Rig.Frames(7);

        Assert.Equal(1, mode.Player.standingPos);
        Assert.Equal(-6f, mode.Player.value);
        Assert.Equal(-6f, mode.Rig.Position.Z, 4);
    }

    // Plain gravity off, so all the fall is the extra gravity: jump force 10 times the multiplier, on a mass of 1.
    [Theory]
    [InlineData(null, 2f)]
    [InlineData("Death", 2f)]
    [InlineData("Death2", 202f)]
    public void Airborne_character_falls_with_the_extra_gravity_its_death_left(string? killedBy, float multiplier)
    {
        // Still is not used, because the character has to run into the obstacle to die.
        using var mode = new SecondMode();
        if (killedBy != null) mode.Rig.Obstacle(killedBy, 6f);
        mode.Rig.Frames(20);
        Assert.Equal(killedBy != null, mode.Player.isDead);
        // The multiplier starts at 2. Death leaves it there, while Death2 brings it to 202, which
        // is 200 more.
        Assert.Equal(multiplier, mode.Player.gravityMultyplier);

        mode.Player.speed = 0f;
        // High enough that even the fall with 202 does not reach the ground within the measured
        // steps.
        mode.Lift(100f);
        mode.Rig.Body.Velocity = Vector3.Zero;
        // One frame passes before the baseline is read, so the five steps measured are all
        // airborne ones.
        mode.Rig.Frames();
        var before = mode.Rig.Body.Velocity.Y;
        mode.Rig.Frames(5);

        // Over five steps, 0.1 seconds, a multiplier of 2 gives -10 * 2 * 0.1 = -2, and 202 gives
        // -202.
        Assert.Equal(-10f * multiplier * 5 * RunRig.Step, mode.Rig.Body.Velocity.Y - before, 2);
    }

    // ---- Death ------------------------------------------------------------------------------

    [Fact]
    public void A_character_that_leaves_the_track_ends_the_run_there_instead_of_falling_and_scoring_for_ever()
    {
        using var mode = new SecondMode().Still();
        // One unit beyond FallenDepth, so the character is past the limit at once and need not
        // fall there.
        mode.Rig.Character.Transform.Position = mode.Rig.Position + new Vector3(0f, playerSystem.FallenDepth - 1f, 0f);
        mode.Rig.Frames(3);
        var where = mode.Rig.Character.Transform.Position;
        // With the run over, sixty more frames must change neither the height nor the number of
        // deaths.
        mode.Rig.Frames(60);

        Assert.True(mode.Player.isDead);
        Assert.Equal(playerSystem.FellName, mode.Player.killedBy);
        Assert.Equal(1, mode.Player.deaths);
        Assert.Equal(where.Y, mode.Rig.Character.Transform.Position.Y, 3);
    }

    // The character runs at 40 into an obstacle 6 units ahead.
    [Theory]
    [InlineData("Death", false, "Dead")]
    [InlineData("Death2", false, "Dead2")]
    [InlineData("breakableDeath", false, null)]
    [InlineData("Death3", true, null)]
    [InlineData("Stun", true, null)]
    public void Only_Death_and_Death2_collisions_end_the_run(string tag, bool trigger, string? deathTrigger)
    {
        using var mode = new SecondMode();
        mode.Rig.Obstacle(tag, 6f, trigger);
        // At 40 units a second, 20 steps of 0.02 seconds cover 16 units, well past the obstacle at
        // 6.
        mode.Rig.Frames(20);

        var player = mode.Player;
        var rig = mode.Rig;
        Assert.Equal(deathTrigger != null, player.isDead);
        // Each trigger is checked, so a death that sets the wrong one, or two at once, fails as
        // well.
        foreach (var name in new[] { "Dead", "Dead2", "Dead3", "isJumping" })
            Assert.Equal(name == deathTrigger, rig.Model.IsTriggerSet(name));
        Assert.Empty(rig.World.Audio.Played);
        if (deathTrigger == null)
        {
            Assert.Equal(40f, player.speed);
            // Only the trigger obstacles let the character through. The breakable one is solid and
            // may stop it, so its position is not checked.
            if (trigger) Assert.True(rig.Position.X > 7f, "the character ran through");
            Assert.False(rig.Generator.IsDestroyed);
            return;
        }

        // The end of a run is more than the flag: the speed goes to 0, the target is shown, and
        // both the generator and the destroyer are gone.
        Assert.Equal(0f, player.speed);
        Assert.True(rig.Target.ActiveSelf);
        Assert.True(rig.Generator.IsDestroyed);
        Assert.True(rig.Destroyer.IsDestroyed);
    }

    [Fact]
    public void A_dead_character_reads_no_gestures_and_dies_only_once()
    {
        using var mode = new SecondMode();
        mode.Rig.Obstacle("Death2", 6f);
        mode.Rig.Frames(20);
        Assert.True(mode.Player.isDead);

        // Knocked back into a wall behind it: a contact, but no second death.
        mode.Rig.Obstacle("Death", -4f);
        mode.Rig.Body.Velocity = new Vector3(-60f, 0f, 0f);
        mode.Rig.Frames(15);
        // Coming to rest just in front of the wall at -4 proves that the contact took place;
        // without it the checks below would mean nothing.
        Assert.InRange(mode.Rig.Position.X, -3f, -2f);

        // A lane swipe and a tap, both of which a living character would act on.
        mode.Rig.Swipe(-100f, 0f);
        mode.Rig.Swipe(0f, 0f);

        Assert.Equal(2, mode.Player.standingPos);
        Assert.Equal(0, mode.Rig.Count("Proj"));
        Assert.Equal(202f, mode.Player.gravityMultyplier);
        // The wall carries the Death tag, so a second death would have set this trigger.
        Assert.False(mode.Rig.Model.IsTriggerSet("Dead"));
        Assert.Equal(0, mode.Rig.World.ExceptionCount);
    }

    // ---- Mana -------------------------------------------------------------------------------

    [Fact]
    public void Mana_fills_to_the_displays_slot_count_and_the_count_follows_without_a_redraw()
    {
        using var mode = new SecondMode(manaSlots: 2);
        mode.Player.speed = 0f;
        // Two orbs are ready after 34 frames and a third would come at 51, so 60 frames also show
        // that the count stops at the limit.
        mode.Rig.World.Run(60, 1f / 16f); // a rate of 10 adds an orb every 17 frames of 1/16 s

        Assert.Equal(2, mode.Player.manaMax);
        Assert.Equal(2, mode.Player.manaOrb);
        Assert.Equal(2, mode.Rig.Mana.mana);
        // The mana display already holds the right number, but its images have not been drawn
        // again.
        Assert.DoesNotContain(mode.Rig.ManaImages, i => i.Sprite == mode.Rig.FullMana);

        // Someone else's redraw shows the count.
        mode.Rig.Mana.CheckMana();
        // Two full images and then one that is not: the third lies beyond the two slots.
        Assert.Equal(new[] { true, true, false }, mode.Rig.ManaImages.Take(3).Select(i => i.Sprite == mode.Rig.FullMana));
    }

    /// <summary>
    /// Names each move the swipe caused, judged by its effects. Two moves at once join up, for
    /// example as "jump+throw", which matches no expected value, so the test also proves that one
    /// swipe makes at most one move.
    /// </summary>
    private static string Outcome(SecondMode mode, int lane, int mana, bool wasDashing)
    {
        var player = mode.Player;
        var rig = mode.Rig;
        var outcomes = new List<string>();
        if (rig.Model.IsTriggerSet("isJumping"))
        {
            Assert.True(rig.Body.Velocity.Y > 5f, "a jump pushes the character up");
            outcomes.Add("jump");
        }

        // A dash that the test itself started does not count, hence the flag from before the
        // swipe.
        if (!wasDashing && player.isDashing)
        {
            Assert.Equal(mana - 1, player.manaOrb);
            Assert.True(rig.Model.IsTriggerSet("isDash"));
            outcomes.Add("dash");
        }

        // The lane is compared with the one before the swipe, so a change of two lanes would match
        // neither check and come out as none.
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

        if (rig.Count("Proj") > 0)
        {
            Assert.Equal(1, rig.Count("Proj"));
            outcomes.Add("throw");
        }

        if (outcomes.Count == 0)
        {
            // A refused swipe must cost nothing, such as a dash tried without mana.
            Assert.Equal(mana, player.manaOrb);
            return "none";
        }

        return string.Join("+", outcomes);
    }

    /// <summary>The run rig with the second-mode character in place of the run-mode one.</summary>
    private sealed class SecondMode : IDisposable
    {
        public readonly RunRig Rig;
        public readonly playerSystem Player;

        /// <summary>
        /// Must finish before the first frame, since the controller takes its mana limit from the
        /// display's slot count set here.
        /// </summary>
        public SecondMode(int manaSlots = 3)
        {
            Rig = new RunRig();
            // The run-mode controller goes first, or two controllers would answer the same swipe.
            Rig.Character.RemoveComponent(Rig.Player);
            // Layer 0 and the deadly layer have to collide here, because this character dies by
            // touching a solid obstacle.
            Rig.World.Physics.SetLayerCollision(0, RunRig.DeadlyLayer, true);
            Rig.Mana.manaAmount = manaSlots;
            // The ground mask is a bit field, so the layer number is shifted into place. Plain
            // round values such as a jump force of 10 keep the expected numbers in the tests easy
            // to work out.
            Player = Rig.Character.Add(new playerSystem
            {
                generator = Rig.Generator,
                target = Rig.Target,
                destroyer = Rig.Destroyer,
                Proj = Rig.ShurikenTemplate,
                shootPos = Rig.ShootPoint.Transform,
                speed = 40f,
                jumpForce = 10f,
                gravityMultyplier = 2f,
                checkRadius = 1f,
                whatIsGround = 1 << RunRig.GroundLayer,
                screenSen = 30f,
                speedDash = 90f,
                manaRegen = 10,
            });
        }

        /// <summary>No run speed and no regeneration.</summary>
        public SecondMode Still()
        {
            // Changes the fields after construction and returns the same object, so it can be
            // chained onto the constructor. The character can still jump, dash, throw and change
            // lanes.
            Player.speed = 0f;
            Player.manaRegen = 0;
            return this;
        }

        /// <summary>Well above the ground, held there: plain gravity off.</summary>
        public void Lift(float height = 10f)
        {
            // Without plain gravity the character stays up unless the controller's own extra
            // gravity pulls it down. The height is added to the current position, not measured
            // from the ground.
            Rig.Body.UseGravity = false;
            Rig.Character.Transform.Position = Rig.Position + new Vector3(0f, height, 0f);
        }

        public void Dispose() => Rig.Dispose();
    }
}
