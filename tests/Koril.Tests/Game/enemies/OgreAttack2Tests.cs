/*
 * Runs an OgreAttack2 zone on an OgreRig and follows one wind-up from sound and trigger to the
 * locked heading. Each test places a mover by hand, advances fixed quarter-second steps and reads
 * the animator trigger, the facing or the count of played sounds. Fired clears the trigger it
 * reads, so a later true means a new wind-up.
 */
using Koril.Game.Enemies;
using Koril.Tests.Harness;

namespace Koril.Tests.Game.Enemies;

[Collection(GameCollection.Name)]
public sealed class OgreAttack2Tests
{
    private const string Atk = "WindUp";
    private const float Step = 0.25f;

    [Fact]
    public void A_lingering_character_gets_one_wind_up_facing_it_then_a_locked_heading_for_good()
    {
        using var rig = OgreRig.New(step: Step);
        rig.Zone(new OgreAttack2 { Smanager = rig.Sounds, red = rig.Red, atk = Atk, anim = rig.Anim, charge = 1f });
        rig.Mover("Player");
        // Off beforehand, so finding it on after the wind-up shows that the zone switched it on.
        rig.Look.Enabled = false;

        // The zone reacts while the character stays, which the physics reports from its second step inside.
        var steps = 0;
        while (rig.World.Audio.CountPlayed("OgreCharge") == 0 && steps < 5)
        {
            rig.Steps();
            steps++;
        }

        Assert.Equal(1, rig.World.Audio.CountPlayed("OgreCharge"));
        Assert.True(rig.Fired(Atk));
        Assert.True(rig.Look.Enabled);

        rig.Steps(4); // exactly 1 s: still facing
        Assert.True(rig.Look.Enabled);
        rig.Steps();
        Assert.False(rig.Look.Enabled);

        // Locked every step from then on, whoever turns the facing back on.
        rig.Look.Enabled = true;
        rig.Steps();
        Assert.False(rig.Look.Enabled);

        // 200 steps are 50 s of further staying; the trigger was taken back above, so a second
        // wind-up would show in it and in the sound count.
        rig.Steps(200);
        Assert.Equal(1, rig.World.Audio.CountPlayed("OgreCharge"));
        Assert.False(rig.Fired(Atk));
        Assert.False(rig.Look.Enabled);
    }

    [Fact]
    public void Leaving_and_coming_back_does_not_wind_up_again()
    {
        using var rig = OgreRig.New(step: Step);
        // The whole test spans 3 + 5 * 5 = 28 steps, 7 s, so a 10 s charge is still running at
        // every return.
        rig.Zone(new OgreAttack2 { Smanager = rig.Sounds, red = rig.Red, atk = Atk, anim = rig.Anim, charge = 10f });
        var player = rig.Mover("Player");
        rig.Steps(3);
        Assert.True(rig.Fired(Atk));

        for (var i = 0; i < 5; i++)
        {
            player.Transform.Position = OgreRig.Outside;
            rig.Steps(2);
            player.Transform.Position = OgreRig.Inside;
            rig.Steps(3);
        }

        Assert.False(rig.Fired(Atk));
        Assert.Equal(1, rig.World.Audio.CountPlayed("OgreCharge"));
    }

    [Fact]
    public void A_shuriken_in_the_zone_winds_nothing_up()
    {
        using var rig = OgreRig.New(step: Step);
        rig.Zone(new OgreAttack2 { Smanager = rig.Sounds, red = rig.Red, atk = Atk, anim = rig.Anim, charge = 1f });
        rig.Mover("Proj");
        rig.Look.Enabled = false;

        // 5 s, well past the 1 s charge.
        rig.Steps(20);

        Assert.False(rig.Fired(Atk));
        Assert.False(rig.Look.Enabled);
        Assert.Equal(0, rig.World.Audio.CountPlayed("OgreCharge"));
    }
}
