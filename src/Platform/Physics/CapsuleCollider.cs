using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Koril.Platform.Physics;

/// <summary>
/// A capsule of total <see cref="Height"/> (caps included) along the object's x, y or z axis
/// (<see cref="Direction"/> 0, 1 or 2). A height below twice the radius makes it a sphere.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private static readonly Quaternion alongX = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f);
    private static readonly Quaternion alongZ = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);

    private float radius = 0.5f;
    private float height = 2f;
    private int direction = 1;

    /// <summary>Radius before the object's scale, positive; a change reaches the physics at once.</summary>
    public float Radius
    {
        get => radius;
        set
        {
            radius = value > 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "A capsule's radius is positive.");
            GeometryChanged();
        }
    }

    /// <summary>Total length, caps included, before the object's scale; below twice the radius the capsule is a sphere.</summary>
    public float Height
    {
        get => height;
        set
        {
            height = value >= 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "A capsule's height is 0 or more.");
            GeometryChanged();
        }
    }

    /// <summary>The local axis the capsule lies along: 0 = x, 1 = y, 2 = z.</summary>
    public int Direction
    {
        get => direction;
        set
        {
            direction = value is >= 0 and <= 2 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "A capsule lies along axis 0, 1 or 2.");
            GeometryChanged();
        }
    }

    internal override Quaternion AxisRotation => direction switch
    {
        0 => alongX,
        2 => alongZ,
        _ => Quaternion.Identity,
    };

    internal override Vector3 ScaledDimensions(Vector3 s)
    {
        var (along, across) = direction switch
        {
            0 => (MathF.Abs(s.X), JitterMath.MaxAbs(s.Y, s.Z)),
            2 => (MathF.Abs(s.Z), JitterMath.MaxAbs(s.X, s.Y)),
            _ => (MathF.Abs(s.Y), JitterMath.MaxAbs(s.X, s.Z)),
        };
        var r = radius * across;
        return new Vector3(r, MathF.Max(0f, height * along - 2f * r), 0f);
    }

    internal override Vector3 LocalHalfExtents(Vector3 d) => new(d.X, d.X + d.Y * 0.5f, d.X);

    internal override RigidBodyShape CreateInner(Vector3 d) => new OwnedCapsuleShape(this, d.X, d.Y);

    internal override void ApplyDimensions(RigidBodyShape inner, Vector3 d)
    {
        var capsule = (CapsuleShape)inner;
        capsule.Radius = d.X;
        capsule.Length = d.Y;
    }

    internal override bool Sweep(DynamicTree tree, Vector3 d, float skin, ref JQuaternion orientation, ref JVector position, ref JVector delta,
        DynamicTree.SweepCastFilterPre pre, out float lambda) =>
        tree.SweepCastCapsule(MathF.Max(d.X - skin, d.X * 0.5f), d.Y * 0.5f, in orientation, in position, in delta, 1f, pre, null,
            out _, out _, out _, out _, out lambda);
}
