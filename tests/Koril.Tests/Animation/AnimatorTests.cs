/*
 * Pins down how an Animator turns a controller of states, transitions and clips into a current
 * state, fired events and moved child objects. The usual test extends a small controller, puts an
 * animator on a model in a world from NewWorld, sets parameters, ticks the world by chosen times
 * and reads back state, parameters or positions. Two timing rules lie behind the expected numbers:
 * after Play the next tick's whole time goes to the new state, while a transition taken on a
 * parameter enters its target at time 0, so the target only advances from the following tick.
 */
using System.Numerics;
using Koril.Platform;
using Koril.Platform.Animation;
using Koril.Platform.Scenes;
using Koril.Tests.Harness;

namespace Koril.Tests.Animation;

public class AnimatorTests
{
    private const float Frame = Worlds.Frame;

    private static World NewWorld()
    {
        var world = Worlds.New();
        world.Time.MaxFrameDelta = 10f; // lets a test take one long frame on purpose
        return world;
    }

    /// <summary>A model with a body and a leg, and an animator on its root.</summary>
    private static Animator Model(World world, AnimatorController controller, params Behaviour[] extra)
    {
        // Clip tracks name their parts by path from this object, such as Body/LeftLeg, so renaming
        // a child here breaks the tests that animate it.
        var root = world.Create("Koril");
        var body = root.CreateChild("Body");
        body.CreateChild("LeftLeg");
        // The extras share the animator's object, which is where operation events reach their
        // methods in these tests.
        foreach (var b in extra) root.Add(b);
        return root.Add(new Animator { Controller = controller });
    }

    /// <summary>Idle (loop, 1 s) and Jump (0.5 s); the body rises in Jump.</summary>
    private static AnimatorController IdleAndJump()
    {
        var idle = new AnimationClip("Idle", 1f, loop: true);
        // A single key holds the body at height 0 for the whole loop, so leaving Jump for Idle
        // shows as the body coming down.
        idle.Track("Body").Position(0f, 0, 0, 0);
        var jump = new AnimationClip("Jump", 0.5f);
        // The height is 4 times the seconds played, up to 2 at 0.5 s, so 0.25 s gives 1. The
        // heights asserted in Jump follow from this slope.
        jump.Track("Body").Position(0f, 0, 0, 0).Position(0.5f, 0, 2, 0);
        var c = new AnimatorController("Koril");
        // Idle is added first, which makes it both the state an animator starts in and States[0];
        // Jump is States[1]. Tests rely on both, so the order of these two calls matters.
        c.AddState("Idle", idle);
        c.AddState("Jump", jump);
        return c;
    }

    [Fact]
    public void A_trigger_is_consumed_by_the_transition_that_uses_it()
    {
        var controller = IdleAndJump();
        controller.AddTransition("Idle", "Jump").WhenTrigger("Jump");
        var world = NewWorld();
        var animator = Model(world, controller);
        world.Run(2);

        animator.SetTrigger("Jump");
        world.Tick(Frame);

        Assert.True(animator.IsInState("Jump"));
        Assert.False(animator.IsTriggerSet("Jump"));
        // The newest entry is the trigger falling back to 0, not the call that set it. Its 3
        // agrees with the third tick, the one in which the transition took the trigger.
        Assert.Equal(new AnimatorParameterChange("Jump", AnimatorParameterType.Trigger, 0f, 3), animator.RecentParameterChanges[^1]);
    }

    [Fact]
    public void A_trigger_no_transition_uses_stays_set_until_reset()
    {
        var controller = IdleAndJump();
        controller.AddTransition("Jump", "Idle").WhenTrigger("Land");
        var world = NewWorld();
        var animator = Model(world, controller);

        // The transition that uses Land leaves from Jump, and the animator sits in Idle, so ten
        // ticks pass without anything consuming it.
        animator.SetTrigger("Land");
        world.Run(10);
        Assert.True(animator.IsTriggerSet("Land"));
        Assert.True(animator.IsInState("Idle"));

        animator.ResetTrigger("Land");
        Assert.False(animator.IsTriggerSet("Land"));
    }

    /// <summary>
    /// One float carries the value for every parameter type: 0 or 1 for a bool, a whole number for
    /// an integer. Rows whose value equals the threshold show that greater and less are strict, as
    /// 0.5 is not greater than 0.5.
    /// </summary>
    [Theory]
    [InlineData(AnimatorConditionMode.BoolTrue, 0f, 1f, true)]
    [InlineData(AnimatorConditionMode.BoolTrue, 0f, 0f, false)]
    [InlineData(AnimatorConditionMode.BoolFalse, 0f, 0f, true)]
    [InlineData(AnimatorConditionMode.BoolFalse, 0f, 1f, false)]
    [InlineData(AnimatorConditionMode.FloatGreater, 0.5f, 0.51f, true)]
    [InlineData(AnimatorConditionMode.FloatGreater, 0.5f, 0.5f, false)]
    [InlineData(AnimatorConditionMode.FloatLess, -1f, -1.5f, true)]
    [InlineData(AnimatorConditionMode.FloatLess, -1f, -1f, false)]
    [InlineData(AnimatorConditionMode.IntEquals, 3f, 3f, true)]
    [InlineData(AnimatorConditionMode.IntEquals, 3f, 2f, false)]
    [InlineData(AnimatorConditionMode.IntNotEquals, 3f, 2f, true)]
    [InlineData(AnimatorConditionMode.IntGreater, 3f, 3f, false)]
    [InlineData(AnimatorConditionMode.IntLess, 3f, 2f, true)]
    public void A_condition_on_a_parameter_lets_the_transition_fire_only_when_it_holds(AnimatorConditionMode mode, float threshold, float value, bool fires)
    {
        var controller = IdleAndJump();
        controller.AddTransition("Idle", "Jump").When(new AnimatorCondition(mode, "P", threshold));
        var world = NewWorld();
        var animator = Model(world, controller);
        // The setter has to match the type that the condition reads. P is never declared on the
        // controller, so setting it is enough to bring it into being.
        switch (mode)
        {
            case AnimatorConditionMode.BoolTrue or AnimatorConditionMode.BoolFalse: animator.SetBool("P", value != 0f); break;
            case AnimatorConditionMode.FloatGreater or AnimatorConditionMode.FloatLess: animator.SetFloat("P", value); break;
            default: animator.SetInteger("P", (int)value); break;
        }

        // Nothing leads out of Jump in this controller, so a transition that fired in an early
        // frame still shows after the third.
        world.Run(3);

        Assert.Equal(fires ? "Jump" : "Idle", animator.CurrentStateName);
    }

    [Fact]
    public void A_transition_needs_all_its_conditions()
    {
        var controller = IdleAndJump();
        controller.AddTransition("Idle", "Jump").WhenTrigger("Jump").WhenBool("Grounded", true);
        var world = NewWorld();
        var animator = Model(world, controller);

        animator.SetTrigger("Jump");
        world.Run(3);
        Assert.True(animator.IsInState("Idle"));
        Assert.True(animator.IsTriggerSet("Jump")); // not used, so not consumed

        animator.SetBool("Grounded", true);
        // The trigger is not set again: the one left over from the failed attempt completes the
        // pair of conditions now that the bool holds.
        world.Run(1);
        Assert.True(animator.IsInState("Jump"));
    }

    [Fact]
    public void An_exit_time_holds_a_clip_until_that_fraction_has_played()
    {
        var controller = IdleAndJump();
        controller.AddTransition("Jump", "Idle").WithExitTime(0.9f);
        var world = NewWorld();
        var animator = Model(world, controller);
        animator.Play("Jump");

        // The exit point is 0.9 × 0.5 s = 0.45 s. This tick stops at 0.88 of the clip and the
        // next, at 0.46 s, reaches 0.92.
        world.Tick(0.44f);
        Assert.True(animator.IsInState("Jump"));
        world.Tick(0.02f);
        Assert.True(animator.IsInState("Idle"));
    }

    [Fact]
    public void In_a_loop_an_exit_time_is_offered_once_a_pass_so_a_late_condition_waits_for_the_next()
    {
        var controller = IdleAndJump();
        controller.AddTransition("Idle", "Jump").WhenBool("Go", true).WithExitTime(0.5f);
        var world = NewWorld();
        var animator = Model(world, controller);

        world.Tick(0.6f);
        // The playhead stands at 0.6 and passed 0.5 while Go was still false, so that chance is
        // gone. The next one comes at 1.5 passes.
        animator.SetBool("Go", true);
        world.Tick(0.8f); // 1.4 passes: the point at 0.5 of this pass is still ahead
        Assert.True(animator.IsInState("Idle"));
        world.Tick(0.2f); // 1.6: passed it
        Assert.True(animator.IsInState("Jump"));
    }

    [Fact]
    public void A_transition_without_conditions_or_exit_time_leaves_at_the_clips_end()
    {
        var controller = IdleAndJump();
        // A transition with nothing to wait for does not fire at once; it behaves as if its exit
        // time were the end of the clip, here 0.5 s.
        controller.AddTransition("Jump", "Idle");
        var world = NewWorld();
        var animator = Model(world, controller);
        animator.Play("Jump");

        world.Tick(0.49f);
        Assert.True(animator.IsInState("Jump"));
        world.Tick(0.02f);
        Assert.True(animator.IsInState("Idle"));
    }

    [Fact]
    public void An_any_state_transition_fires_from_every_state_without_restarting_its_target()
    {
        var controller = IdleAndJump();
        controller.AddState("Dead", new AnimationClip("Dead", 1f));
        // A bool stays true after the transition, unlike a trigger, so the condition keeps holding
        // while the animator is already in Dead. That is what puts the rule against restarting to
        // the test.
        controller.AddAnyStateTransition("Dead").WhenBool("Dead", true);
        var world = NewWorld();
        var animator = Model(world, controller);
        animator.Play("Jump");
        world.Tick(Frame);

        animator.SetBool("Dead", true);
        world.Tick(Frame);
        Assert.True(animator.IsInState("Dead"));
        world.Run(30);
        Assert.True(animator.IsInState("Dead"));
        // The tick that entered Dead left its playhead at 0, and the 30 ticks since then each add
        // one frame. The clip lasts 1 s, so seconds and normalized time are equal. A restart would
        // have thrown that time away.
        Assert.Equal(30 * Frame, animator.NormalizedTime, 3);
    }

    [Fact]
    public void Any_state_transitions_are_tried_before_a_states_own()
    {
        var controller = IdleAndJump();
        controller.AddState("Hit", new AnimationClip("Hit", 1f));
        // Idle's own transition is added first and waits for the same trigger, so Hit can win only
        // because any-state transitions take precedence, not because of the order of adding.
        controller.AddTransition("Idle", "Jump").WhenTrigger("Go");
        controller.AddAnyStateTransition("Hit").WhenTrigger("Go");
        var world = NewWorld();
        var animator = Model(world, controller);

        animator.SetTrigger("Go");
        world.Tick(Frame);

        Assert.True(animator.IsInState("Hit"));
    }

    public static TheoryData<float, int, int> EventPasses => new()
    {
        // frame length, frames, expected calls of an event at 0.5 s of a 1 s loop
        { Frame, 180, 3 }, // 0.5, 1.5, 2.5
        { 0.25f, 2, 1 }, // lands exactly on it
        { 2.2f, 1, 2 }, // one long frame jumps over two passes
        { 0.7f, 2, 1 }, // second frame wraps the loop (1.4) and stops short of the next pass
    };

    [Theory]
    [MemberData(nameof(EventPasses))]
    public void An_event_fires_once_each_time_the_playhead_passes_it(float frame, int frames, int calls)
    {
        var fired = 0;
        var clip = new AnimationClip("Run", 1f, loop: true).AddEvent(0.5f, _ => fired++);
        var controller = new AnimatorController();
        controller.AddState("Run", clip);
        var world = NewWorld();
        Model(world, controller);

        // No Play is needed, as Run is the controller's only state and the animator starts in it.
        world.Run(frames, frame);

        Assert.Equal(calls, fired);
    }

    [Fact]
    public void An_event_at_the_start_of_a_loop_fires_on_entry_and_on_each_wrap()
    {
        var times = new List<float>();
        var clip = new AnimationClip("Run", 1f, loop: true).AddEvent(0f, a => times.Add(a.NormalizedTime));
        var controller = new AnimatorController();
        controller.AddState("Run", clip);
        var world = NewWorld();
        Model(world, controller);

        // The ticks end at 0.5, 1, 1.5, 2 and 2.5 passes. The entry event is delivered during the
        // first tick and so already reads 0.5; landing exactly on 1 and 2 counts as a wrap, and
        // the ticks after them do not fire it again.
        world.Run(5, 0.5f);

        Assert.Equal([0.5f, 1f, 2f], times);
    }

    [Fact]
    public void An_event_of_a_clip_that_does_not_loop_fires_once()
    {
        var fired = 0;
        var controller = IdleAndJump();
        // Index 1 is Jump, by the order in which IdleAndJump adds its states.
        controller.States[1].Clip!.AddEvent(0.25f, _ => fired++);
        var world = NewWorld();
        var animator = Model(world, controller);
        animator.Play("Jump");

        // Two seconds are four lengths of Jump, and no transition leaves it, so a clip that
        // wrapped would have fired the event four times.
        world.RunFor(2f);

        Assert.Equal(1, fired);
    }

    [Fact]
    public void An_operation_event_calls_the_behaviour_method_of_that_name_with_its_argument()
    {
        var clip = new AnimationClip("Run", 1f, loop: true).AddEvent(0.2f, "FootStep", "left").AddEvent(0.7f, "Land");
        var controller = new AnimatorController();
        controller.AddState("Run", clip);
        var world = NewWorld();
        var feet = new Feet();
        Model(world, controller, feet);

        // The first tick covers 0 to 0.5 and passes the event at 0.2; the second covers 0.5 to 1
        // and passes the one at 0.7. Stopping there keeps the loop from reaching 0.2 again.
        world.Run(2, 0.5f);

        Assert.Equal(["left", "land"], feet.Steps);
    }

    [Fact]
    public void A_missing_operation_or_part_is_logged_once_and_the_rest_still_plays()
    {
        var clip = new AnimationClip("Run", 1f, loop: true).AddEvent(0.2f, "Nope");
        // Model creates no Tail, so this track has nothing to move, while the LeftLeg track next
        // to it does.
        clip.Track("Body/Tail").Position(0f, 1, 1, 1);
        clip.Track("Body/LeftLeg").Position(0f, 0, 0, 0).Position(1f, 0, 0, 1);
        var controller = new AnimatorController();
        controller.AddState("Run", clip);
        var world = NewWorld();
        var animator = Model(world, controller);

        // 2.5 s take the playhead past 0.2 three times, yet the missing operation may be logged
        // only once. The run ends halfway through the third pass, where the leg's z is 0.5.
        world.Run(10, 0.25f);

        Assert.Equal(1, world.Log.Count("\"Body/Tail\""));
        Assert.Equal(1, world.Log.Count("\"Nope\""));
        Assert.Equal(0, world.ExceptionCount);
        Assert.Equal(0.5f, animator.Object.FindChild("Body/LeftLeg")!.Transform.LocalPosition.Z, 4);
    }

    [Theory]
    [InlineData(0.125f, 0.5f)]
    [InlineData(0.25f, 1f)]
    [InlineData(0.5f, 2f)]
    [InlineData(1f, 2f)] // held at the end
    public void The_current_clip_moves_its_parts_to_the_pose_at_the_playhead(float seconds, float height)
    {
        var world = NewWorld();
        var animator = Model(world, IdleAndJump());
        animator.Play("Jump");

        // Play came before the first tick, so all of this time belongs to Jump: 0.125 s × 4 = 0.5.
        // The 1 s row runs twice the clip's length and stays on its last key.
        world.Tick(seconds);

        Assert.Equal(height, animator.Object.FindChild("Body")!.Transform.LocalPosition.Y, 4);
    }

    [Fact]
    public void A_cross_fade_blends_the_held_pose_into_the_new_state_over_its_duration()
    {
        var controller = IdleAndJump();
        controller.AddTransition("Jump", "Idle").WhenTrigger("Land").WithDuration(0.2f);
        var world = NewWorld();
        var animator = Model(world, controller);
        var body = animator.Object.FindChild("Body")!.Transform;
        animator.Play("Jump");
        world.Tick(0.5f); // body at 2
        animator.SetTrigger("Land");

        world.Tick(0.05f); // transition starts from the held pose
        Assert.True(animator.IsInTransition);
        Assert.Equal(2f, body.LocalPosition.Y, 4);
        // The tick that began the fade counts nothing towards it, so this 0.1 s is half of the 0.2
        // s and the height is 2 × 0.5 + 0 × 0.5 = 1. The next 0.1 s completes it.
        world.Tick(0.1f);
        Assert.Equal(1f, body.LocalPosition.Y, 4); // halfway to Idle's 0
        world.Tick(0.1f);
        Assert.False(animator.IsInTransition);
        Assert.Equal(0f, body.LocalPosition.Y, 4);
    }

    [Fact]
    public void A_time_scale_of_zero_freezes_playhead_pose_and_transitions()
    {
        var controller = IdleAndJump();
        controller.AddTransition("Jump", "Idle").WhenTrigger("Land");
        var world = NewWorld();
        var animator = Model(world, controller);
        var body = animator.Object.FindChild("Body")!.Transform;
        animator.Play("Jump");
        world.Tick(0.25f);

        world.Time.Scale = 0f;
        // The trigger meets the transition's only condition, so at a normal time scale the next
        // tick would leave Jump. Staying put through 60 ticks shows that decisions stop along with
        // the playhead, which keeps its 0.25 s of 0.5 s.
        animator.SetTrigger("Land");
        world.Run(60);

        Assert.True(animator.IsInState("Jump"));
        Assert.Equal(0.5f, animator.NormalizedTime, 5);
        Assert.Equal(1f, body.LocalPosition.Y, 4);
    }

    [Fact]
    public void Parameters_never_set_read_as_their_declared_start_or_as_nothing()
    {
        var controller = IdleAndJump().AddBool("Grounded", true).AddFloat("Speed", 3f).AddInteger("Lane", 2).AddTrigger("Jump");
        var world = NewWorld();
        var animator = Model(world, controller);
        // The declared values come with the controller, and this tick lets the animator take it up
        // before they are read.
        world.Tick(Frame);

        Assert.True(animator.GetBool("Grounded"));
        Assert.Equal(3f, animator.GetFloat("Speed"));
        Assert.Equal(2, animator.GetInteger("Lane"));
        Assert.False(animator.IsTriggerSet("Jump"));
        // Never is neither declared nor set. Reading it gives false or 0 instead of throwing, so a
        // misspelt name goes unnoticed here.
        Assert.False(animator.GetBool("Never"));
        Assert.Equal(0f, animator.GetFloat("Never"));
        Assert.Equal(0, animator.GetInteger("Never"));
    }

    [Fact]
    public void A_clone_shares_the_controller_but_keeps_its_own_parameters_and_parts()
    {
        var controller = IdleAndJump();
        controller.AddTransition("Idle", "Jump").WhenTrigger("Jump");
        var world = NewWorld();
        // The template is built with new instead of world.Create; only its clones are put into the
        // world, and its own body is expected to stay at 0.
        var template = new SceneObject("Minion");
        template.CreateChild("Body");
        var original = template.Add(new Animator { Controller = controller });
        // Set before cloning, so that both clones start with true. Clearing it on one of them
        // later must reach neither the other nor the template.
        original.SetBool("Angry", true);

        var a = world.Clone(template).GetComponent<Animator>()!;
        var b = world.Clone(template).GetComponent<Animator>()!;
        a.SetTrigger("Jump");
        a.SetBool("Angry", false);
        world.Tick(Frame); // a enters Jump
        // The tick before left Jump at time 0, so the height comes from this one alone: 0.25 s × 4
        // = 1.
        world.Tick(0.25f);

        Assert.Same(controller, a.Controller);
        Assert.Same(controller, b.Controller);
        Assert.True(a.IsInState("Jump"));
        Assert.True(b.IsInState("Idle"));
        Assert.False(b.IsTriggerSet("Jump"));
        Assert.True(b.GetBool("Angry")); // copied from the template
        Assert.True(original.GetBool("Angry"));
        Assert.Equal(1f, a.Object.FindChild("Body")!.Transform.LocalPosition.Y, 4);
        Assert.Equal(0f, b.Object.FindChild("Body")!.Transform.LocalPosition.Y, 4);
        Assert.Equal(0f, template.FindChild("Body")!.Transform.LocalPosition.Y, 4);
    }

    [Fact]
    public void A_clone_of_a_running_animator_starts_from_its_values_and_then_neither_sees_the_others_writes()
    {
        var controller = IdleAndJump();
        controller.AddBool("Angry").AddFloat("Speed", 1f);
        controller.AddTransition("Idle", "Jump").WhenFloatGreater("Speed", 3f);
        var world = NewWorld();
        var original = Model(world, controller);
        world.Tick(Frame);
        original.SetBool("Angry", true);
        // These writes differ from the declared starts of false and 1, so the clone's values show
        // whether it copied the running animator or began from the controller. 2 is also below the
        // 3 that the transition asks for, so the original must stay in Idle.
        original.SetFloat("Speed", 2f);

        var copy = world.Clone(original.Object).GetComponent<Animator>()!;
        // Only the copy goes above 3. If the two shared a parameter table, the original would jump
        // as well.
        copy.SetFloat("Speed", 5f);
        original.SetBool("Angry", false);
        world.Tick(Frame);
        world.Tick(Frame);

        Assert.True(copy.GetBool("Angry"));
        Assert.False(original.GetBool("Angry"));
        Assert.Equal(2f, original.GetFloat("Speed"));
        Assert.True(copy.IsInState("Jump"));
        Assert.True(original.IsInState("Idle"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // as physics writes a body's pose back
    public void A_held_pose_moved_by_other_code_is_put_back_on_the_next_frame(bool silently)
    {
        var hold = new AnimationClip("Hold", 1f, loop: true);
        // With one key the sampled pose is the same in every frame. An animator that leaves out
        // writes of an unchanged pose must therefore still notice that the transform itself was
        // moved.
        hold.Track("Body").Position(0f, 0, 1, 0);
        var controller = new AnimatorController("Hold");
        controller.AddState("Hold", hold);
        var world = NewWorld();
        var animator = Model(world, controller);
        world.Run(3);
        var body = animator.Object.FindChild("Body")!.Transform;
        Assert.Equal(new Vector3(0, 1, 0), body.LocalPosition);

        if (silently) body.SetLocalPoseSilently(new Vector3(0, 5, 0), Quaternion.Identity);
        else body.LocalPosition = new Vector3(0, 5, 0);
        world.Tick(Frame);

        Assert.Equal(new Vector3(0, 1, 0), body.LocalPosition);
    }

    [Fact]
    public void A_new_controller_keeps_the_values_set_and_gives_its_own_starting_values_to_the_rest()
    {
        var first = IdleAndJump();
        first.AddFloat("Speed", 2f);
        // Being tested by a transition does not count as having a value set, so Hurry is still
        // open to the starting value that the second controller declares.
        first.AddTransition("Idle", "Jump").WhenBool("Hurry", true); // tested, never declared
        var second = IdleAndJump();
        second.AddFloat("Speed", 1f).AddBool("Hurry", true).AddBool("Calm", true);
        var world = NewWorld();
        var animator = Model(world, first);
        world.Tick(Frame);
        animator.SetFloat("Speed", 5f);
        // Neither controller knows this name, so it shows that a value set by hand outlives a swap
        // without any declaration to hold it.
        animator.SetBool("Angry", true); // neither declared nor tested

        // Speed was set to 5, so the second controller's starting value of 1 must not replace it.
        // Hurry and Calm were never set and take their declared true.
        animator.Controller = second;
        world.Tick(Frame);

        Assert.Equal(5f, animator.GetFloat("Speed"));
        Assert.True(animator.GetBool("Angry"));
        Assert.True(animator.GetBool("Hurry"));
        Assert.True(animator.GetBool("Calm"));

        // The first controller does not mention Calm, so this false has to survive in the animator
        // and not fall back to a declared start.
        animator.SetBool("Calm", false);
        animator.Controller = first;
        world.Tick(Frame);

        Assert.Equal(5f, animator.GetFloat("Speed"));
        Assert.False(animator.GetBool("Calm"));
        Assert.True(animator.GetBool("Angry"));
        Assert.True(animator.IsInState("Jump")); // Hurry came with the second controller
    }

    [Fact]
    public void Playing_an_unknown_state_is_logged_and_changes_nothing()
    {
        var world = NewWorld();
        var animator = Model(world, IdleAndJump());
        world.Tick(Frame);

        // The state is checked without another tick, so a refused Play must leave the current
        // state alone from the moment of the call.
        animator.Play("Fly");

        Assert.True(animator.IsInState("Idle"));
        Assert.Equal(1, world.Log.Count("\"Fly\""));
    }

    [Fact]
    public void A_steady_frame_of_an_animated_model_allocates_nothing()
    {
        var controller = IdleAndJump();
        controller.States[0].Clip!.Track("Body/LeftLeg").RotationEuler(0f, -30, 0, 0).RotationEuler(0.5f, 30, 0, 0).RotationEuler(1f, -30, 0, 0);
        controller.AddTransition("Idle", "Jump").WhenTrigger("Jump").WithDuration(0.1f);
        // The way back to Idle lets each trigger drive a full round of fade, jump and fade, so
        // blending is part of what is measured and not only plain looping.
        controller.AddTransition("Jump", "Idle").WithExitTime(1f).WithDuration(0.1f);
        controller.States[0].Clip!.AddEvent(0.5f, _ => { });
        var world = NewWorld();
        var animator = Model(world, controller);
        animator.SetTrigger("Jump");
        // Speed has no declaration and no transition uses it. Writing it here puts the name in
        // place before the measured loop writes it again.
        animator.SetFloat("Speed", 0f);
        world.Run(120); // a first write of a parameter name may grow its table; later ones don't

        var allocated = Allocations.In(() =>
        {
            for (var i = 0; i < 240; i++)
            {
                // Set at ticks 0, 60, 120 and 180, so the 240 measured ticks hold several
                // transitions. Speed gets a new value in each tick, which makes every write a real
                // change.
                if (i % 60 == 0) animator.SetTrigger("Jump");
                animator.SetFloat("Speed", i);
                world.Tick(Frame);
            }
        });

        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// Receives operation events, which find these methods by the names given as strings in
    /// AddEvent. Renaming one breaks the tests without a compile error. One method takes the
    /// event's argument and the other takes none, so both forms of call are covered.
    /// </summary>
    private sealed class Feet : Behaviour
    {
        public List<string> Steps { get; } = new();

        public void FootStep(string side) => Steps.Add(side);

        public void Land() => Steps.Add("land");
    }

    [Theory]
    [InlineData(100f, true)]   // the camera 100 away, within 150: the pose is written
    [InlineData(200f, false)]  // 200 away: held, but the state machine and curves go on
    public void Past_its_cull_distance_an_animator_holds_the_pose_but_keeps_deciding(float cameraDistance, bool posed)
    {
        var controller = IdleAndJump();
        controller.AddTransition("Idle", "Jump").WhenTrigger("Jump");
        var curveRuns = 0;
        // The callback belongs to Jump's clip, so a count above 0 shows that the state was played
        // while the pose was held.
        controller.FindState("Jump")!.Clip!.AddCurve((_, _) => curveRuns++);
        var world = NewWorld();
        world.Create("Camera", null, new Vector3(-cameraDistance, 0f, 0f)).Add(new Koril.Platform.Rendering.Camera());
        var animator = Model(world, controller);
        animator.CullDistance = 150f;
        var body = animator.Object.FindChild("Body")!;
        world.Run(2);

        animator.SetTrigger("Jump");
        // Longer than the 0.5 s clip, so a body that is posed has settled at 2 and a held one
        // still stands at Idle's 0.
        world.RunFor(0.6f);

        Assert.True(animator.IsInState("Jump"));
        Assert.True(curveRuns > 0, "the curve stopped with the pose");
        Assert.Equal(posed ? 2f : 0f, body.Transform.LocalPosition.Y, 3);
    }

    // The main camera is kept between frames until a camera changes: a far one switched off for a near one
    // must let the pose be written again from the next frame.
    [Fact]
    public void A_culled_animator_poses_again_once_a_near_camera_takes_over()
    {
        var controller = IdleAndJump();
        controller.AddTransition("Idle", "Jump").WhenTrigger("Jump");
        var world = NewWorld();
        var far = world.Create("Far camera", null, new Vector3(-500f, 0f, 0f)).Add(new Koril.Platform.Rendering.Camera());
        // Disabled at first, so the camera 500 away is the one that counts and the model lies
        // beyond its cull distance of 150.
        var near = world.Create("Near camera", null, new Vector3(-10f, 0f, 0f)).Add(new Koril.Platform.Rendering.Camera { Enabled = false });
        var animator = Model(world, controller);
        animator.CullDistance = 150f;
        var body = animator.Object.FindChild("Body")!.Transform;
        world.Run(2);
        animator.SetTrigger("Jump");
        world.RunFor(0.25f);
        // Jump is about halfway through and would have lifted the body to about 1. Exactly 0 shows
        // that nothing was written.
        Assert.Equal(0f, body.LocalPosition.Y);

        far.Enabled = false;
        near.Enabled = true;
        // Jump went on while culled, so this takes it past its end and the first poses written
        // already belong to the later part of the clip.
        world.RunFor(0.5f);

        Assert.Equal(2f, body.LocalPosition.Y, 3);
    }

    [Fact]
    public void Without_a_camera_nothing_is_culled()
    {
        var controller = IdleAndJump();
        controller.AddTransition("Idle", "Jump").WhenTrigger("Jump");
        var world = NewWorld();
        var animator = Model(world, controller);
        animator.CullDistance = 1f;
        // Far beyond the cull distance of 1 from the origin, so measuring from there for want of a
        // camera would hold the pose and fail the test.
        animator.Object.Transform.Position = new Vector3(500f, 0f, 0f);
        world.Run(2);

        animator.SetTrigger("Jump");
        world.RunFor(0.6f);

        Assert.Equal(2f, animator.Object.FindChild("Body")!.Transform.LocalPosition.Y, 3);
    }

    // A looping state's clip time is the playhead's remainder by the clip length, bit for bit what % gives:
    // exact multiples, just either side of them, long runs, lengths that are no round binary number, odd inputs.
    [Fact]
    public void A_looping_playhead_wraps_to_exactly_the_remainder_of_the_clip()
    {
        // 1.2, 0.42 and a third of 0.5 have no exact binary form, so their multiples are rounded
        // and a wrap by repeated subtraction could drift from the true remainder.
        var lengths = new[] { 1f, 1.2f, 0.42f, 0.5f / 3f, 1e-3f, 7.77f };
        // The fixed seed gives the same times in each run, so a failure can be repeated.
        var random = new Random(3);
        foreach (var length in lengths)
        {
            double y = length;
            // The odd inputs follow the rules of %: the result takes the sign of the time, so -1.5
            // with a length of 1 gives -0.5 and not 0.5, -0 stays -0, and NaN and infinity give
            // NaN.
            var times = new List<double> { 0, -0d, y, 2 * y, 3 * y, 1000 * y, 1e6 * y, 1e9, -1.5, double.NaN, double.PositiveInfinity };
            for (var k = 1; k < 2000; k++)
            {
                times.Add(k * y);
                // One step above a multiple the remainder is tiny, and one step below it is just
                // under the length. A quotient rounded to the wrong side would show at these two
                // points.
                times.Add(Math.BitIncrement(k * y));
                times.Add(Math.BitDecrement(k * y));
                times.Add(random.NextDouble() * 3600);
                times.Add(random.NextDouble() * 10 * y);
            }

            // Comparing bits tells -0 from 0, which == treats as equal, and lets a NaN result
            // match, which == never does.
            foreach (var t in times) Assert.Equal(BitConverter.DoubleToInt64Bits(t % y), BitConverter.DoubleToInt64Bits(Animator.Wrap(t, y)));
        }

        // An infinite length never wraps, so the remainder is the time itself, 5.
        Assert.Equal(BitConverter.DoubleToInt64Bits(5d % double.PositiveInfinity), BitConverter.DoubleToInt64Bits(Animator.Wrap(5d, double.PositiveInfinity)));
        // The quotient is about 5e300, far too large for a whole number type or for a double to
        // hold exactly, so a shortcut that multiplies it back cannot give the remainder.
        Assert.Equal(BitConverter.DoubleToInt64Bits(5d % 1e-300), BitConverter.DoubleToInt64Bits(Animator.Wrap(5d, 1e-300)));
    }

    // What every animator of a controller binds is worked out once and kept while nothing changes: a controller,
    // clip or transition that grows after an animator bound must show in the next animator that binds.
    [Theory]
    [InlineData("track")]
    [InlineData("key")]
    [InlineData("transition")]
    [InlineData("condition")]
    [InlineData("operation event")]
    [InlineData("parameter")]
    public void A_controller_that_grows_after_an_animator_bound_is_bound_afresh(string change)
    {
        var controller = IdleAndJump();
        controller.AddTransition("Idle", "Jump").WhenTrigger("Jump");
        var idle = controller.FindState("Idle")!.Clip!;
        var world = NewWorld();
        // This animator is there only to bind the controller before it changes. Without it the
        // later one would be the first to bind and would see the change in any case.
        Model(world, controller);
        world.Run(2);

        var jump = controller.States[0].Transitions[0];
        switch (change)
        {
            case "track": idle.Track("Body/LeftLeg").Position(0f, 0, 1, 0); break;
            // The body now rises from 0 to 4 over Idle's 1 s. About half a second in it is near 2,
            // where the old single key would leave it at 0.
            case "key": idle.Track("Body").Position(1f, 0, 4, 0); break;
            // It waits for a trigger of its own, and the later animator sets only that one, so the
            // older transition cannot be what brings it into Jump.
            case "transition": controller.AddTransition("Idle", "Jump").WhenTrigger("Go"); break;
            // Ready is never set, so the added condition must keep the animator in Idle although
            // its Jump trigger is set. With the old conditions it would jump.
            case "condition": jump.WhenBool("Ready", true); break;
            case "operation event": idle.AddEvent(0.25f, "Land"); break;
            case "parameter": controller.AddFloat("Speed", 3f); break;
        }

        var feet = new Feet();
        var later = Model(world, controller, feet);
        world.Run(1);
        // The other changes are read while in Idle or from a parameter, so they set no trigger and
        // stay there.
        if (change is "transition" or "condition") later.SetTrigger(change == "transition" ? "Go" : "Jump");
        world.RunFor(0.5f);

        var body = later.Object.FindChild("Body")!.Transform;
        switch (change)
        {
            case "track": Assert.Equal(1f, body.Object.FindChild("LeftLeg")!.Transform.LocalPosition.Y); break;
            case "key": Assert.InRange(body.LocalPosition.Y, 1.5f, 2.5f); break;
            case "transition": Assert.True(later.IsInState("Jump")); break;
            case "condition": Assert.True(later.IsInState("Idle")); break;
            case "operation event": Assert.Contains("land", feet.Steps); break;
            case "parameter": Assert.Equal(3f, later.GetFloat("Speed")); break;
        }
    }
}
