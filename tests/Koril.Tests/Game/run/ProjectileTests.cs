/*
 * Checks how a thrown projectile flies and when it disappears, by running a small physics world in
 * fixed steps. Each test gets a world from NewWorld, wraps a configured Projectile with Template,
 * clones it at height 5 and steps the world until there is something to measure. Trigger boxes
 * placed along the X axis record the projectile's entries, which gives the tests a moment to time
 * its removal from.
 */
using System.Numerics;
using Koril.Game;
using Koril.Game.Run;
using Koril.Platform;
using Koril.Platform.Physics;
using Koril.Platform.Scenes;
using Koril.Tests.Harness;

namespace Koril.Tests.Game.Run;

[Collection(GameCollection.Name)]
public sealed class ProjectileTests
{
    private const float Step = RunRig.Step;

    // Flags are tested right, left, front, back; the last one set wins.
    [Theory]
    [InlineData(true, false, false, false, 1f, 0f)]
    [InlineData(false, true, false, false, -1f, 0f)]
    [InlineData(false, false, true, false, 0f, 1f)]
    [InlineData(false, false, false, true, 0f, -1f)]
    [InlineData(true, false, true, false, 0f, 1f)]
    [InlineData(true, true, false, false, -1f, 0f)]
    [InlineData(false, false, true, true, 0f, -1f)]
    [InlineData(true, true, true, true, 0f, -1f)]
    [InlineData(false, false, false, false, 0f, 0f)]
    public void Direction_flags_set_the_velocity_along_the_own_axes(bool right, bool left, bool front, bool back, float x, float z)
    {
        using var world = NewWorld();
        var template = Template(new Projectile { shootSpeed = 10f, right = right, left = left, front = front, back = back });
        var shuriken = world.Clone(template, new Vector3(0f, 5f, 0f), Quaternion.Identity);
        world.Run(1, Step);

        Assert.Equal(new Vector3(x, 0f, z) * 10f, shuriken.GetComponent<Body>()!.Velocity);
    }

    [Fact]
    public void A_shuriken_keeps_flying_half_a_second_after_its_first_trigger_then_goes()
    {
        using var world = NewWorld();
        var coin = PhysicsScene.Trigger(world, new Vector3(2f, 5f, 0f), new Vector3(0.2f, 2f, 2f), "Coin");
        // Three units past the coin, so at 10 units a second it is entered about 0.3 s after it,
        // inside the half second. A countdown restarted here would end near 0.8 s instead of 0.5
        // s.
        var second = PhysicsScene.Trigger(world, new Vector3(5f, 5f, 0f), new Vector3(0.2f, 2f, 2f), "Second");
        var shuriken = world.Clone(Template(new Projectile { shootSpeed = 10f, right = true }), new Vector3(0f, 5f, 0f), Quaternion.Identity);

        double? entered = null;
        var lastX = 0f;
        var frames = 0;
        // The cap of 200 frames ends the loop if the shuriken is never removed; the IsDestroyed
        // assertion then fails instead of the test hanging.
        while (!shuriken.IsDestroyed && frames++ < 200)
        {
            // Read before the step, because that step may destroy the shuriken.
            lastX = shuriken.Transform.Position.X;
            world.Run(1, Step);
            if (entered == null && coin.GetComponent<ContactRecorder>()!.Count("Enter:Shuriken") > 0) entered = world.Time.ElapsedPrecise;
        }

        Assert.NotNull(entered);
        Assert.True(shuriken.IsDestroyed);
        Assert.Equal(1, second.GetComponent<ContactRecorder>()!.Count("Enter:Shuriken"));
        // Entry is noticed only once its step has finished, so the measured time may fall up to
        // one step short of 0.5 s.
        Assert.InRange(world.Time.ElapsedPrecise - entered!.Value, 0.5 - Step - 1e-6, 0.5 + 1e-6);

        // Still flying through the coin and the second trigger: gone at 0.5 s, not put off by the second entry.
        Assert.True(lastX > 6f);
    }

    /// <summary>
    /// One second is bracketed from both sides, and a lifetime of 0 means no limit: the shuriken is
    /// still there after 3 s.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.9f, false)]
    [InlineData(1f, 1.1f, true)]
    [InlineData(0f, 3f, false)]
    public void maxLifetime_removes_a_shuriken_that_hits_nothing(float lifetime, float seconds, bool gone)
    {
        using var world = NewWorld();
        var shuriken = world.Clone(Template(new Projectile { shootSpeed = 10f, right = true, maxLifetime = lifetime }), new Vector3(0f, 5f, 0f), Quaternion.Identity);
        world.RunFor(seconds, Step);

        Assert.Equal(gone, shuriken.IsDestroyed);
    }

    [Fact]
    public void A_hit_just_before_the_lifetime_still_gets_its_half_second_of_flight()
    {
        var world = NewWorld();
        // Reached after 1.3 s at 10 units a second.
        var wall = PhysicsScene.Trigger(world, new Vector3(13f, 5f, 0f), new Vector3(0.2f, 2f, 2f), "Late");
        var shuriken = world.Clone(Template(new Projectile { shootSpeed = 10f, right = true, maxLifetime = 1.5f }), new Vector3(0f, 5f, 0f), Quaternion.Identity);

        // 1.65 s is past the 1.5 s lifetime but before the hit's own end at about 1.3 + 0.5 = 1.8
        // s; the further 0.3 s passes that too.
        world.RunFor(1.65f, Step);
        Assert.Equal(1, wall.GetComponent<ContactRecorder>()!.Count("Enter:Shuriken"));
        Assert.False(shuriken.IsDestroyed);

        world.RunFor(0.3f, Step);
        Assert.True(shuriken.IsDestroyed);
    }

    [Fact]
    public void Thrown_shuriken_do_not_pile_up_over_a_long_run()
    {
        using var world = NewWorld();
        var template = Template(new Projectile { shootSpeed = 10f, right = true, maxLifetime = 0.5f });
        var baseline = world.ObjectCount;
        for (var i = 0; i < 100; i++)
        {
            world.Clone(template, new Vector3(0f, 5f, 0f), Quaternion.Identity);
            world.Run(5, Step);
        }

        // Only throws from the last half second or so can remain; the lower bound shows that the
        // newest is still flying.
        Assert.InRange(world.ObjectCount - baseline, 1, 6);
    }

    private static World NewWorld()
    {
        var world = Worlds.New();
        world.Time.FixedDelta = Step;
        return world;
    }

    /// <summary>
    /// Without gravity the velocity stays exactly on the chosen axis, which the direction test
    /// compares for equality. The name is what the recorders' "Enter:Shuriken" counts look for.
    /// </summary>
    private static SceneObject Template(Projectile projectile)
    {
        var template = new SceneObject("Shuriken") { Tag = Tags.Proj };
        template.Add(new Body { UseGravity = false, FreezeRotation = true });
        template.Add(new SphereCollider { Radius = 0.3f, IsTrigger = true });
        template.Add(projectile);
        return template;
    }
}
