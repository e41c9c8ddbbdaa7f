/*
 * Checks that a DestroyTrigger zone destroys its separate target object when something with the
 * matching tag enters, and leaves both itself and the visitor alone.
 */
using System.Numerics;
using Koril.Game.Track;
using Koril.Platform.Physics;
using Koril.Tests.Harness;

namespace Koril.Tests.Game.Track;

[Collection(GameCollection.Name)]
public sealed class DestroyTriggerTests
{
    [Theory]
    [InlineData("Player", true)]
    [InlineData("Proj", false)]
    [InlineData("Untagged", false)]
    public void The_trigger_removes_its_target_not_itself_and_only_for_its_tag(string enteringTag, bool removed)
    {
        using var world = Worlds.New();
        var target = world.Create("Gate");
        var zone = world.Create("Zone");
        zone.Add(new BoxCollider { Size = new Vector3(2f, 2f, 2f), IsTrigger = true });
        zone.Add(new DestroyTrigger { tagName = "Player", target = target });
        var runner = world.Create("Runner", localPosition: new Vector3(-3f, 0f, 0f));
        runner.Tag = enteringTag;
        // At 10 units a second the runner covers 12 units in the 60 steps of 0.02 s. Starting 3
        // before the centre of a zone reaching 1 to each side, it passes right through, so a
        // missed entry cannot be blamed on the distance.
        runner.Add(new Body { IsKinematic = true, UseGravity = false }).Velocity = new Vector3(10f, 0f, 0f);
        runner.Add(new SphereCollider { Radius = 0.5f });

        world.Run(60, world.Time.FixedDelta);

        Assert.Equal(removed, target.IsDestroyed);
        Assert.False(zone.IsDestroyed);
        Assert.False(runner.IsDestroyed);
    }
}
