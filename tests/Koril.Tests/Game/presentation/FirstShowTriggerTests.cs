/*
 * Runs the same two checks over three behaviours, picked by class name from Kinds and built by
 * Make. One check hides and shows a panel twice and reads the trigger each time; the other leaves
 * the Animator out and reads the log.
 */
using Koril.Game;
using Koril.Game.Presentation;
using Koril.Platform.Animation;
using Koril.Platform.Scenes;
using Koril.Tests.Harness;

namespace Koril.Tests.Game.Presentation;

/// <summary>`SetTrigger`, `TriggerSetter` and `StartAnimate` share one shape: a trigger fired as their object first comes up.</summary>
[Collection(GameCollection.Name)]
public sealed class FirstShowTriggerTests
{
    public static TheoryData<string> Kinds() => new() { nameof(SetTrigger), nameof(TriggerSetter), nameof(StartAnimate) };

    /// <summary>
    /// Returns the behaviour with the trigger it should fire. The last arm takes any other name, so
    /// a kind added to Kinds needs its own arm here, or it would be tested as StartAnimate.
    /// </summary>
    private static (Behaviour Setter, string Trigger) Make(string kind, Animator anim) => kind switch
    {
        nameof(SetTrigger) => (new SetTrigger { anim = anim, theAnimation = "Pop" }, "Pop"),
        nameof(TriggerSetter) => (new TriggerSetter { anim = anim, triggerName = "Draw" }, "Draw"),
        _ => (new StartAnimate { anim = anim }, UiParameters.Open),
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_panel_built_hidden_fires_its_trigger_the_first_time_it_shows_and_not_again(string kind)
    {
        using var world = Worlds.New();
        var panel = world.Create("Panel");
        var anim = panel.Add(new Animator());
        var (setter, trigger) = Make(kind, anim);
        panel.Add(setter);
        // The panel is hidden before any frame has run, so the setter has had no chance to fire.
        panel.SetActive(false);
        world.Run(3);
        Assert.False(anim.IsTriggerSet(trigger));

        panel.SetActive(true);
        world.Tick(Worlds.Frame);
        Assert.True(anim.IsTriggerSet(trigger));

        // The trigger is cleared by hand, or the last check would still see the first firing.
        anim.ResetTrigger(trigger);
        panel.SetActive(false);
        world.Tick(Worlds.Frame);
        panel.SetActive(true);
        world.Run(2);
        Assert.False(anim.IsTriggerSet(trigger));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Without_an_animator_it_says_so_once_and_the_scene_goes_on(string kind)
    {
        using var world = Worlds.New();
        var (setter, _) = Make(kind, null!);
        world.Create("Panel").Add(setter);
        world.Run(2);
        Assert.Equal(0, world.ExceptionCount);
        // Two frames have run, so a single matching line shows that the warning is not repeated on
        // each frame.
        Assert.Single(world.Log.Lines, l => l.Contains(kind, StringComparison.Ordinal) && l.StartsWith("Warning", StringComparison.Ordinal));
    }
}
