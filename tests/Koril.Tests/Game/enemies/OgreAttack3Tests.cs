using Koril.Game.Enemies;
using Koril.Tests.Harness;

namespace Koril.Tests.Game.Enemies;

[Collection(GameCollection.Name)]
public sealed class OgreAttack3Tests
{
    private const string Deflect = "Swat";
    private const int Reports = 600;

    [Theory]
    // About one report in three is swatted: 200 expected, the range allows any fair seed.
    [InlineData("Proj", 1UL, 160, 240)]
    [InlineData("Proj", 7UL, 160, 240)]
    [InlineData("Proj", 42UL, 160, 240)]
    [InlineData("Player", 1UL, 0, 0)]
    public void A_shuriken_lingering_in_reach_is_swatted_at_about_one_report_in_three(string tag, ulong seed, int least, int most)
    {
        using var rig = OgreRig.New(seed);
        rig.Zone(new OgreAttack3 { deflect = Deflect, anim = rig.Anim, Smanager = rig.Sounds });
        rig.Mover(tag);

        // The first step inside is an entry; every one after it is a report of the shuriken staying.
        var swats = 0;
        for (var i = 0; i <= Reports; i++)
        {
            rig.Steps();
            if (rig.Fired(Deflect)) swats++;
        }

        Assert.InRange(swats, least, most);
        Assert.Equal(swats, rig.World.Audio.CountPlayed("OgreAttack"));
    }
}
