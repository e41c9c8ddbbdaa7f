/*
 * Checks that DeActivator hides its target on each frame while its own object is active, and no
 * longer does so once that object is inactive.
 */
using Koril.Game.Presentation;
using Koril.Tests.Harness;

namespace Koril.Tests.Game.Presentation;

[Collection(GameCollection.Name)]
public sealed class DeActivatorTests
{
    [Fact]
    public void While_its_object_is_up_its_targets_stay_hidden_and_after_it_goes_they_may_show_again()
    {
        using var world = Worlds.New();
        var hint = world.Create("Hint");
        var panel = world.Create("Pause Panel");
        panel.Add(new DeActivator { target = [hint] });
        world.Tick(Worlds.Frame);
        Assert.False(hint.ActiveSelf);

        hint.SetActive(true); // something shows it meanwhile
        world.Tick(Worlds.Frame);
        Assert.False(hint.ActiveSelf);

        // The panel goes down before the hint is shown, so no frame is left in which the hint
        // could be hidden again.
        panel.SetActive(false);
        hint.SetActive(true);
        world.Run(2);
        Assert.True(hint.ActiveSelf);
    }
}
