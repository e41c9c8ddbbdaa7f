using System.Runtime.CompilerServices;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using JitterWorld = Jitter2.World;

namespace Koril.Platform.Physics;

/// <summary>
/// Jitter orders its deterministic solve by the ids it hands out to bodies and shapes, one counter for both. A body
/// or shape made ahead of time (when a collider asks to join) or kept for a collider's return would carry an id from
/// another moment than a new one made at the sync, and a replay would part from a run of an older build. So each one
/// takes a fresh id at the very point of the sync where it would have been made: the order is the same as ever.
/// </summary>
internal static class JitterIds
{
    public static void Renew(RigidBody body) => BodyId(body) = JitterWorld.RequestId();

    public static void Renew(Shape shape) => ShapeId(shape) = JitterWorld.RequestId();

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "RigidBodyId")]
    private static extern ref ulong BodyId(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "ShapeId")]
    private static extern ref ulong ShapeId(Shape shape);
}
