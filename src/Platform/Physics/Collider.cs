using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Koril.Platform.Scenes;

namespace Koril.Platform.Physics;

/// <summary>
/// A collision shape on an object. It belongs to the nearest <see cref="Body"/> on its own object or an ancestor;
/// without one it is static (moving its transform by code still moves it). Sizes scale with the object's lossy scale.
/// Its layer is the object's <see cref="SceneObject.Layer"/>. A trigger collides with nothing and reports
/// enter, stay and exit instead.
/// </summary>
public abstract class Collider : Component
{
    private bool enabled = true;
    private bool isTrigger;
    private Vector3 center;

    /// <summary>A disabled collider is out of the physics world; disabling it inside a trigger sends the exits.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            World?.Physics.ColliderStateChanged(this);
        }
    }

    /// <summary>Triggers let everything through and report overlaps to the behaviours of both objects.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value) return;
            isTrigger = value;
            World?.Physics.ColliderStateChanged(this);
        }
    }

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 Center
    {
        get => center;
        set
        {
            center = value;
            GeometryChanged();
        }
    }

    /// <summary>The object's layer, which the layer collision matrix and query masks test.</summary>
    public int Layer => Object.Layer;

    /// <summary>The body this collider moves with, or null while it is static or not in the physics world.</summary>
    public Body? AttachedBody => AttachedTo;

    /// <summary>World-space box around the shape, from the object's current transform.</summary>
    public Bounds Bounds
    {
        get
        {
            var t = Transform;
            var scale = t.LossyScale;
            var rotation = t.Rotation * AxisRotation;
            var half = LocalHalfExtents(ScaledDimensions(scale));
            return Bounds.FromCenterSize(t.TransformPoint(center), 2f * JitterMath.RotatedExtents(half, rotation));
        }
    }

    // ---- engine state ----------------------------------------------------------------------------------

    /// <summary>Stable id within the physics world: orders events and keys trigger pairs.</summary>
    internal int Id { get; set; }

    internal bool InScene { get; set; }

    internal bool Pending { get; set; }

    internal Body? AttachedTo { get; set; }

    /// <summary>The static Jitter body of a collider without a body.</summary>
    internal RigidBody? StaticBody { get; set; }

    /// <summary>The static body kept in Jitter (without shapes) while the collider is out, for its return.</summary>
    internal RigidBody? SpareBody { get; set; }

    /// <summary>The shape in the Jitter world (possibly wrapping <see cref="Inner"/> with an offset); null when out.</summary>
    internal RigidBodyShape? Shape { get; set; }

    internal RigidBodyShape? Inner { get; set; }

    /// <summary>Whether the shape went into Jitter's tree as a trigger, and on a static body: the tree's pair rule
    /// reads these, not the live flags, so a pair leaves the pair set by the answer it came in with.</summary>
    internal bool TreeTrigger { get; set; }

    /// <summary>A trigger whose shape moved since the trigger tree last heard.</summary>
    internal bool SensorStale { get; set; }

    internal bool TreeStatic { get; set; }

    /// <summary>This collider's entry in the static sweep that holds it, and the sweep that heard it moved since its last refresh.</summary>
    internal int SweepSlot { get; set; }

    internal StaticSweep? MovedIn { get; set; }

    /// <summary>The wrapper last put round <see cref="Inner"/>, kept for the next time the collider leaves its body's centre.</summary>
    internal OwnedTransformedShape? Wrapper { get; set; }

    /// <summary>Memory for the first wrapper of a collider below its body, made into one when first needed.</summary>
    internal OwnedTransformedShape? ReservedWrapper { get; set; }

    /// <summary>Geometry last given to Jitter, to skip updates when a move changed nothing.</summary>
    internal Vector3 AppliedDimensions { get; set; }

    internal JVector LocalTranslation { get; set; }

    internal JQuaternion LocalOrientation { get; set; } = JQuaternion.Identity;

    /// <summary>Shape sizes after the object's scale (meaning per shape: radius, box size, capsule radius and cylinder length).</summary>
    internal abstract Vector3 ScaledDimensions(Vector3 lossyScale);

    /// <summary>Half-extents of the scaled shape in its own frame (after <see cref="AxisRotation"/>).</summary>
    internal abstract Vector3 LocalHalfExtents(Vector3 dimensions);

    internal abstract RigidBodyShape CreateInner(Vector3 dimensions);

    internal abstract void ApplyDimensions(RigidBodyShape inner, Vector3 dimensions);

    /// <summary>Sweeps this shape, shrunk by <paramref name="skin"/>, through the tree.</summary>
    internal abstract bool Sweep(DynamicTree tree, Vector3 dimensions, float skin, ref JQuaternion orientation, ref JVector position, ref JVector delta,
        DynamicTree.SweepCastFilterPre pre, out float lambda);

    /// <summary>Turn from the shape's own frame to the object's (capsules along x or z).</summary>
    internal virtual Quaternion AxisRotation => Quaternion.Identity;

    /// <summary>Tells the physics world the shape's dimensions changed, so its Jitter shape and tree entry follow.</summary>
    protected void GeometryChanged()
    {
        if (Shape != null) World?.Physics.ColliderMoved(this);
    }

    internal override bool ListensToTransform => true;

    internal override void Activated()
    {
        InScene = true;
        World!.Physics.ColliderStateChanged(this);
    }

    internal override void Deactivated()
    {
        InScene = false;
        World?.Physics.ColliderStateChanged(this);
    }

    internal override void Destroyed()
    {
        InScene = false;
        World?.Physics.ColliderStateChanged(this);
        World?.Physics.ReleaseSpare(this);
    }

    internal override void TransformChanged(Transform origin, bool scaled)
    {
        if (Shape == null) return;

        // The body moved (or something above it) and took this collider along: its place on the body is the same.
        if (!scaled && AttachedTo != null && AttachedTo.Transform.IsOrIsBelow(origin)) return;
        World?.Physics.ColliderMoved(this);
    }

    internal override void ResetAfterCopy()
    {
        Id = 0;
        InScene = false;
        Pending = false;
        AttachedTo = null;
        StaticBody = null;
        SpareBody = null;
        SensorStale = false;
        Shape = null;
        Inner = null;
        Wrapper = null;
        ReservedWrapper = null;
        AppliedDimensions = default;
        LocalTranslation = default;
        LocalOrientation = JQuaternion.Identity;
        SweepSlot = 0;
        MovedIn = null;
    }
}
