/*
 * Checks how mana and shuriken orbs regenerate over time and how their displays follow. Both kinds
 * obey the same rules, so a bool selects which fields and images a case reads. Time is driven in
 * frames of 1/16 s, which binary floats hold exactly, so the frame in which an orb appears is not
 * blurred by rounding.
 */
using Koril.Tests.Harness;

namespace Koril.Tests.Game.Run;

[Collection(GameCollection.Name)]
public sealed class PlayerControllerOrbTests
{
    // 1/16 s frames add exactly 1/16 of an orb at a rate of 10: the 16th frame reaches 1, which is not above 1.
    private const float SixteenthFrame = 1f / 16f;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_orb_comes_once_the_gain_is_above_1_and_the_excess_is_dropped(bool mana)
    {
        var rig = new RunRig();
        rig.Player.speed = 0f;
        var orbs = Orbs(rig, mana);

        rig.World.Run(16, SixteenthFrame);
        Assert.Equal(0, orbs());
        rig.World.Run(1, SixteenthFrame);
        Assert.Equal(1, orbs());
        Assert.Equal(0f, mana ? rig.Player.manaGain : rig.Player.shurikenGain);

        rig.World.Run(16, SixteenthFrame);
        // This shows the excess being dropped: had the 1/16 over been kept, the 16th frame would
        // have reached 17/16 and given the orb already.
        Assert.Equal(1, orbs());
        rig.World.Run(1, SixteenthFrame);
        Assert.Equal(2, orbs());

        // The display follows and redraws.
        Assert.Equal(2, mana ? rig.Mana.mana : rig.Shuriken.shuriken);
        var images = mana ? rig.ManaImages : rig.ShurikenImages;
        var full = mana ? rig.FullMana : rig.Reloaded;
        Assert.Equal(new[] { true, true, false }, images.Take(3).Select(i => i.Sprite == full));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Nothing_regenerates_at_the_maximum_or_with_time_stopped(bool mana)
    {
        var rig = new RunRig();
        rig.Player.speed = 0f;
        rig.Player.manaMax = 1;
        rig.Player.shurikenMax = 1;
        rig.Player.manaOrb = 1;
        rig.Player.shurikenOrb = 1;
        // 40 frames are worth 2.5 orbs, yet nothing may be saved up while the count is at its
        // maximum.
        rig.World.Run(40, SixteenthFrame);
        Assert.Equal(0f, mana ? rig.Player.manaGain : rig.Player.shurikenGain);

        rig.Player.manaOrb = 0;
        rig.Player.shurikenOrb = 0;
        rig.World.Time.Scale = 0f;
        rig.World.Run(40, SixteenthFrame);
        Assert.Equal(0, Orbs(rig, mana)());
        Assert.Equal(0f, mana ? rig.Player.manaGain : rig.Player.shurikenGain);
    }

    [Fact]
    public void On_begin_the_displays_get_as_many_slots_as_there_are_orbs()
    {
        var rig = new RunRig(orbImages: 5);
        // Five images exist, but the slots follow the two maxima. These are set before the first
        // frame because the displays are sized on begin.
        rig.Player.manaMax = 2;
        rig.Player.shurikenMax = 4;
        rig.Frames();

        Assert.Equal(2, rig.Mana.manaAmount);
        Assert.Equal(4, rig.Shuriken.shurikenAmount);
    }

    /// <summary>
    /// Returns a reader, not a number, so each call sees the count at that moment.
    /// </summary>
    private static Func<int> Orbs(RunRig rig, bool mana) => mana ? () => rig.Player.manaOrb : () => rig.Player.shurikenOrb;
}
