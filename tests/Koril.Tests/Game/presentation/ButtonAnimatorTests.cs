/*
 * Checks the two ways ButtonAnimator fires triggers: AnimateButton sets two at once and destroys
 * two objects, while DelayAnimate sets a third after a wait counted in scaled game time.
 */
using Koril.Game.Presentation;
using Koril.Platform.Animation;
using Koril.Tests.Harness;

namespace Koril.Tests.Game.Presentation;

[Collection(GameCollection.Name)]
public sealed class ButtonAnimatorTests
{
    [Fact]
    public void Animate_button_sets_both_triggers_and_takes_both_objects_away_at_the_end_of_the_frame()
    {
        using var world = Worlds.New();
        var panel = world.Create("Panel").Add(new Animator());
        var button = world.Create("Button").Add(new Animator());
        var badge = world.Create("Badge");
        var tip = world.Create("Tip");
        var animator = button.Object.Add(new ButtonAnimator { anim = panel, animation = "Open", anim2 = button, animation2 = "Press", obj1 = badge, obj2 = tip });
        world.Tick(Worlds.Frame);

        animator.AnimateButton();
        // The triggers are read before any tick, so the call itself must set them; the objects are
        // checked after a tick because their destruction waits for the end of the frame.
        Assert.True(panel.IsTriggerSet("Open"));
        Assert.True(button.IsTriggerSet("Press"));
        world.Tick(Worlds.Frame);
        Assert.True(badge.IsDestroyed);
        Assert.True(tip.IsDestroyed);

        animator.AnimateButton(); // a second press finds nothing left to take away, and still animates
        Assert.True(panel.IsTriggerSet("Open"));
        Assert.Equal(0, world.ExceptionCount);
    }

    [Fact]
    public void Delay_animate_fires_the_third_trigger_after_its_game_time_and_not_while_paused()
    {
        using var world = Worlds.New();
        var arrow = world.Create("Arrow").Add(new Animator());
        var animator = world.Create("Button").Add(new ButtonAnimator { anim3 = arrow, animation3 = "Nudge" });
        world.Tick(Worlds.Frame);

        animator.DelayAnimate(0.4f);
        world.RunFor(0.3f);
        Assert.False(arrow.IsTriggerSet("Nudge"));
        // At scale 0 a full second of frames adds nothing to the wait, so 0.1 of the 0.4 seconds
        // is still to come.
        world.Time.Scale = 0f;
        world.RunFor(1f);
        Assert.False(arrow.IsTriggerSet("Nudge"));
        world.Time.Scale = 1f;
        // Game time is now 0.3 + 0.15 = 0.45 seconds, just past the 0.4 asked for.
        world.RunFor(0.15f);
        Assert.True(arrow.IsTriggerSet("Nudge"));
    }
}
