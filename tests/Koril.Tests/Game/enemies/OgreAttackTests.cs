using Koril.Game.Enemies;
using Koril.Tests.Harness;

namespace Koril.Tests.Game.Enemies;

[Collection(GameCollection.Name)]
public sealed class OgreAttackTests
{
    private const string Atk = "Charge";

    // Quarter-second steps land exactly on both marks (charge 1 s, charge2 2 s).
    private const float Step = 0.25f;

    [Theory]
    // Off from just after 1 s until 2 s, on again after 2 s.
    [InlineData(false, "TTTTFFFFTTTT")]
    // Switched back on by hand before the step that lands on 2.0 s: that step changes nothing either way.
    [InlineData(true, "TTTTFFFTTTTT")]
    public void The_heading_locks_between_the_two_marks_and_exactly_on_the_second_nothing_changes(bool turnedOnBeforeTwoSeconds, string facing)
    {
        using var rig = OgreRig.New(step: Step);
        rig.Zone(Attack(rig));
        rig.Mover("Player");
        rig.Look.Enabled = true;

        rig.Steps(); // the character is seen in the zone after this step's physics
        Assert.True(rig.Fired(Atk));
        Assert.True(rig.Body.Enabled);

        var seen = "";
        for (var k = 1; k <= facing.Length; k++)
        {
            if (turnedOnBeforeTwoSeconds && k == 8) rig.Look.Enabled = true;
            rig.Steps();
            seen += rig.Look.Enabled ? "T" : "F";
        }

        Assert.Equal(facing, seen);
        Assert.Equal(0, rig.World.ExceptionCount);
    }

    [Fact]
    public void A_later_entry_attacks_and_makes_the_body_solid_again_but_the_timer_runs_on_from_the_first()
    {
        using var rig = OgreRig.New(step: Step);
        rig.Zone(Attack(rig));
        var player = rig.Mover("Player");
        rig.Look.Enabled = true;
        rig.Steps();
        Assert.True(rig.Fired(Atk));

        player.Transform.Position = OgreRig.Outside;
        rig.Steps(2); // 0.5 s
        rig.Body.Enabled = false;
        player.Transform.Position = OgreRig.Inside;
        rig.Steps(2); // 1.0 s, back in
        Assert.True(rig.Fired(Atk));
        Assert.True(rig.Body.Enabled);
        Assert.True(rig.Look.Enabled);

        // From the first entry the lock ends after 2 s; a restarted timer would still hold it at 2.5 s.
        rig.Steps(6);
        Assert.True(rig.Look.Enabled);
        Assert.False(rig.Fired(Atk));
    }

    [Theory]
    [InlineData("Proj")]
    [InlineData("Koril")]
    [InlineData("Untagged")]
    public void Only_the_character_sets_the_charge_off(string tag)
    {
        using var rig = OgreRig.New(step: Step);
        rig.Zone(Attack(rig));
        rig.Mover(tag);
        rig.Look.Enabled = true;

        rig.Steps(12);

        Assert.False(rig.Fired(Atk));
        Assert.False(rig.Body.Enabled);
        Assert.True(rig.Look.Enabled);
    }

    private static OgreAttack Attack(OgreRig rig) => new()
    {
        red = rig.Red,
        atk = Atk,
        anim = rig.Anim,
        charge = 1f,
        charge2 = 2f,
        look = rig.Look,
    };
}
