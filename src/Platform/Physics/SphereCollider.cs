/*
 * Reduces the radius and the object's scale to one scaled radius, carried in X of the dimensions
 * vector that the extents, shape and sweep methods take.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Koril.Platform.Physics;

/// <summary>A sphere; its radius grows with the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    private float radius = 0.5f;

    /// <summary>Radius before the object's scale, positive; a change reaches the physics at once.</summary>
    public float Radius
    {
        get => radius;
        set
        {
            // The throw comes before the assignment, so zero, negative, NaN or infinite values
            // leave the old radius in place.
            radius = value > 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "A sphere's radius is positive.");
            GeometryChanged();
        }
    }

    /// <summary>
    /// Signs drop out: radius 0.5 at scale (1, 1, -3) gives 1.5.
    /// </summary>
    internal override Vector3 ScaledDimensions(Vector3 s) => new(radius * MathF.Max(JitterMath.MaxAbs(s.X, s.Y), MathF.Abs(s.Z)), 0f, 0f);

    internal override Vector3 LocalHalfExtents(Vector3 d) => new(d.X);

    internal override RigidBodyShape CreateInner(Vector3 d) => new OwnedSphereShape(this, d.X);

    internal override void ApplyDimensions(RigidBodyShape inner, Vector3 d) => ((SphereShape)inner).Radius = d.X;

    /// <summary>
    /// The skin takes at most half the radius, so a tiny sphere still sweeps with a positive one:
    /// 0.03 less 0.02 becomes 0.015, not 0.01.
    /// </summary>
    internal override bool Sweep(DynamicTree tree, Vector3 d, float skin, ref JQuaternion orientation, ref JVector position, ref JVector delta,
        DynamicTree.SweepCastFilterPre pre, out float lambda) =>
        tree.SweepCastSphere(MathF.Max(d.X - skin, d.X * 0.5f), in position, in delta, 1f, pre, null, out _, out _, out _, out _, out lambda);
}
