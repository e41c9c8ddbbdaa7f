/*
 * Builds a small physics world around one red minion and checks when it wakes, walks, strikes, is
 * stunned, rests and falls. A test creates a RedMinionRig, may change the brain's fields, and
 * calls Placed, which puts the minion into the world; Standing also wakes it. The test then moves
 * the character or a marker into a volume and advances the world with Steps. The volume's detector
 * writes to the shared RedMinionAI, which acts on it in a following step, so the tests read the
 * brain's fields, the sounds played and the animator's triggers after counted steps.
 */
using System.Numerics;
using Koril.Game;
using Koril.Game.Enemies;
using Koril.Game.Presentation;
using Koril.Platform;
using Koril.Platform.Animation;
using Koril.Platform.Audio;
using Koril.Platform.Physics;
using Koril.Platform.Scenes;
using Koril.Tests.Harness;

namespace Koril.Tests.Game.Enemies;

/// <summary>
/// One red minion on a wide floor: the brain, its body, an animator without a controller (so triggers stay set
/// for the test to read), its footsteps source, the named sounds, and its six volumes with their detectors. The
/// character is a static sphere tagged "Koril" that tests put into volumes; it and the deadly blockers sit on
/// layers that pass through the minion's body, so only the volumes feel them. Frames are one physics step long.
/// </summary>
internal sealed class RedMinionRig : IDisposable
{
    /// <summary>
    /// Fifty steps make one second, which turns the step counts in the tests into times: 105 steps
    /// are 2.1 s. The world's FixedDelta has to stay equal to this, or a frame would no longer hold
    /// one physics step.
    /// </summary>
    public const float Step = 0.02f;
    public const int PlayerLayer = 5;
    public const int BodyLayer = 6;
    public const int DeadlyLayer = 10;

    // The volumes, in the minion's own frame: its reach and the space in front lie along -x, the side along +z.
    public static readonly Vector3 AttackCentre = new(-3f, 0f, 0f);
    /// <summary>
    /// The character's sphere has radius 0.4, so here it covers x from -4.4 to -3.6. That overlaps
    /// the attack volume (-4.5 to -1.5) and stays 0.1 short of the front volume (-3.5 to -1.5).
    /// </summary>
    public static readonly Vector3 InReach = new(-4f, 0f, 0f);
    public static readonly Vector3 FrontCentre = new(-2.5f, 0f, 0f);
    public static readonly Vector3 SideCentre = new(0f, 0f, 3f);
    public static readonly Vector3 JumpCentre = new(-1f, -0.25f, 0f);
    public static readonly Vector3 WeakCentre = new(0f, 0.75f, 0f);
    /// <summary>
    /// The sphere reaches down to 0.7 here: inside the weak volume (0.5 to 1.0) and above the sleep
    /// volume, which ends at 0.6.
    /// </summary>
    public static readonly Vector3 OnHead = new(0f, 1.1f, 0f);

    // Beside the minion, out of every volume, within disStart: close enough to wake it.
    public static readonly Vector3 Beside = new(0f, 0.5f, -6f);

    // Out of everything and beyond disStart.
    public static readonly Vector3 Far = new(0f, 0.5f, -60f);

    public readonly World World;
    public readonly SceneObject Root;
    public readonly RedMinionAI Brain;
    public readonly Body Body;
    public readonly Animator Anim;
    public readonly AudioSource Arc;
    public readonly Smanager Sounds;
    public readonly RedMinionAttack1 Attack;
    public readonly RedMinionFrontDetect Front;
    public readonly RedMinionSideDetect Side;
    public readonly RedMinionJumpDetect Jump;
    public readonly RedMinionSleep Sleep;
    public readonly RedMinionWeak Weak;
    public readonly SceneObject Player;

    /// <summary>
    /// Builds the whole scene but leaves the minion out of the world, so a test can still change
    /// the brain, switch off a detector or clear a reference before the hooks run. The seed decides
    /// the world's random draws.
    /// </summary>
    public RedMinionRig(ulong seed = 1, Vector3? start = null, Quaternion? heading = null)
    {
        World = Worlds.New(seed);
        World.Time.FixedDelta = Step;
        World.Physics.SetLayerCollision(PlayerLayer, BodyLayer, false);
        World.Physics.SetLayerCollision(DeadlyLayer, BodyLayer, false);

        var floor = World.Create("Floor", localPosition: new Vector3(0f, -0.5f, 0f));
        floor.Tag = Tags.Ground;
        floor.Layer = 8;
        floor.Add(new BoxCollider { Size = new Vector3(400f, 1f, 400f) });

        var speaker = World.Create("Smanager");
        Sounds = speaker.Add(new Smanager
        {
            audioSrc = speaker.Add(new AudioSource()),
            MinionAttack = new AudioClip("MinionAttack", new float[64]),
            MinionJump = new AudioClip("MinionJump", new float[64]),
        });

        Player = World.Create("Koril", localPosition: Far);
        Player.Tag = Tags.Koril;
        Player.Layer = PlayerLayer;
        Player.Add(new SphereCollider { Radius = 0.4f });

        Root = new SceneObject("RedMinion") { Layer = BodyLayer };
        // The floor's top is at y 0 and the body is a unit box, so a centre at 0.5 rests on it
        // without a drop.
        Root.Transform.LocalPosition = start ?? new Vector3(0f, 0.5f, 0f);
        Root.Transform.LocalRotation = heading ?? Quaternion.Identity;
        // The mass enters the expected numbers: a jump of 150 gives 150 / 10 = 15 of upward speed.
        Body = Root.Add(new Body { FreezeRotation = true, Mass = 10f });
        Root.Add(new BoxCollider { Size = Vector3.One });
        Anim = Root.Add(new Animator());
        Arc = Root.Add(new AudioSource { Clip = new AudioClip("MinionSteps", new float[4410]), Loop = true, PlayOnBegin = true });
        // The jumpForce of 10 holds until the jump detector accepts a spot and overwrites it with
        // 150 or 100. It also scales the extra gravity, so changing it moves the numbers of the
        // falling test.
        Brain = Root.Add(new RedMinionAI
        {
            Smanager = Sounds,
            Arc = Arc,
            rb = Body,
            anim = Anim,
            attackDuration = 0.5f,
            walkspeed = 5f,
            jumpForce = 10f,
            gravityMultyplier = 2f,
            attackRate = 1,
            disStart = 20f,
            stunDuration = 1f,
            canWalk = true,
        });

        Attack = Volume("Attack", AttackCentre, new Vector3(3f, 2f, 2f)).Add(new RedMinionAttack1 { Instance = Brain });
        Front = Volume("Front", FrontCentre, new Vector3(2f, 2f, 2f)).Add(new RedMinionFrontDetect { Instance = Brain, noBlock = true });
        Side = Volume("Side", SideCentre, new Vector3(2f, 2f, 2f)).Add(new RedMinionSideDetect { Instance = Brain });
        Jump = Volume("Jump", JumpCentre, new Vector3(0.5f, 0.5f, 0.5f)).Add(new RedMinionJumpDetect { Instance = Brain, targetRATE = 1 });
        Sleep = Volume("Sleep", Vector3.Zero, new Vector3(1.2f, 1.2f, 1.2f)).Add(new RedMinionSleep { Instance = Brain });
        Weak = Volume("Weak", WeakCentre, new Vector3(0.8f, 0.5f, 0.8f)).Add(new RedMinionWeak { Instance = Brain });
    }

    public Vector3 Position => Root.Transform.Position;

    /// <summary>Puts the minion into the scene: its hooks start with the next frame.</summary>
    public RedMinionRig Placed()
    {
        World.Add(Root);
        return this;
    }

    public void Steps(int count = 1) => World.Run(count, Step);

    /// <summary>Moves the character to a point in the minion's own frame.</summary>
    public void PlayerAt(Vector3 local) => Player.Transform.Position = Root.Transform.TransformPoint(local);

    public void PlayerAway() => Player.Transform.Position = Far;

    /// <summary>A small static marker far away; <see cref="At"/> brings it into a volume.</summary>
    public SceneObject Marker(string tag, bool trigger = true, int layer = 0)
    {
        // Parked at z -80, 20 beyond the character's own far spot, so a waiting marker touches
        // neither the character nor the minion.
        var marker = World.Create(tag + "Marker", localPosition: Far + new Vector3(0f, 0f, -20f));
        marker.Tag = tag;
        marker.Layer = layer;
        marker.Add(new BoxCollider { Size = new Vector3(0.3f, 0.3f, 0.3f), IsTrigger = trigger });
        return marker;
    }

    /// <summary>
    /// The local point is turned into a world point once, at the call; the marker does not follow a
    /// minion that walks on.
    /// </summary>
    public void At(SceneObject marker, Vector3 local) => marker.Transform.Position = Root.Transform.TransformPoint(local);

    public void Away(SceneObject marker) => marker.Transform.Position = Far + new Vector3(0f, 0f, -20f);

    /// <summary>A deadly box, solid as the track's are, that only the volumes feel.</summary>
    public SceneObject Blocker() => Marker("Death", trigger: false, layer: DeadlyLayer);

    /// <summary>A rest area around the minion where it stands now.</summary>
    public SceneObject RestHere()
    {
        // Centred on the minion, this box covers the whole 1.2-wide sleep volume, so the detector
        // meets it without the minion moving.
        var rest = World.Create("RestArea", localPosition: Position);
        rest.Tag = Tags.Rest;
        rest.Add(new BoxCollider { Size = new Vector3(3f, 3f, 3f), IsTrigger = true });
        return rest;
    }

    /// <summary>A woken minion that stands where it is (walkspeed 0), the character out of everything again. Attacks are
    /// tested on it because the waking phase shares its timer with them.</summary>
    public RedMinionRig Standing()
    {
        // Has to be zero before the waking, or the minion would walk off as soon as it woke.
        Brain.walkspeed = 0f;
        Placed();
        WakeUp();
        PlayerAway();
        Steps(2);
        return this;
    }

    /// <summary>Runs until the minion has woken, the character waiting beside it; the character stays there.</summary>
    public void WakeUp()
    {
        // Brain.awake is true while the minion still waits and turns false once it has woken.
        // Waking takes a little over 100 steps; the cap of 200 ends the loop for a minion that
        // does not wake, and the assertion then fails the test.
        PlayerAt(Beside);
        for (var i = 0; i < 200 && Brain.awake; i++) Steps();
        Assert.False(Brain.awake);
    }

    public int Played(string effect) => World.Audio.CountPlayed(effect);

    /// <summary>
    /// Counts the recorded writes that set the trigger, not its present state, so a trigger set
    /// twice counts as two.
    /// </summary>
    public int TriggerCount(string name) =>
        Anim.RecentParameterChanges.Count(c => c.Name == name && c.Type == AnimatorParameterType.Trigger && c.Value == 1f);

    /// <summary>
    /// The box is a trigger on a child of the minion, so it moves and turns with the body. The size
    /// is the full extent: 3 wide around -3 spans -4.5 to -1.5.
    /// </summary>
    private SceneObject Volume(string name, Vector3 centre, Vector3 size)
    {
        var volume = Root.CreateChild(name, centre);
        volume.Add(new BoxCollider { Size = size, IsTrigger = true });
        return volume;
    }

    public void Dispose() => World.Dispose();
}

/// <summary>
/// xUnit runs the classes of one collection one after another, not in parallel. Each test builds
/// its own rig, so no minion's state passes to the next test.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class RedMinionAITests
{
    /// <summary>
    /// The steps lie on either side of the two-second wait: 95 are 1.9 s, 105 are 2.1 s. At 30 the
    /// character is beyond disStart (20), so even 6 s leave the minion waiting.
    /// </summary>
    [Theory]
    [InlineData(6f, 95, false)]
    [InlineData(6f, 105, true)]
    [InlineData(30f, 300, false)]
    public void A_minion_walks_only_after_more_than_two_seconds_and_with_the_character_nearer_than_disStart(float distance, int steps, bool walking)
    {
        using var rig = new RedMinionRig().Placed();
        rig.PlayerAt(new Vector3(0f, 0f, -distance));
        var start = rig.Position;

        rig.Steps(steps);

        Assert.Equal(walking, !rig.Brain.awake);
        Assert.Equal(walking, rig.Anim.GetBool("Walk"));
        Assert.Equal(walking ? 5f : 0f, rig.Brain.speed);
        Assert.Equal(walking, rig.Arc.Enabled);
        // A walking minion has moved at most half a unit here, at right angles to the line to the
        // character; from 6 away that gives about 6.02, inside the tolerance.
        Assert.Equal(distance, rig.Brain.disDetect, 0.05f);
        if (!walking) Assert.Equal(start.X, rig.Position.X, 0.001f);
    }

    [Fact]
    public void A_character_coming_near_after_the_wait_wakes_the_minion_at_once()
    {
        using var rig = new RedMinionRig().Placed();
        rig.PlayerAt(new Vector3(0f, 0f, -30f));
        // These 3 s are past the wait, and the time already waited counts: once the character is
        // near, two steps are enough.
        rig.Steps(150);
        Assert.True(rig.Brain.awake);

        rig.PlayerAt(RedMinionRig.Beside);
        rig.Steps(2);

        Assert.False(rig.Brain.awake);
        Assert.True(rig.Anim.GetBool("Walk"));
    }

    [Fact]
    public void A_woken_minion_walks_along_its_own_negative_x_at_walkspeed_with_its_footsteps_playing()
    {
        // Turned a quarter about y, its -x points along world +z.
        var heading = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        using var rig = new RedMinionRig(heading: heading).Placed();
        Assert.Equal(Vector3.UnitZ, -rig.Root.Transform.Right, new VectorTolerance(1e-5f));
        rig.Steps(5);
        Assert.False(rig.Arc.Enabled);
        Assert.False(rig.Arc.IsPlaying);

        // World +x is this turned minion's own +z. At 6 the character is past the side volume,
        // which ends at 4, so it wakes the minion without entering a volume.
        rig.Player.Transform.Position = rig.Position + new Vector3(6f, 0f, 0f);
        for (var i = 0; i < 200 && rig.Brain.awake; i++) rig.Steps();
        // One step at walking speed before measuring, so that the next 50 steps, one second, cover
        // the full 5 units.
        rig.Steps();
        var from = rig.Position;
        rig.Steps(50);

        var moved = rig.Position - from;
        Assert.Equal(5f, moved.Z, 0.05f);
        Assert.Equal(0f, moved.X, 0.01f);
        Assert.True(rig.Arc.Enabled);
        Assert.True(rig.Arc.IsPlaying);
    }

    /// <summary>
    /// The strike waits for Range(1, attackRate) to give 1, and that range leaves out its upper
    /// bound. With 2 only 1 can come, and an attackRate of 1 behaves the same, so neither delays
    /// the strike.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void An_attackRate_of_one_or_two_attacks_in_the_first_step_with_the_character_in_reach_and_the_space_clear(int attackRate)
    {
        using var rig = new RedMinionRig();
        rig.Brain.attackRate = attackRate;
        rig.Standing();

        rig.PlayerAt(RedMinionRig.InReach);
        // The detector reports in this step and the brain answers in the next, hence attackDetect
        // first and attacking one step later.
        rig.Steps();
        Assert.True(rig.Brain.attackDetect);
        Assert.False(rig.Brain.attacking);

        rig.Steps();
        Assert.True(rig.Brain.attacking);
        Assert.False(rig.Brain.attackDetect);
        Assert.False(rig.Brain.canWalk);
        Assert.Equal(1, rig.TriggerCount("Attack"));
        Assert.Equal(1, rig.Played("MinionAttack"));
        // The side detector's frame already gave the space back.
        Assert.Equal(1, rig.Brain.hasSpace);

        // The attackDuration of 0.5 s is 25 steps: 22 steps on the attack still runs, 26 steps on
        // it is over and canWalk is given back.
        rig.Steps(22);
        Assert.True(rig.Brain.attacking);
        rig.Steps(4);
        Assert.False(rig.Brain.attacking);
        Assert.True(rig.Brain.canWalk);
        Assert.Equal(1, rig.Played("MinionAttack"));
    }

    [Theory]
    [InlineData(4, 2UL)]
    [InlineData(4, 7UL)]
    [InlineData(10, 1UL)]
    public void A_larger_attackRate_delays_the_attack_by_one_seeded_draw_a_step(int attackRate, ulong seed)
    {
        // The minion's draws are the world's only ones, so a source of the same seed foretells them.
        var oracle = new GameRandom(seed);
        // Counts the draws before the first 1. Draws of 3, 2, 1 would give 2: two steps pass
        // without a strike and the third strikes. This lines up only while waking takes no draw,
        // since the oracle starts from the seed's first number.
        var failed = 0;
        while (oracle.Range(1, attackRate) != 1) failed++;
        Assert.True(failed > 0, "the seed is chosen so the first draw fails");
        using var rig = new RedMinionRig(seed);
        rig.Brain.attackRate = attackRate;
        rig.Brain.attackDuration = 10f;
        rig.Standing();
        rig.PlayerAt(RedMinionRig.InReach);
        // Only raises attackDetect; the draws begin with the next step.
        rig.Steps();

        rig.Steps(failed);
        Assert.False(rig.Brain.attacking);
        Assert.True(rig.Brain.attackDetect);
        if (failed > 0) Assert.InRange(rig.Brain.rate, 2, attackRate - 1);

        rig.Steps();
        Assert.True(rig.Brain.attacking);
        Assert.Equal(1, rig.Brain.rate);
    }

    [Theory]
    [InlineData("Front")]
    [InlineData("Side")]
    public void A_deadly_collider_in_the_front_or_side_space_holds_the_attack_until_it_leaves(string space)
    {
        using var rig = new RedMinionRig().Standing();
        var blocker = rig.Blocker();
        rig.At(blocker, space == "Front" ? RedMinionRig.FrontCentre : RedMinionRig.SideCentre);
        // Lets the detector meet the blocker before the character arrives. With attackRate 1 no
        // draw can delay the strike, so the blocker alone holds it for the 50 steps that follow.
        rig.Steps(3);

        rig.PlayerAt(RedMinionRig.InReach);
        rig.Steps(50);
        Assert.False(rig.Brain.attacking);
        // The wish to strike is kept while the space is taken, so the attack comes after the
        // blocker leaves without the character entering again.
        Assert.True(rig.Brain.attackDetect);
        Assert.Equal(0, rig.Played("MinionAttack"));

        rig.Away(blocker);
        rig.Steps(3);
        Assert.True(rig.Brain.attacking);
        Assert.Equal(1, rig.Played("MinionAttack"));
    }

    [Fact]
    public void Without_the_side_detector_writing_the_space_an_attack_takes_it_until_the_attack_ends()
    {
        using var rig = new RedMinionRig();
        rig.Brain.attackDuration = 0.3f;
        // With this detector off, nothing gives hasSpace back in mid-attack, which shows the
        // brain's own handling: 0 from the strike until the attack ends.
        rig.Side.Enabled = false;
        rig.Standing();
        rig.PlayerAt(RedMinionRig.InReach);
        rig.Steps(2);
        Assert.True(rig.Brain.attacking);
        var first = rig.World.Time.StepCount;

        // The character steps out and back in: the minion wants to strike again but has no space.
        rig.PlayerAway();
        rig.Steps(2);
        rig.PlayerAt(RedMinionRig.InReach);
        rig.Steps(2);
        Assert.True(rig.Brain.attackDetect);
        Assert.Equal(0, rig.Brain.hasSpace);

        // Stays 0 if no second strike comes within 40 steps; the difference below is then negative
        // and the range check fails.
        var second = 0L;
        for (var i = 0; i < 40 && second == 0; i++)
        {
            rig.Steps();
            if (rig.Played("MinionAttack") == 2) second = rig.World.Time.StepCount;
            else if (rig.Brain.attacking) Assert.Equal(0, rig.Brain.hasSpace);
        }

        // 0.3 s of attack is 15 steps; the next step strikes again.
        Assert.InRange(second - first, 15, 17);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_stun_stops_the_minion_for_stunDuration_once_however_often_it_is_touched_then_it_walks_on(bool touchedAgain)
    {
        using var rig = new RedMinionRig().Placed();
        rig.WakeUp();
        rig.Steps(5);
        rig.PlayerAt(RedMinionRig.OnHead);
        rig.Steps();
        Assert.True(rig.Brain.isStun);
        var stunnedAt = rig.World.Time.StepCount;
        // The touch set isStun in the step before; the brain stops the body in this one, so the
        // place it is held at is read afterwards.
        rig.Steps();
        var held = rig.Position;

        // The second touch comes 22 steps after the held position is read. If it restarted the
        // stun, the end would come after more than 70 steps instead of 50 to 52. In the other case
        // the character stays on the head throughout, so lasting contact adds nothing either.
        if (touchedAgain)
        {
            rig.Steps(20);
            rig.PlayerAway();
            rig.Steps(2);
            rig.PlayerAt(RedMinionRig.OnHead);
        }

        // The cap ends the loop for a stun that does not stop; the step count then fails the range
        // check.
        while (rig.Brain.isStun && rig.World.Time.StepCount < stunnedAt + 200)
        {
            Assert.Equal(0f, rig.Brain.speed);
            Assert.Equal(held.X, rig.Position.X, 0.001f);
            rig.Steps();
        }

        // Stunned from the step after the touch until its time has passed: a second touch does not add to it.
        Assert.InRange(rig.World.Time.StepCount - stunnedAt, 50, 52);
        Assert.Equal(1, rig.TriggerCount("Stun"));
        Assert.Equal(5f, rig.Brain.speed);
        Assert.Equal(1, rig.Brain.stun);
        rig.PlayerAway();
        rig.Steps(10);
        // Ten steps at 5 per second are 1.0 along -x.
        Assert.True(rig.Position.X < held.X - 0.9f);
    }

    [Fact]
    public void A_stun_ending_while_the_minion_still_waits_leaves_it_standing()
    {
        using var rig = new RedMinionRig();
        // This stun is 10 steps long and ends well inside the two-second wait, as the test runs 51
        // steps (1.02 s) in all.
        rig.Brain.stunDuration = 0.2f;
        rig.Placed().Steps();
        rig.PlayerAt(RedMinionRig.OnHead);
        rig.Steps(20);
        rig.PlayerAt(new Vector3(0f, 0f, -30f));

        rig.Steps(30);

        Assert.False(rig.Brain.isStun);
        Assert.True(rig.Brain.awake);
        Assert.Equal(0f, rig.Brain.speed);
    }

    [Fact]
    public void A_resting_minion_no_longer_walks_jumps_or_recovers_from_a_stun()
    {
        using var rig = new RedMinionRig().Placed();
        rig.WakeUp();
        rig.RestHere();
        rig.Steps(2);
        Assert.True(rig.Brain.rest);
        Assert.Equal(1, rig.TriggerCount("Rest"));
        var rested = rig.Position;

        rig.At(rig.Marker("Jumper"), RedMinionRig.JumpCentre);
        rig.PlayerAt(RedMinionRig.OnHead);
        // These 3 s outlast both the 0.3 s before a jump is handed over and the stun of 1 s. The
        // detectors still raise needJump and isStun, but the resting brain leaves both standing.
        rig.Steps(150);

        Assert.Equal(rested.X, rig.Position.X, 0.001f);
        Assert.False(rig.Arc.Enabled);
        Assert.True(rig.Brain.needJump);
        Assert.Equal(0, rig.Played("MinionJump"));
        Assert.True(rig.Brain.isStun);
        Assert.Equal(0, rig.TriggerCount("Stun"));
    }

    [Fact]
    public void A_resting_minion_still_attacks()
    {
        using var rig = new RedMinionRig();
        // No distance is below 0, so the minion does not wake: the strike needs neither waking nor
        // walking.
        rig.Brain.disStart = 0f;
        rig.Placed();
        rig.RestHere();
        rig.Steps(2);
        Assert.True(rig.Brain.rest);

        rig.PlayerAt(RedMinionRig.InReach);
        rig.Steps(2);

        Assert.True(rig.Brain.attacking);
        Assert.Equal(1, rig.Played("MinionAttack"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_falling_minion_gets_the_extra_gravity_resting_or_not(bool resting)
    {
        // Half a second of falling covers about two units, so from 30 up the floor plays no part.
        using var rig = new RedMinionRig(start: new Vector3(0f, 30f, 0f));
        rig.Brain.gravityMultyplier = 5f;
        rig.Placed();
        if (resting) rig.RestHere();
        rig.Steps();
        Assert.Equal(resting, rig.Brain.rest);
        // Read after the first step, so the measured span is exactly 25 steps, and -14.81 x 0.5 is
        // about -7.4.
        var before = rig.Body.Velocity.Y;

        rig.Steps(25);

        // Plain gravity plus jumpForce x gravityMultyplier on a mass of 10: 9.81 + 5 per second.
        Assert.Equal(-14.81f * 0.5f, rig.Body.Velocity.Y - before, 0.15f);
    }

    [Fact]
    public void A_minion_missing_its_references_logs_each_once_and_still_decides()
    {
        using var rig = new RedMinionRig();
        rig.Player.Tag = Tags.Player; // no character to find
        rig.Brain.Smanager = null;
        rig.Brain.Arc = null;
        rig.Brain.rb = null;
        rig.Brain.anim = null;
        rig.Placed().Steps();
        // Raised by hand to send the brain through its jump, attack and stun handling, where the
        // missing references would be used.
        rig.Brain.needJump = true;
        rig.Brain.attackDetect = true;
        rig.Brain.isStun = true;

        rig.Steps(100);

        Assert.Equal(0, rig.World.ExceptionCount);
        Assert.True(rig.Brain.awake);
        Assert.False(rig.Brain.needJump);
        Assert.False(rig.Brain.attackDetect);
        foreach (var line in new[] { "no object tagged \"Koril\"", "no rb", "no Arc", "no anim", "no Smanager" })
            Assert.Equal(1, rig.World.Log.Count("RedMinionAI on 'RedMinion': " + line));
    }

    private sealed class VectorTolerance(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        /// <summary>
        /// Equality within a tolerance cannot be matched by a hash of the coordinates; one constant
        /// keeps the rule that equal values have equal hashes.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
