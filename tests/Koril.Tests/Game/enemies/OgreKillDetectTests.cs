/*
 * Checks that killDetect raises the animator's Hit flag on a solid collision with the character,
 * and not for other tags or a trigger overlap.
 */
using System.Numerics;
using Koril.Game.Enemies;
using Koril.Platform.Animation;
using Koril.Platform.Physics;
using Koril.Tests.Harness;

namespace Koril.Tests.Game.Enemies;

[Collection(GameCollection.Name)]
public sealed class OgreKillDetectTests
{
    [Theory]
    [InlineData("Player", true)]
    [InlineData("Koril", false)]
    [InlineData("Proj", false)]
    public void The_ogre_shows_the_hit_only_when_the_character_runs_into_its_body(string tag, bool hit)
    {
        using var world = Worlds.New();
        var red = world.Create("Red", localPosition: new Vector3(3f, 0f, 0f));
        // The near face is at x = 3 - 1 = 2, so a runner of radius 0.5 is stopped with its centre
        // at about 1.5.
        red.Add(new BoxCollider { Size = new Vector3(2f, 3f, 2f) });
        var anim = red.Add(new Animator());
        red.Add(new killDetect { anim = anim });
        var runner = world.Create("Runner");
        runner.Tag = tag;
        runner.Add(new Body { UseGravity = false, FreezeRotation = true }).Velocity = new Vector3(8f, 0f, 0f);
        runner.Add(new SphereCollider { Radius = 0.5f });

        world.Run(60, world.Time.FixedDelta);
        // Without this check the rows that expect no hit would also pass if the runner never
        // arrived.
        Assert.InRange(runner.Transform.Position.X, 1.3f, 1.6f); // it reached the body and stopped there

        Assert.Equal(hit, anim.GetBool("Hit"));
    }

    [Fact]
    public void The_character_passing_through_a_trigger_on_the_body_is_no_hit()
    {
        using var rig = OgreRig.New();
        // Zone adds a trigger collider, so the mover overlaps it without a solid collision.
        rig.Zone(new killDetect { anim = rig.Anim });
        rig.Mover("Player");

        rig.Steps(10);

        Assert.False(rig.Anim.GetBool("Hit"));
    }
}
