/*
 * Checks how BoolSetter drives an Animator bool frame by frame: with positive set it toggles the
 * value, without it the value is written false, and manualSet decides which Animator is driven.
 * Each test ticks a new world and reads the bool back.
 */
using Koril.Game.Presentation;
using Koril.Platform.Animation;
using Koril.Tests.Harness;

namespace Koril.Tests.Game.Presentation;

[Collection(GameCollection.Name)]
public sealed class BoolSetterTests
{
    [Fact]
    public void Positive_flips_the_bool_on_every_frame()
    {
        using var world = Worlds.New();
        var obj = world.Create("Sparkle");
        var anim = obj.Add(new Animator());
        obj.Add(new BoolSetter { animbool = "Shine", positive = true });

        // The bool starts false, so the first flip gives true and the list alternates from there.
        var seen = new List<bool>();
        for (var i = 0; i < 6; i++)
        {
            world.Tick(Worlds.Frame);
            seen.Add(anim.GetBool("Shine"));
        }

        Assert.Equal([true, false, true, false, true, false], seen);
    }

    [Fact]
    public void Without_positive_it_holds_the_bool_false_whatever_else_sets_it()
    {
        using var world = Worlds.New();
        var obj = world.Create("Figure");
        var anim = obj.Add(new Animator());
        obj.Add(new BoolSetter { animbool = "isRunning", positive = false });
        world.Tick(Worlds.Frame);

        // The bool is set from outside between two frames; a setter that wrote false only once, at
        // its start, would fail here.
        anim.SetBool("isRunning", true);
        world.Tick(Worlds.Frame);
        Assert.False(anim.GetBool("isRunning"));
    }

    [Theory]
    [InlineData(true, "Other")]
    [InlineData(false, "Own")]
    public void Manual_set_keeps_the_configured_animator_otherwise_it_takes_its_own_objects(bool manualSet, string driven)
    {
        using var world = Worlds.New();
        var own = world.Create("Own").Add(new Animator());
        var other = world.Create("Other").Add(new Animator());
        // anim points to the other object's Animator in both cases; with manualSet false the
        // setter replaces it with the one on its own object.
        own.Object.Add(new BoolSetter { anim = other, manualSet = manualSet, animbool = "Shine", positive = true });
        world.Tick(Worlds.Frame);

        Assert.True((driven == "Own" ? own : other).GetBool("Shine"));
        Assert.False((driven == "Own" ? other : own).GetBool("Shine"));
    }
}
