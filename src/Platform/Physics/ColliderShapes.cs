using System.Runtime.CompilerServices;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Koril.Platform.Physics;

// Jitter shapes that know their collider, so filters and queries find it without a look-up table.
internal interface IColliderShape
{
    Collider Owner { get; }
}

internal sealed class OwnedSphereShape(Collider owner, float radius) : SphereShape(radius), IColliderShape
{
    public Collider Owner { get; } = owner;
}

internal sealed class OwnedBoxShape(Collider owner, JVector size) : BoxShape(size), IColliderShape
{
    public Collider Owner { get; } = owner;
}

internal sealed class OwnedCapsuleShape(Collider owner, float radius, float length) : CapsuleShape(radius, length), IColliderShape
{
    public Collider Owner { get; } = owner;
}

// A collider off its body's centre (a Center, a child object, a sideways capsule).
internal sealed class OwnedTransformedShape(Collider owner, RigidBodyShape inner, JVector translation, JMatrix rotation)
    : TransformedShape(inner, translation, rotation), IColliderShape
{
    public Collider Owner { get; } = owner;

    /// <summary>
    /// Memory for a wrapper not made yet, taken as the collider is built (a part the animator will pose off its
    /// body's centre), so the frame that first needs it allocates nothing. It is no shape until <see cref="Make"/>.
    /// </summary>
    public static OwnedTransformedShape Reserve() => (OwnedTransformedShape)RuntimeHelpers.GetUninitializedObject(typeof(OwnedTransformedShape));

    /// <summary>
    /// A new wrapper, made in <paramref name="reserved"/> if there is one: the constructor runs here either way, so
    /// the shape takes its Jitter id at this moment, as a new one would.
    /// </summary>
    public static OwnedTransformedShape Make(OwnedTransformedShape? reserved, Collider owner, RigidBodyShape inner, JVector translation, JMatrix rotation)
    {
        if (reserved == null) return new OwnedTransformedShape(owner, inner, translation, rotation);
        Construct(reserved, owner, inner, translation, rotation);
        return reserved;
    }

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = ".ctor")]
    private static extern void Construct(OwnedTransformedShape shape, Collider owner, RigidBodyShape inner, JVector translation, JMatrix rotation);
}
