/*
 * Checks that ControlDisabler shuts the player's five movement and shooting gates while the time
 * scale is 1 and leaves them alone at other scales. Two tests use a RunRig for a real player, set
 * the scale and read the gates after some frames; the last runs the component without a player.
 */
using Koril.Game.Run;
using Koril.Tests.Harness;

namespace Koril.Tests.Game.Run;

[Collection(GameCollection.Name)]
public sealed class ControlDisablerTests
{
    [Theory]
    [InlineData(1f, true)]
    [InlineData(0.5f, false)]
    [InlineData(0f, false)]     // a frozen lesson opens its own gate
    [InlineData(1.5f, false)]
    public void Gates_close_only_at_normal_speed(float scale, bool closed)
    {
        using var rig = new RunRig().Still();
        rig.World.Create("Disabler").Add(new ControlDisabler { pc = rig.Player });
        // The 1.5 case matters as much as the slow ones: the rule is equality with 1, not a
        // minimum.
        rig.World.Time.Scale = scale;

        rig.Frames(3);

        var player = rig.Player;
        var gates = new[] { player.canDash, player.canJump, player.canShoot, player.canSwipeL, player.canSwipeR };
        Assert.All(gates, open => Assert.Equal(!closed, open));
    }

    [Fact]
    public void A_gate_opened_while_frozen_closes_again_when_play_resumes()
    {
        using var rig = new RunRig().Still();
        rig.World.Create("Disabler").Add(new ControlDisabler { pc = rig.Player });
        rig.Frames(2);

        rig.World.Time.Scale = 0f;
        // The two frames before have closed this gate, so its staying open for five frozen frames
        // shows that nothing writes to it at scale 0.
        rig.Player.canJump = true;
        rig.Frames(5);
        Assert.True(rig.Player.canJump);

        rig.World.Time.Scale = 1f;
        rig.Frames(1);
        Assert.False(rig.Player.canJump);
    }

    [Fact]
    public void Without_a_controller_it_logs_once()
    {
        using var world = Worlds.New();
        world.Create("Disabler").Add(new ControlDisabler());

        world.Run(10);

        Assert.Equal(0, world.ExceptionCount);
        Assert.Equal(1, world.Log.Count("ControlDisabler"));
    }
}
