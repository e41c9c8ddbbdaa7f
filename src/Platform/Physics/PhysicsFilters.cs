using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Koril.Platform.Physics;

// Jitter's hooks into our rules: the layer matrix and triggers in the broad phase, the floor-seam fix in the narrow phase.
internal sealed class PhysicsFilters(PhysicsWorld physics) : IBroadPhaseFilter, INarrowPhaseFilter
{
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not IColliderShape a || proxyB is not IColliderShape b) return true;
        var ca = a.Owner;
        var cb = b.Owner;

        // Triggers are found by our own pass after the step; they never make contacts.
        if (ca.IsTrigger || cb.IsTrigger) return false;
        return physics.LayersCollide(ca.Object.Layer, cb.Object.Layer);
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

    private static bool IsBox(RigidBodyShape shape) => shape is IColliderShape { Owner: BoxCollider };
}
