using Koril.Game.Enemies;
using Koril.Platform;
using Koril.Tests.Harness;

namespace Koril.Tests.Game.Enemies;

[Collection(GameCollection.Name)]
public sealed class OgreAttack4Tests
{
    private const string Atk = "Rush";
    private const int Entries = 400;

    [Theory]
    // About one entry in four charges: 100 expected, the range allows any fair seed.
    [InlineData("Player", 1UL, 70, 130)]
    [InlineData("Player", 7UL, 70, 130)]
    [InlineData("Player", 42UL, 70, 130)]
    [InlineData("Proj", 1UL, 0, 0)]
    public void The_character_coming_in_sets_a_charge_off_about_one_entry_in_four_also_after_the_first(string tag, ulong seed, int least, int most)
    {
        using var rig = OgreRig.New(seed);
        rig.Zone(Rush(rig, charge: 1000f));
        var mover = rig.Mover(tag, OgreRig.Outside);

        var charges = 0;
        for (var i = 0; i < Entries; i++)
        {
            mover.Transform.Position = OgreRig.Inside;
            rig.Steps();
            if (rig.Fired(Atk)) charges++;
            mover.Transform.Position = OgreRig.Outside;
            rig.Steps();
        }

        Assert.InRange(charges, least, most);
        Assert.Equal(charges, rig.World.Audio.CountPlayed("OgreCharge"));
    }

    [Fact]
    public void A_charge_keeps_the_heading_it_has_and_locks_it_once_the_charge_time_is_past()
    {
        // A seed whose first draw charges, so the first entry does.
        var seed = Seeds.First(s => new GameRandom(s).Range(0, 4) == 1);
        using var rig = OgreRig.New(seed, step: 0.25f);
        rig.Zone(Rush(rig, charge: 1f));
        rig.Mover("Player");
        rig.Look.Enabled = false;

        rig.Steps();
        Assert.True(rig.Fired(Atk));
        Assert.False(rig.Look.Enabled);

        // Someone else turns the ogre toward the character; the charge lets it until its time is past.
        rig.Look.Enabled = true;
        rig.Steps(4);
        Assert.True(rig.Look.Enabled);
        rig.Steps();
        Assert.False(rig.Look.Enabled);
    }

    private static OgreAttack4 Rush(OgreRig rig, float charge) =>
        new() { Smanager = rig.Sounds, red = rig.Red, atk = Atk, anim = rig.Anim, charge = charge };
}
