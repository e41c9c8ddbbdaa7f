/*
 * Runs the tutorial lessons against a RunRig with a real PlayerController, using simulated swipes.
 * A lesson waits with the time scale at 0 and one gate of the controller open; on its own gesture
 * it destroys its object, activates the next target and sets the scale back to 1, and the
 * controller makes the move. Lesson prepares that waiting state, while Gates and Waiting read it.
 * The order of the hooks matters, because a ControlDisabler shuts the gates whenever the game runs
 * and could take the move away.
 */
using Koril.Game;
using Koril.Game.Run;
using Koril.Platform.Scenes;
using Koril.Tests.Harness;

namespace Koril.Tests.Game.Run;

/// <summary>The lessons: each freezes the run with only its gate open and lets it go on its own gesture alone.</summary>
[Collection(GameCollection.Name)]
public sealed class TutorialStepTests
{
    /// <summary>
    /// The swipe threshold given to each lesson. A distance of exactly 30 does not count as past
    /// it.
    /// </summary>
    private const float Sen = 30f;

    // A frozen rig with the lesson waiting, a target to show, the controller in tutorial mode and its gates shut.
    private static (RunRig Rig, TutorialStep Step, SceneObject Target) Lesson(string kind, bool withDisabler = true)
    {
        var rig = new RunRig().Still();
        rig.Player.tutorialMode = true;
        // One shuriken and one mana are in stock, so a move that does not happen was stopped by
        // its gate or the lesson and not by an empty stock.
        rig.Player.shurikenOrb = 1;
        rig.Player.manaOrb = 1;
        if (withDisabler) rig.World.Create("Disabler").Add(new ControlDisabler { pc = rig.Player });
        rig.Frames(3); // settled, gates shut by the disabler

        // The target starts inactive, so finding it active later proves that the lesson finished.
        var target = rig.World.Create("Next");
        target.SetActive(false);
        // R is true for the leftward swipe, which leads to the higher lane, and false for the
        // rightward one. An unknown kind falls through to the rightward lesson.
        TutorialStep step = kind switch
        {
            "jump" => new JumpTutorial(),
            "shoot" => new ShootTutorial(),
            "slash" => new SlashTutorial(),
            "left" => new SwipeTutorial { R = true },
            _ => new SwipeTutorial { R = false },
        };
        // The fields are filled before the step joins the world, so its first frame already has a
        // controller and a target.
        step.pc = rig.Player;
        step.screenSen = Sen;
        step.target = target;
        rig.World.Create("Lesson " + kind).Add(step);
        rig.Frames();
        return (rig, step, target);
    }

    /// <summary>
    /// The order is fixed: the gate numbers in the test data below are positions in this array.
    /// </summary>
    private static bool[] Gates(PlayerController p) => [p.canJump, p.canDash, p.canSwipeL, p.canSwipeR, p.canShoot];

    /// <summary>
    /// A finished lesson destroys its object and sets the clock going, so both conditions must hold
    /// for one that still waits.
    /// </summary>
    private static bool Waiting(RunRig rig, TutorialStep step) => !step.Object.IsDestroyed && rig.World.Time.Scale == 0f;

    [Theory]
    [InlineData("jump", 0)]
    [InlineData("slash", 1)]
    [InlineData("right", 2)] // the rightward swipe goes to the next lower lane
    [InlineData("left", 3)]
    [InlineData("shoot", 4)]
    public void A_lesson_freezes_the_game_and_opens_only_its_own_gate(string kind, int gate)
    {
        var (rig, step, target) = Lesson(kind);
        using var _ = rig;

        // Extra frames give the disabler repeated chances to shut the gate, and it has to stay
        // open while the clock is stopped.
        rig.Frames(5);

        Assert.True(Waiting(rig, step));
        Assert.False(target.ActiveSelf);
        var gates = Gates(rig.Player);
        for (var i = 0; i < gates.Length; i++) Assert.Equal(i == gate, gates[i]);
    }

    [Theory]
    [InlineData(0f, 0f)]      // a tap
    [InlineData(100f, 0f)]    // sideways, both ways
    [InlineData(-100f, 0f)]
    [InlineData(100f, 50f)]   // up, but more sideways to the right: dx < dy fails
    [InlineData(0f, -100f)]
    [InlineData(0f, 30f)]     // exactly the threshold is not past it
    public void The_jump_lesson_ignores_other_touches_and_stays_frozen(float dx, float dy)
    {
        var (rig, step, target) = Lesson("jump");
        using var _ = rig;

        rig.Swipe(dx, dy);
        rig.Frames(3);

        Assert.True(Waiting(rig, step));
        Assert.False(target.ActiveSelf);
        Assert.Equal(2, rig.Player.standingPos);
        Assert.Equal(0, rig.Played("KorilJump"));
        Assert.Equal(0, rig.Played("KorilSideDash"));
        Assert.Equal(0, rig.Played("Shoot")); // the gate for a throw stays shut
        // The shuriken is still there, so a tap did not spend it silently either.
        Assert.Equal(1, rig.Player.shurikenOrb);
    }

    [Fact]
    public void A_diagonal_swipe_up_and_left_past_the_threshold_completes_the_jump_lesson_and_jumps()
    {
        var (rig, step, target) = Lesson("jump");
        using var _ = rig;

        // The test for up is dx < dy, without absolute values: -100 < 50 holds, although the swipe
        // is longer sideways. The mirrored swipe of 100 and 50 fails it, as the test above shows.
        rig.Swipe(-100f, 50f);

        Assert.True(step.Object.IsDestroyed);
        Assert.Equal(1f, rig.World.Time.Scale);
        Assert.True(target.ActiveSelf);
        Assert.Equal(1, rig.Played("KorilJump"));
        Assert.Equal(2, rig.Player.standingPos); // a jump, not a lane change
        rig.Frames(5);
        Assert.True(rig.Position.Y > 0.6f, $"the character should be rising, at y {rig.Position.Y}");
    }

    /// <summary>
    /// Each swipe leans slightly off its axis, and the tap moves 5 pixels each way, well within the
    /// threshold. The last value names the effect that the controller's move plays once.
    /// </summary>
    [Theory]
    [InlineData("jump", 10f, 100f, "KorilJump")]
    [InlineData("slash", 10f, -100f, "Dash")]
    [InlineData("left", -100f, 10f, "KorilSideDash")]
    [InlineData("right", 100f, 10f, "KorilSideDash")]
    [InlineData("shoot", 5f, -5f, "Shoot")]
    public void A_lesson_completes_on_its_gesture_and_the_controller_makes_the_move_though_the_disabler_is_there(string kind, float dx, float dy, string effect)
    {
        var (rig, step, target) = Lesson(kind);
        using var _ = rig;
        // Hooks in the order that would lose the move: the lesson lets the game go, the disabler shuts the gate,
        // and only then the controller reads the touch.
        var disabler = rig.World.Find("Disabler")!;
        // Switching both off and then on again, disabler first, puts their hooks behind the
        // lesson's in that order.
        disabler.SetActive(false);
        rig.Character.SetActive(false);
        rig.Frames();
        disabler.SetActive(true);
        rig.Character.SetActive(true);
        rig.Frames();

        rig.Swipe(dx, dy);
        // After the swipe the game runs again, and these frames give the disabler time to shut the
        // gates that are checked last.
        rig.Frames(2);

        Assert.True(step.Object.IsDestroyed);
        Assert.True(target.ActiveSelf);
        Assert.Equal(1f, rig.World.Time.Scale);
        Assert.Equal(1, rig.Played(effect));
        Assert.All(Gates(rig.Player), Assert.False); // the disabler shuts them again once the game runs
    }

    [Fact]
    public void The_tap_lesson_completes_with_no_shuriken_loaded_and_nothing_is_thrown()
    {
        var (rig, step, target) = Lesson("shoot");
        using var _ = rig;
        // Emptied after the lesson has begun. The lesson looks at the gesture alone, so it
        // finishes although the controller has nothing to throw.
        rig.Player.shurikenOrb = 0;

        rig.Swipe(0f, 0f);
        rig.Frames(3);

        Assert.True(step.Object.IsDestroyed);
        Assert.True(target.ActiveSelf);
        Assert.Equal(0, rig.Count(Tags.Proj));
        Assert.Equal(0, rig.Played("Shoot"));
    }

    /// <summary>
    /// The leftward lesson ends in lane 3 and the rightward one in lane 1, both starting from lane
    /// 2.
    /// </summary>
    [Theory]
    [InlineData(true, 100f, -100f, 3)]
    [InlineData(false, -100f, 100f, 1)]
    public void A_swipe_lesson_ignores_the_other_way_and_completes_on_the_first_swipe_its_way_past_the_threshold(bool r, float wrong, float right, int lane)
    {
        var (rig, step, target) = Lesson(r ? "left" : "right");
        using var _ = rig;

        // Three swipes must be refused: the wrong way, the wrong way three times as far with a
        // slight slope, and the right way by exactly 30 pixels.
        rig.Swipe(wrong, 0f);
        rig.Swipe(wrong * 3f, 20f);
        rig.Swipe(Math.Sign(right) * Sen, 0f); // on the threshold: not past it
        rig.Frames(2);
        Assert.True(Waiting(rig, step));
        Assert.Equal(2, rig.Player.standingPos);

        rig.Swipe(right, 0f);

        Assert.True(step.Object.IsDestroyed);
        Assert.True(target.ActiveSelf);
        Assert.Equal(lane, rig.Player.standingPos);
    }

    [Fact]
    public void Resuming_the_clock_while_a_lesson_waits_freezes_it_again_with_the_gate_reopened()
    {
        var (rig, step, _) = Lesson("jump");
        using var __ = rig;

        rig.World.Time.Scale = 1f; // a pause panel's Resume
        // Frames without a gesture let the lesson notice the running clock and stop it again. The
        // disabler may have shut the gate in between, so the gate is checked as well.
        rig.Frames(2);

        Assert.True(Waiting(rig, step));
        Assert.True(rig.Player.canJump);
        rig.Swipe(0f, 100f);
        Assert.Equal(1, rig.Played("KorilJump"));
    }

    [Fact]
    public void A_touch_that_began_before_the_lesson_is_not_its_gesture()
    {
        // Built by hand instead of through Lesson, because the pointer has to be down before the
        // lesson exists.
        using var rig = new RunRig().Still();
        rig.Player.tutorialMode = true;
        var start = new System.Numerics.Vector2(640f, 360f);
        rig.World.Input.PointerDown(start);
        rig.Frames();
        var target = rig.World.Create("Next");
        target.SetActive(false);
        var step = rig.World.Create("Lesson").Add(new JumpTutorial { pc = rig.Player, screenSen = Sen, target = target });
        rig.Frames();

        // The rise of 200 pixels would pass as a jump swipe, so only the time at which the touch
        // began can rule it out.
        rig.World.Input.PointerMove(start + new System.Numerics.Vector2(0f, 200f));
        rig.World.Input.PointerUp(start + new System.Numerics.Vector2(0f, 200f));
        rig.Frames(2);

        Assert.True(Waiting(rig, step));
        // The same rise as a new touch is accepted, which shows that the lesson was not left stuck
        // by the old one.
        rig.Swipe(0f, 200f);
        Assert.True(step.Object.IsDestroyed);
    }

    [Fact]
    public void After_DisableTutorial_every_gate_is_open_gestures_wait_for_play_and_a_running_disabler_shuts_them_again()
    {
        using var rig = new RunRig().Still();
        rig.Player.tutorialMode = true;
        // All gates start shut and the clock stopped, so the open gates below are the work of
        // DisableTutorial.
        rig.Player.canJump = rig.Player.canDash = rig.Player.canShoot = rig.Player.canSwipeL = rig.Player.canSwipeR = false;
        rig.World.Time.Scale = 0f;
        rig.World.Create("End").Add(new DisableTutorial { pc = rig.Player });
        rig.Frames();

        Assert.All(Gates(rig.Player), Assert.True);
        Assert.False(rig.Player.tutorialMode);
        rig.Swipe(-100f, 0f); // frozen and out of tutorial mode: not read
        Assert.Equal(2, rig.Player.standingPos);

        // Added only now, so the first checks see what DisableTutorial does without a disabler
        // interfering.
        var disabler = rig.World.Create("Disabler").Add(new ControlDisabler { pc = rig.Player });
        rig.Frames(2);
        Assert.All(Gates(rig.Player), Assert.True); // still frozen: it leaves them

        rig.World.Time.Scale = 1f;
        // One frame with the clock running is enough for the disabler to shut the gates, even
        // though the tutorial mode is off.
        rig.Frames();
        Assert.All(Gates(rig.Player), Assert.False);
        disabler.Remove();
    }
}
