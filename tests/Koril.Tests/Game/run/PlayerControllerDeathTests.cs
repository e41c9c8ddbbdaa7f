/*
 * Runs a simulated character into deadly obstacles and checks what death, revival and highscore
 * reporting do to the controller and the scene around it. Each test builds its own RunRig, places
 * obstacles ahead of the character or around it, advances the world by frames and then reads
 * player fields, animator triggers, sounds and log lines. A frame lasts 0.02 s, so a character at
 * speed 40 covers 0.8 units in each, and the frame counts below follow from that. Settings meant
 * as the scene's starting state have to be written before the first frame.
 */
using Koril.Game.Persistence;
using Koril.Game.Run;
using Koril.Tests.Harness;

namespace Koril.Tests.Game.Run;

/// <summary>
/// The tests replace static state such as GameInfoKoril.Instance, so they share one xUnit
/// collection, whose classes do not run in parallel with each other.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class PlayerControllerDeathTests
{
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
        var rig = new RunRig();
        rig.Player.speedDash = 900f;
        rig.Player.Invincible = invincible;
        rig.Obstacle(tag, 6f, trigger);
        rig.Frames();
        // abilityDash does nothing without mana, so an orb is given first. One frame has passed,
        // which leaves the character about 0.8 units along and the dash under way before the
        // contact.
        if (dashing)
        {
            rig.Player.manaOrb = 1;
            rig.Player.abilityDash();
        }

        // Even without a dash, 20 frames cover 16 units, well past the obstacle at 6.
        rig.Frames(20);

        var player = rig.Player;
        Assert.Equal(deathTrigger != null, player.isDead);
        Assert.Equal(damagedSounds, rig.Played("PlayerDamaged"));
        Assert.Equal(gravityAfter, player.gravityMultyplier);
        // Checking all three triggers catches a wrong death animation as well as a missing one;
        // with a null deathTrigger none may be set.
        foreach (var name in new[] { "Dead", "Dead2", "Dead3" })
            Assert.Equal(name == deathTrigger, rig.Model.IsTriggerSet(name));
        // The assertions further down describe the dead state, so the surviving rows stop after
        // checking that the generator still runs.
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
        // Death switches off contact between layer 0 and the deadly layer. Revival relies on this
        // to get through the obstacle that killed the character.
        Assert.False(rig.World.Physics.GetLayerCollision(0, RunRig.DeadlyLayer));
    }

    [Fact]
    public void A_dead_character_is_held_at_speed_0_and_ignores_gestures()
    {
        var rig = new RunRig();
        rig.Obstacle("Death", 6f);
        rig.Frames(20);
        Assert.True(rig.Player.isDead);

        // Speed and an orb are handed to the dead character so that a controller still listening
        // would show it: the tap would spend the orb and move the colour index on, and the speed
        // would stay 40.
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
        var rig = new RunRig();
        rig.Obstacle("Death", 6f);
        // The second obstacle is far enough away to be met only after the grace, and 60 units high
        // so that it is met whatever height the character has.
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
        // reviveTime reads 0 straight after the revival while revive stays true, so the flag alone
        // does not bring a second revival.
        Assert.Equal(0, player.reviveTime);
        Assert.Equal(40f, player.speed);
        Assert.Equal(2f, player.gravityMultyplier);
        Assert.True(rig.Model.IsTriggerSet("Revive"));
        // Target and Target3 trade places: the first belongs to the dead state, the second stays
        // on just for the grace period.
        Assert.False(rig.Target.ActiveSelf);
        Assert.True(rig.Destroyer.ActiveSelf);
        Assert.True(rig.Generator.ActiveSelf);
        Assert.True(rig.Target3.ActiveSelf);
        Assert.False(rig.Body.IsKinematic);
        Assert.True(rig.Sphere.Enabled);
        Assert.False(rig.World.Physics.GetLayerCollision(0, RunRig.DeadlyLayer));

        // Through the wall that killed it, still in grace.
        rig.Frames(98);
        // One frame for the revival and 98 more make 1.98 s, just short of the two seconds.
        Assert.True(player.Invincible);
        Assert.False(player.isDead);
        Assert.True(rig.Position.X > 20f);

        // Three more frames bring the total to 2.04 s, past the end of the grace.
        rig.Frames(3);
        Assert.False(player.Invincible);
        Assert.False(rig.Target3.ActiveSelf);
        Assert.True(rig.World.Physics.GetLayerCollision(0, RunRig.DeadlyLayer));

        // Another 200 frames add 160 units to the roughly 85 covered so far, which takes the
        // character into the obstacle at 200.
        rig.Frames(200);
        Assert.True(player.isDead);
        Assert.True(player.revive, "the grant is never cleared");
        // The recorded changes hold a single setting of the Revive trigger, so the second death
        // was not followed by another revival.
        Assert.Equal(1, rig.Model.RecentParameterChanges.Count(c => c.Name == "Revive" && c.Value == 1f));
    }

    [Fact]
    public void A_Stun_trigger_still_launches_during_the_grace_period()
    {
        var rig = new RunRig();
        rig.Obstacle("Death", 6f);
        rig.Obstacle("Death3", 20f, trigger: true, layer: 11);
        rig.Obstacle("Stun", 30f, trigger: true, layer: 0);
        rig.Frames(20);
        rig.Player.revive = true;

        // From about x = 5, 40 frames cover up to 32 units in 0.8 s: past the deadly trigger at 20
        // and into the Stun at 30, all inside the grace. The flag gathers isJumping frame by frame
        // because it holds only while the lift lasts.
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
        var rig = new RunRig();
        // At speed 0 the character stays inside the trigger volume, so both deaths can come from
        // the same obstacle.
        rig.Player.speed = 0f;
        rig.Record.theHigh[0] = 5;
        rig.Score.hitScore = 5;

        // Deadly from the first step, on the layer a dead or revived character passes through.
        rig.Obstacle("Death3", -0.5f, trigger: true);
        rig.Frames(10);
        Assert.True(rig.Player.isDead);
        Assert.True(rig.NewHigh.GetBool("Enable"));
        Assert.Equal(1, rig.Played("NewHigh"));

        // The banner is compared again while the character lies dead: 4 against a highscore of 5
        // turns it off.
        rig.Score.hitScore = 4;
        rig.Frames(2);
        Assert.False(rig.NewHigh.GetBool("Enable"));

        rig.Score.hitScore = 5;
        rig.Player.revive = true;
        rig.Frames();
        // The revival writes the speed, so it is set to 0 again to keep the character in the
        // trigger. The 110 frames are 2.2 s, enough to outlast the grace.
        rig.Player.speed = 0f;
        rig.Frames(110);
        Assert.True(rig.Player.isDead, "the trigger counts again once the grace is over");
        Assert.Equal(2, rig.Played("NewHigh"));
    }

    [Fact]
    public void Missing_singletons_and_references_are_told_once_and_skipped()
    {
        var rig = new RunRig();
        rig.Player.speed = 0f;
        rig.Mana.Enabled = false;
        rig.Shuriken.Enabled = false;
        rig.Score.Enabled = false;
        rig.Colours.Enabled = false;
        // Disabling the components comes first, then the statics are cleared, so that the
        // controller finds no instance of them in its first frame.
        RunRig.ResetStatics();
        rig.Player.Smanager = null;
        rig.Player.Proj = null;
        rig.Player.shurikenOrb = 2;
        rig.Obstacle("Death3", 3f, trigger: true);

        rig.Frames(2);
        // Two taps spend both orbs although there is no template to throw; the second would also
        // reveal a message that is logged on each attempt.
        rig.Swipe(0f, 0f);
        rig.Swipe(0f, 0f);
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

    [Theory]
    [InlineData(1000)]
    [InlineData(-1)]
    public void A_levelIndex_outside_the_highscores_counts_as_highscore_0(int levelIndex)
    {
        var rig = new RunRig();
        rig.Player.speed = 0f;
        rig.Player.levelIndex = levelIndex;
        rig.Obstacle("Death3", -0.5f, trigger: true);
        rig.Frames(10);

        // No score is set, and the rig's own score already matches a highscore of 0, so the banner
        // comes on. A bad index must neither throw nor be logged again in later frames.
        Assert.True(rig.NewHigh.GetBool("Enable"));
        Assert.Equal(1, rig.World.Log.Count($"levelIndex {levelIndex}"));
        Assert.Equal(0, rig.World.ExceptionCount);
    }

    [Fact]
    public void Without_a_progress_record_the_highscore_counts_as_0()
    {
        var rig = new RunRig();
        rig.Player.speed = 0f;
        GameInfoKoril.Instance = null;
        rig.Obstacle("Death3", -0.5f, trigger: true);
        rig.Frames(10);

        Assert.True(rig.NewHigh.GetBool("Enable"));
        Assert.Equal(1, rig.World.Log.Count("PlayerController on 'Character': no progress record"));
        Assert.Equal(0, rig.World.ExceptionCount);
        // Confirms that only the progress record was missing, so the banner was decided with a
        // score present.
        Assert.NotNull(Score.Instance);
    }
}
