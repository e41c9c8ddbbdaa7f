/*
 * Checks how an Animator behaves when scaled time stands still and when its object is switched off
 * and on. Both tests play the controller built by Entrance in a fresh world for 1 s, long enough
 * for the 0.4 s entrance, and tell from the current state's name whether it played out, stood
 * still or began again.
 */
using Koril.Platform.Animation;
using Koril.Tests.Harness;

namespace Koril.Tests.Animation;

public sealed class AnimatorRealTimeTests
{
    private static AnimatorController Entrance()
    {
        var enter = new AnimationClip("Enter", 0.4f);
        enter.Track("").Scale(0f, 0.5f).Scale(0.4f, 1f);
        var shown = new AnimationClip("Shown", 0.5f, loop: true);
        var c = new AnimatorController("Entrance");
        c.AddState("Enter", enter);
        c.AddState("Shown", shown);
        // With neither a condition nor an exit time, this leaves Enter once its 0.4 s have played.
        c.AddTransition("Enter", "Shown");
        return c;
    }

    [Theory]
    [InlineData(false, "Enter")]
    [InlineData(true, "Shown")]
    public void At_a_time_scale_of_0_only_a_real_time_animator_plays_on(bool unscaled, string after)
    {
        using var world = Worlds.New();
        var anim = world.Create("Card").Add(new Animator { Controller = Entrance(), UnscaledTime = unscaled });
        world.Time.Scale = 0f;
        world.RunFor(1f);
        Assert.Equal(after, anim.CurrentStateName);
    }

    [Theory]
    [InlineData(true, "Enter")]
    [InlineData(false, "Shown")]
    public void Shown_again_a_resetting_animator_starts_its_entrance_over_and_keeps_its_parameters(bool reset, string after)
    {
        using var world = Worlds.New();
        var anim = world.Create("Panel").Add(new Animator { Controller = Entrance(), ResetOnEnable = reset });
        world.RunFor(1f);
        Assert.Equal("Shown", anim.CurrentStateName);
        anim.SetBool("Kept", true);

        anim.Object.SetActive(false);
        world.Tick(Worlds.Frame);
        anim.Object.SetActive(true);
        world.Tick(Worlds.Frame);

        Assert.Equal(after, anim.CurrentStateName);
        Assert.True(anim.GetBool("Kept"));
        // On a straight line from 0.5 to 1 over 0.4 s the scale reaches 0.6 at 0.08 s, so the pose
        // restarted too.
        if (reset) Assert.True(anim.Transform.LocalScale.X < 0.6f);
    }
}
