using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Koril.Platform.Physics;

/// <summary>A box of full <see cref="Size"/>, turned with the object and scaled by its scale.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 size = Vector3.One;

    /// <summary>Full size along each local axis before the object's scale, positive on every axis; a change reaches the physics at once.</summary>
    public Vector3 Size
    {
        get => size;
        set
        {
            size = value.X > 0f && value.Y > 0f && value.Z > 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "A box's size is positive on every axis.");
            GeometryChanged();
        }
    }

    internal override Vector3 ScaledDimensions(Vector3 s) => Vector3.Abs(size * s);

    internal override Vector3 LocalHalfExtents(Vector3 d) => d * 0.5f;

    internal override RigidBodyShape CreateInner(Vector3 d) => new OwnedBoxShape(this, d.ToJitter());

    internal override void ApplyDimensions(RigidBodyShape inner, Vector3 d) => ((BoxShape)inner).Size = d.ToJitter();

    internal override bool Sweep(DynamicTree tree, Vector3 d, float skin, ref JQuaternion orientation, ref JVector position, ref JVector delta,
        DynamicTree.SweepCastFilterPre pre, out float lambda)
    {
        var half = Vector3.Max(d * 0.5f - new Vector3(skin), d * 0.25f).ToJitter();
        return tree.SweepCastBox(in half, in orientation, in position, in delta, 1f, pre, null, out _, out _, out _, out _, out lambda);
    }
}
