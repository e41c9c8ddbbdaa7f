/*
 * Drives Attack2 and attackTrigger through the same two theories, since they share the tag test
 * and the animator trigger and differ in their effect on the ogre. Kind picks the zone to build,
 * and the expected facing and body state are derived from it, so each zone is also checked for not
 * doing the other's work. The expectations rest on both facing and body being off before the
 * character is first seen inside.
 */
using Koril.Game.Enemies;
using Koril.Platform.Scenes;
using Koril.Tests.Harness;

namespace Koril.Tests.Game.Enemies;

/// <summary>The two plain strike zones: <see cref="Attack2"/> turns the ogre toward the character, <see cref="attackTrigger"/> makes its body solid.</summary>
[Collection(GameCollection.Name)]
public sealed class OgreStrikeZonesTests
{
    private const string Atk = "Strike";

    /// <summary>
    /// Public because the public test methods take it as a parameter.
    /// </summary>
    public enum Kind { Attack2, attackTrigger }

    [Theory]
    [InlineData(Kind.Attack2, "Player", true)]
    [InlineData(Kind.Attack2, "Proj", false)]
    [InlineData(Kind.attackTrigger, "Player", true)]
    [InlineData(Kind.attackTrigger, "Proj", false)]
    public void The_character_coming_in_strikes_and_the_zone_does_its_one_thing_to_the_body(Kind kind, string tag, bool strikes)
    {
        using var rig = OgreRig.New();
        Behaviour zone = kind == Kind.Attack2
            ? new Attack2 { red = rig.Red, atk = Atk, anim = rig.Anim }
            : new attackTrigger { red = rig.Red, atk = Atk, anim = rig.Anim };
        rig.Zone(zone);
        rig.Mover(tag);
        rig.Look.Enabled = false;

        rig.Steps(5);

        Assert.Equal(strikes, rig.Fired(Atk));
        Assert.Equal(strikes && kind == Kind.Attack2, rig.Look.Enabled);
        Assert.Equal(strikes && kind == Kind.attackTrigger, rig.Body.Enabled);
    }

    [Theory]
    [InlineData(Kind.Attack2)]
    [InlineData(Kind.attackTrigger)]
    public void Every_entry_strikes_again(Kind kind)
    {
        using var rig = OgreRig.New();
        Behaviour zone = kind == Kind.Attack2
            ? new Attack2 { red = rig.Red, atk = Atk, anim = rig.Anim }
            : new attackTrigger { red = rig.Red, atk = Atk, anim = rig.Anim };
        rig.Zone(zone);
        var player = rig.Mover("Player", OgreRig.Outside);

        // Each round resets both flags and Fired takes the trigger back, so every true comes from
        // this entry. The step outside at the end makes the next move a new entry.
        for (var i = 0; i < 3; i++)
        {
            rig.Look.Enabled = false;
            rig.Body.Enabled = false;
            player.Transform.Position = OgreRig.Inside;
            rig.Steps(3);
            Assert.True(rig.Fired(Atk));
            Assert.Equal(kind == Kind.Attack2, rig.Look.Enabled);
            Assert.Equal(kind == Kind.attackTrigger, rig.Body.Enabled);
            player.Transform.Position = OgreRig.Outside;
            rig.Steps();
        }
    }
}
