using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using System.Runtime.CompilerServices;
using JitterWorld = Jitter2.World;

namespace Koril.Platform.Physics;

// Jitter's hooks into our rules: the layer matrix and triggers in the broad phase, the floor-seam fix in the narrow phase.
internal sealed class PhysicsFilters(PhysicsWorld physics) : IBroadPhaseFilter, INarrowPhaseFilter
{
    /// <summary>The tree's own pair rule, in place of Jitter's (which keeps shapes of one body apart): pairs with a
    /// trigger, or of two static colliders, never reach a contact, so they are kept out of the pair set and the narrow
    /// phase does not look at them every step.</summary>
    /// <remarks>
    /// It reads what the collider was when its shape went into the tree (<see cref="Collider.TreeTrigger"/>,
    /// <see cref="Collider.TreeStatic"/>), so a pair is removed by the same answer that added it; a trigger flag that
    /// changes takes the shape out and back in. Layers stay with <see cref="Filter(IDynamicTreeProxy, IDynamicTreeProxy)"/>:
    /// an object's layer may change while its shape stays in the tree.
    /// </remarks>
    public bool TreePair(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        var ca = OwnerOf(proxyA);
        var cb = OwnerOf(proxyB);
        if (ca == null || cb == null) return JitterWorld.DefaultDynamicTreeFilter(proxyA, proxyB);
        if (ca.TreeTrigger || cb.TreeTrigger || (ca.TreeStatic && cb.TreeStatic)) return false;
        return Unsafe.As<RigidBodyShape>(proxyA).RigidBody != Unsafe.As<RigidBodyShape>(proxyB).RigidBody;
    }

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        var ca = OwnerOf(proxyA);
        var cb = OwnerOf(proxyB);
        if (ca == null || cb == null) return true;

        // Triggers are found by our own pass after the step; they never make contacts.
        if (ca.IsTrigger || cb.IsTrigger) return false;

        // The pair set keeps shapes whose padded tree boxes meet: two whose own boxes lie apart cannot touch, so the
        // narrow phase need not try (its test between a runner and the tiles around it was most of its work).
        return physics.LayersCollide(ca.Object.Layer, cb.Object.Layer) && !JitterMath.Apart(proxyA.WorldBoundingBox, proxyB.WorldBoundingBox);
    }

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        var typeA = shapeA.RigidBody.MotionType;
        var typeB = shapeB.RigidBody.MotionType;
        if (typeA == MotionType.Static && typeB == MotionType.Dynamic && IsBox(shapeA))
        {
            physics.FlattenSeam(shapeA, shapeB, true, ref pointA, ref pointB, ref normal, ref penetration);
        }
        else if (typeB == MotionType.Static && typeA == MotionType.Dynamic && IsBox(shapeB))
        {
            physics.FlattenSeam(shapeB, shapeA, false, ref pointA, ref pointB, ref normal, ref penetration);
        }

        return true;
    }

    /// <summary>The collider of one of our shapes, by its exact class: a test of the type's handle each, where a cast
    /// to <see cref="IColliderShape"/> searches the type's interfaces, and the filters, queries and the trigger pass
    /// ask for every candidate.</summary>
    internal static Collider? OwnerOf(object? proxy) => proxy switch
    {
        OwnedBoxShape s => s.Owner,
        OwnedTransformedShape s => s.Owner,
        OwnedCapsuleShape s => s.Owner,
        OwnedSphereShape s => s.Owner,
        _ => null,
    };

    private static bool IsBox(RigidBodyShape shape) => OwnerOf(shape) is BoxCollider;
}
