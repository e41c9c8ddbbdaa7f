/*
 * Tests a component that shows and hides groups of objects, either at once or after a delay in
 * game time. Rig builds one target and puts it in the group for the delayed show, gj4, or for the
 * delayed hide, gj3. A pending call waits while time is stopped and is dropped when the
 * component's own object is hidden.
 */
using Koril.Game.Presentation;
using Koril.Platform;
using Koril.Platform.Scenes;
using Koril.Tests.Harness;

namespace Koril.Tests.Game.Presentation;

[Collection(GameCollection.Name)]
public sealed class SetActiveTests
{
    private static (SetActive Shows, SceneObject Target) Rig(World world, bool showDelayed)
    {
        var target = world.Create("Hint");
        // The target starts in the opposite state, hidden before a show and visible before a hide,
        // so the delayed call has something to change.
        target.SetActive(!showDelayed);
        var shows = world.Create("Panel").Add(showDelayed ? new SetActive { gj4 = [target] } : new SetActive { gj3 = [target] });
        world.Tick(Worlds.Frame);
        return (shows, target);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_delayed_show_or_hide_waits_while_the_game_is_paused_and_fires_once_time_runs(bool showDelayed)
    {
        using var world = Worlds.New();
        var (shows, target) = Rig(world, showDelayed);

        world.Time.Scale = 0f;
        if (showDelayed) shows.SetActiveDelay(0.5f);
        else shows.SetDeActiveDelay(0.5f);
        // Three seconds at scale 0 are far more than the 0.5 s delay, yet they must not count
        // towards it.
        world.RunFor(3f);
        Assert.Equal(!showDelayed, target.ActiveSelf);

        world.Time.Scale = 1f;
        // 0.4 s of running time is still too short; 0.15 s more makes 0.55 s and passes the delay.
        world.RunFor(0.4f);
        Assert.Equal(!showDelayed, target.ActiveSelf);
        world.RunFor(0.15f);
        Assert.Equal(showDelayed, target.ActiveSelf);
    }

    [Fact]
    public void Each_operation_touches_only_its_own_group()
    {
        using var world = Worlds.New();
        var a = world.Create("A");
        var b = world.Create("B");
        b.SetActive(false);
        var shows = world.Create("Panel").Add(new SetActive { gj = [a], gj2 = [b] });
        world.Tick(Worlds.Frame);

        // setEnable acts on gj2 and setDisable on gj, so b is switched on first and stays on when
        // a is switched off.
        shows.setEnable();
        Assert.True(a.ActiveSelf);
        Assert.True(b.ActiveSelf);
        shows.setDisable();
        Assert.False(a.ActiveSelf);
        Assert.True(b.ActiveSelf);
    }

    [Fact]
    public void A_delayed_show_is_dropped_when_its_own_object_is_hidden_first()
    {
        using var world = Worlds.New();
        var (shows, target) = Rig(world, showDelayed: true);
        shows.SetActiveDelay(0.3f);
        // Only 0.1 s of the 0.3 s delay has passed when the panel is hidden, so the call is still
        // pending at that moment.
        world.RunFor(0.1f);
        shows.Object.SetActive(false); // the book closed before its hint came
        world.RunFor(1f);
        Assert.False(target.ActiveSelf);
    }
}
