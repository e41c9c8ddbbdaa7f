/*
 * Checks transforms: world and local poses through parents, Euler angles in degrees, reparenting,
 * LookAt, and colliders that must follow parts moved by code. Unturned, right is +x, up is +y and
 * forward is +z. Vectors are compared by distance through AssertClose, since float rotations
 * seldom come out exact. Tests of a single pose use the Transform of a bare SceneObject, while
 * those about parents create objects in a world, and the collider test also runs its physics.
 */
using System.Numerics;
using Koril.Platform.Physics;
using Koril.Platform.Scenes;
using Koril.Tests.Harness;

namespace Koril.Tests.Scenes;

public class TransformTests
{
    private const float Eps = 1e-4f;

    [Fact]
    public void World_position_follows_a_rotated_and_scaled_parent()
    {
        var world = Worlds.New();
        var parent = world.Create("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = world.Create("child", parent, new Vector3(0, 0, 1));

        // Turning 90 degrees about y takes local forward (+z) to world right (+x).
        AssertClose(new Vector3(12, 0, 0), child.Transform.Position);

        // Setting the world position works back to the local one: the offset from the parent is
        // (0, 4, 0), the turn about y leaves it alone, and the parent's scale of 2 halves it.
        child.Transform.Position = new Vector3(10, 4, 0);
        AssertClose(new Vector3(0, 2, 0), child.Transform.LocalPosition);
    }

    [Fact]
    public void Moving_a_parent_moves_cached_children()
    {
        var world = Worlds.New();
        var parent = world.Create("parent");
        var child = world.Create("child", parent, new Vector3(1, 0, 0));
        // Reading the position first lets it be cached, so the move below must make that cached
        // value stale.
        _ = child.Transform.Position;

        parent.Transform.Position = new Vector3(0, 5, 0);

        AssertClose(new Vector3(1, 5, 0), child.Transform.Position);
    }

    /// <summary>
    /// The third row shows the sign of x: a negative angle tips forward up towards +y.
    /// </summary>
    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0)]
    [InlineData(0, -90, 0, -1, 0, 0)]
    [InlineData(-90, 0, 0, 0, 1, 0)]
    [InlineData(0, 180, 0, 0, 0, -1)]
    public void Forward_turns_with_euler_angles_in_degrees(float x, float y, float z, float fx, float fy, float fz)
    {
        var t = new SceneObject().Transform;
        t.EulerAngles = new Vector3(x, y, z);
        AssertClose(new Vector3(fx, fy, fz), t.Forward);
    }

    /// <summary>
    /// Angles read back from 0 up to 360, so 350 must not return as -10. The x values stay within
    /// 90 degrees of level, where just one such triple describes a rotation.
    /// </summary>
    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(0, 270, 0)]
    [InlineData(45, 0, 315)]
    [InlineData(350, 5, 0)]
    public void Euler_angles_read_back_as_set(float x, float y, float z)
    {
        var t = new SceneObject().Transform;
        t.EulerAngles = new Vector3(x, y, z);
        AssertClose(new Vector3(x, y, z), t.EulerAngles, 0.01f);
    }

    [Fact]
    public void Right_up_and_forward_form_a_left_handed_basis()
    {
        var t = new SceneObject().Transform;
        t.EulerAngles = new Vector3(20, 35, 10);
        // With no turn this is x cross y, which gives +z, the forward axis. Flipping one axis
        // would reverse the sign.
        AssertClose(t.Forward, Vector3.Cross(t.Right, t.Up));
    }

    [Fact]
    public void Reparenting_keeps_the_world_pose_unless_asked_not_to()
    {
        var world = Worlds.New();
        var a = world.Create("a");
        a.Transform.Position = new Vector3(5, 0, 0);
        var b = world.Create("b");
        b.Transform.Position = new Vector3(7, 1, 0);

        b.SetParent(a);
        AssertClose(new Vector3(7, 1, 0), b.Transform.Position);
        // The parent is at (5, 0, 0), so keeping the world position (7, 1, 0) takes a local one of
        // (2, 1, 0). With keepWorld false, c keeps its local (1, 0, 0) instead and lands at 6.
        AssertClose(new Vector3(2, 1, 0), b.Transform.LocalPosition);

        var c = world.Create("c");
        c.Transform.Position = new Vector3(1, 0, 0);
        c.SetParent(a, keepWorld: false);
        AssertClose(new Vector3(6, 0, 0), c.Transform.Position);
    }

    [Fact]
    public void LookAt_points_forward_at_the_target_and_keeps_up_up()
    {
        var t = new SceneObject().Transform;
        t.Position = new Vector3(1, 2, 3);
        t.LookAt(new Vector3(1, 2, -7));
        AssertClose(new Vector3(0, 0, -1), t.Forward);
        // Forward here is a half turn from the start. Pitching over would reach it too, but upside
        // down, so up is checked as well.
        AssertClose(Vector3.UnitY, t.Up);
    }

    // A body's pose written back by physics leaves its whole subtree dirty, unread: a part moved by code under it
    // must still reach the collider below, however that collider came to be there.
    [Theory]
    [InlineData("built in place")]
    [InlineData("collider added later")]
    [InlineData("part reparented in")]
    [InlineData("branch reparented in")]
    public void A_collider_below_a_part_moved_in_a_dirty_subtree_follows_the_part(string how)
    {
        using var world = Worlds.New();
        var runner = world.Create("Runner", localPosition: new Vector3(0f, 1f, 0f));
        // The velocity keeps the runner moving while frames run, so physics has a new pose to
        // write back to it.
        runner.Add(new Body { IsKinematic = true, UseGravity = false }).Velocity = new Vector3(6f, 0f, 0f);
        var arm = how == "branch reparented in" ? world.Create("Arm") : world.Create("Arm", runner);
        var hand = how == "part reparented in" ? world.Create("Hand") : world.Create("Hand", arm);
        if (how != "collider added later") hand.Add(new SphereCollider { Radius = 0.25f });
        world.Run(2);
        // With keepWorld false the hand keeps its zero local position and so sits at the arm's
        // origin, where the check below looks for it.
        if (how == "part reparented in") hand.SetParent(arm, keepWorld: false);
        if (how == "branch reparented in") arm.SetParent(runner, keepWorld: false);
        if (how == "collider added later") hand.Add(new SphereCollider { Radius = 0.25f });
        world.Run(3);

        // No frame runs after this move, so the overlap query itself must see the collider's new
        // pose.
        arm.Transform.LocalPosition = new Vector3(0f, 4f, 0f);

        var expected = runner.Transform.Position + new Vector3(0f, 4f, 0f);
        Assert.True(world.Physics.OverlapSphere(expected, 0.1f), $"the hand's collider is not at {expected}");
        // The move is 4 units and the radii add up to 0.35, so a hit here would mean the collider
        // was left at its old place.
        Assert.False(world.Physics.OverlapSphere(runner.Transform.Position, 0.1f));
    }

    private static void AssertClose(Vector3 expected, Vector3 actual, float eps = Eps)
    {
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");
    }
}
