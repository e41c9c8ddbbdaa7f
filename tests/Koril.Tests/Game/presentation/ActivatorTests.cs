/*
 * Moves a ball into a trigger box and checks that the gate shows its hidden target when the ball's
 * tag equals detectTag, and leaves it hidden otherwise.
 */
using System.Numerics;
using Koril.Game.Presentation;
using Koril.Platform.Physics;
using Koril.Tests.Harness;

namespace Koril.Tests.Game.Presentation;

[Collection(GameCollection.Name)]
public sealed class ActivatorTests
{
    [Theory]
    [InlineData("Player", true)]
    [InlineData("Proj", false)]
    public void A_gate_shows_its_targets_only_for_the_tag_it_looks_for(string tag, bool shown)
    {
        using var world = PhysicsScene.NewWorld();
        var hint = world.Create("Hint");
        hint.SetActive(false);
        var gate = world.Create("Gate", localPosition: new Vector3(3f, 0f, 0f));
        gate.Add(new BoxCollider { Size = new Vector3(1f, 4f, 4f), IsTrigger = true });
        gate.Add(new Koril.Game.Presentation.Activator { detectTag = "Player", target = [hint] });
        var runner = PhysicsScene.Ball(world, Vector3.Zero, kinematic: true);
        runner.Tag = tag;
        // The ball starts at x = 0 and the gate's box spans x = 2.5 to 3.5; the steps below must
        // be enough to reach it, or the Player case fails.
        runner.Add(new PositionMover { Speed = new Vector3(6f, 0f, 0f) });

        PhysicsScene.Steps(world, 80);
        Assert.Equal(shown, hint.ActiveSelf);
    }
}
