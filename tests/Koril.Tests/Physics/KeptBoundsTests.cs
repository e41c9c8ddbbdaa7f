/*
 * Checks the TryGetBounds overload that carries a BoundsKey between reads against the one that
 * reads afresh. Each case fills the key, makes one named change, then asks both overloads and
 * compares their answers. The same key must pass through all three keyed reads, since a new one
 * would hold nothing that could go stale.
 */
using System.Numerics;
using Koril.Platform;
using Koril.Platform.Physics;
using Koril.Platform.Scenes;
using static Koril.Tests.Harness.PhysicsScene;

namespace Koril.Tests.Physics;

public class KeptBoundsTests
{
    /// <summary>
    /// The switch below has no default, so a name without a case there would change nothing and
    /// fail the NotEqual check.
    /// </summary>
    public static TheoryData<string> Changes => new() { "moved", "turned", "scaled", "resized", "recentred", "disabled", "ball steps" };

    // A box kept from one read to the next must follow every change a fresh read sees, and keep still ones as they are.
    [Theory]
    [MemberData(nameof(Changes))]
    public void A_kept_box_follows_the_collider_as_a_fresh_read_does(string change)
    {
        using var world = NewWorld();
        Floor(world);
        var box = Trigger(world, new Vector3(5f, 1f, 0f), new Vector3(2f, 2f, 2f), "Gate");
        var ball = Ball(world, new Vector3(0f, 3f, 0f));
        Steps(world, 1);
        var target = change == "ball steps" ? ball : box;
        var collider = target.GetComponent<Collider>()!;
        var key = new PhysicsWorld.BoundsKey();
        Assert.True(world.Physics.TryGetBounds(collider, ref key, out var before));
        Assert.True(world.Physics.TryGetBounds(collider, ref key, out var again));
        Assert.Equal(before, again);

        switch (change)
        {
            case "moved": target.Transform.Position += new Vector3(3f, 0.5f, -1f); break;
            case "turned": target.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.6f); break;
            case "scaled": target.Transform.LocalScale = new Vector3(1f, 2f, 3f); break;
            case "resized": ((BoxCollider)collider).Size = new Vector3(4f, 1f, 2f); break;
            case "recentred": collider.Center = new Vector3(0f, 1f, 2f); break;
            case "disabled": collider.Enabled = false; break;
            case "ball steps": Steps(world, 10); break;
        }

        var fresh = world.Physics.TryGetBounds(collider, out var expected);
        Assert.Equal(fresh, world.Physics.TryGetBounds(collider, ref key, out var kept));
        // Without a fresh box there is nothing to compare, so agreement on the return value is the
        // whole test.
        if (!fresh) return;
        // Shows that the change did alter the box; otherwise a stale one would pass the last
        // check.
        Assert.NotEqual(before, expected);
        Assert.Equal(expected, kept);
    }
}
