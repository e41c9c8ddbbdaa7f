using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Koril.Platform.Physics;

// Overlap and ray queries: what a behaviour asks of the physics world between steps.
public sealed partial class PhysicsWorld
{
    // ---- queries --------------------------------------------------------------------------------------

    /// <summary>True when any collider on a layer in <paramref name="layerMask"/> overlaps the capsule from
    /// <paramref name="a"/> to <paramref name="b"/> (segment end points) with <paramref name="radius"/>. Triggers are ignored.</summary>
    public bool OverlapCapsule(Vector3 a, Vector3 b, float radius, int layerMask = AllLayers) =>
        OverlapCapsule(a, b, radius, layerMask, null, false) > 0;

    /// <summary>Fills <paramref name="results"/> (cleared first, when given) with the colliders overlapping the capsule; returns how many.</summary>
    public int OverlapCapsule(Vector3 a, Vector3 b, float radius, int layerMask, List<Collider>? results, bool includeTriggers = false)
    {
        results?.Clear();
        var axis = b - a;
        var length = axis.Length();
        var centre = ((a + b) * 0.5f).ToJitter();
        if (length < 1e-6f)
        {
            var sphere = SupportPrimitives.CreateSphere(radius);
            return Overlap(ref sphere, JQuaternion.Identity, centre, Vector3.Min(a, b) - new Vector3(radius), Vector3.Max(a, b) + new Vector3(radius),
                layerMask, includeTriggers, results);
        }

        var capsule = SupportPrimitives.CreateCapsule(radius, length * 0.5f);
        var orientation = JQuaternion.CreateFromToRotation(JVector.UnitY, (axis / length).ToJitter());
        return Overlap(ref capsule, orientation, centre, Vector3.Min(a, b) - new Vector3(radius), Vector3.Max(a, b) + new Vector3(radius),
            layerMask, includeTriggers, results);
    }

    /// <summary>True when any collider on a layer in <paramref name="layerMask"/> overlaps the sphere. Triggers are ignored.</summary>
    public bool OverlapSphere(Vector3 center, float radius, int layerMask = AllLayers) => OverlapSphere(center, radius, layerMask, null, false) > 0;

    /// <summary>Fills <paramref name="results"/> (cleared first, when given) with the colliders overlapping the sphere; returns how many.</summary>
    public int OverlapSphere(Vector3 center, float radius, int layerMask, List<Collider>? results, bool includeTriggers = false)
    {
        results?.Clear();
        var sphere = SupportPrimitives.CreateSphere(radius);
        return Overlap(ref sphere, JQuaternion.Identity, center.ToJitter(), center - new Vector3(radius), center + new Vector3(radius),
            layerMask, includeTriggers, results);
    }

    /// <summary>Casts a ray and reports the nearest collider on a layer in <paramref name="layerMask"/> within
    /// <paramref name="maxDistance"/> (ground checks). Triggers are ignored unless asked for.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit, bool includeTriggers = false)
    {
        hit = default;
        var length = direction.Length();
        if (length < 1e-9f || !(maxDistance > 0f)) return false;
        Sync();
        rayMask = layerMask;
        rayTriggers = includeTriggers;
        var dir = (direction / length).ToJitter();
        var max = float.IsFinite(maxDistance) ? maxDistance : float.MaxValue;
        var from = origin.ToJitter();
        var found = jitter.DynamicTree.RayCast(from, dir, max, rayFilter, null, out var proxy, out var normal, out var lambda);

        // A trigger nearer than the nearest solid shape (or on a ray that meets none) is the hit.
        if (includeTriggers) RefreshSensorTree();
        if (includeTriggers && sensors.DynamicTree.RayCast(from, dir, found ? lambda : max, rayFilter, null, out var sensor, out var sensorNormal,
                out var sensorLambda) && (!found || sensorLambda < lambda))
        {
            found = true;
            proxy = sensor;
            normal = sensorNormal;
            lambda = sensorLambda;
        }

        if (!found || PhysicsFilters.OwnerOf(proxy) is not { } owner) return false;
        var unit = direction / length;
        hit = new RaycastHit(owner, origin + unit * lambda, normal.ToNumerics(), lambda);
        return true;
    }

    /// <summary>Raycast without a hit record.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers) =>
        Raycast(origin, direction, maxDistance, layerMask, out _);

    /// <summary>Fills <paramref name="results"/> (cleared first) with the colliders on a layer in <paramref name="layerMask"/>
    /// whose bounds overlap the box from <paramref name="min"/> to <paramref name="max"/>; no shape test, so it is cheap
    /// where bounds are enough. <paramref name="bounds"/>, when given, gets each one's bounds as the physics world has them.</summary>
    public int OverlapBounds(Vector3 min, Vector3 max, int layerMask, List<Collider> results, bool includeTriggers = false, List<Bounds>? bounds = null)
    {
        results.Clear();
        bounds?.Clear();
        Sync();
        var box = new JBoundingBox(min.ToJitter(), max.ToJitter());
        Candidates(in box, includeTriggers);
        for (var i = 0; i < candidates.Count; i++)
        {
            if (!Counts(candidates[i], in box, layerMask, includeTriggers, out var other, out _, out var otherBox)) continue;
            results.Add(other);
            bounds?.Add(new Bounds(otherBox.Min.ToNumerics(), otherBox.Max.ToNumerics()));
        }

        candidates.Clear();
        return results.Count;
    }

    /// <summary>Colliders put into the world so far (made, enabled or shown): a look that keeps what it found asks
    /// afresh when this moves.</summary>
    public int CollidersAdded
    {
        get
        {
            Sync();
            return collidersAdded;
        }
    }

    private int collidersAdded;

    /// <summary>The bounds of <paramref name="collider"/> as the physics world has them now, as <see cref="OverlapBounds"/>
    /// gives them; false while it is not in the world (disabled, inactive or destroyed).</summary>
    public bool TryGetBounds(Collider collider, out Bounds bounds)
    {
        Sync();
        if (collider.Shape is not { RigidBody: not null } shape)
        {
            bounds = default;
            return false;
        }

        JitterMath.BoxOf(shape, out var box);
        bounds = new Bounds(box.Min.ToNumerics(), box.Max.ToNumerics());
        return true;
    }

    /// <summary>What a collider's box was last worked out from: see <see cref="TryGetBounds(Collider, ref BoundsKey, out Bounds)"/>.</summary>
    public struct BoundsKey
    {
        internal RigidBodyShape? Shape;
        internal RigidBody? Body;
        internal JVector Position, Translation;
        internal JQuaternion Orientation, Turn;
        internal Vector3 Dimensions;
        internal Bounds Bounds;
    }

    /// <summary>As <see cref="TryGetBounds(Collider, out Bounds)"/>, worked out again only when the collider's shape or its
    /// body's pose is not the one <paramref name="key"/> was last given: a caller that reads the same still colliders
    /// every frame keeps their boxes. (Only a body that sweeps ahead needs the key: for the others Jitter keeps the box.)</summary>
    public bool TryGetBounds(Collider collider, ref BoundsKey key, out Bounds bounds)
    {
        Sync();
        if (collider.Shape is not { RigidBody: { } rb } shape)
        {
            key.Shape = null;
            bounds = default;
            return false;
        }

        // Jitter's box is the one worked out afresh (see JitterMath.BoxOf): no key to compare.
        if (!rb.EnableCcd)
        {
            var near = shape.WorldBoundingBox;
            bounds = new Bounds(near.Min.ToNumerics(), near.Max.ToNumerics());
            return true;
        }

        var position = rb.Position;
        var orientation = rb.Orientation;
        var translation = collider.LocalTranslation;
        var turn = collider.LocalOrientation;
        var dims = collider.AppliedDimensions;
        if (key.Shape != shape || key.Body != rb || !Same(key.Position, position) || !Same(key.Orientation, orientation)
            || !Same(key.Translation, translation) || !Same(key.Turn, turn) || key.Dimensions != dims)
        {
            JitterMath.BoxOf(shape, out var box);
            key = new BoundsKey
            {
                Shape = shape, Body = rb, Position = position, Orientation = orientation, Translation = translation, Turn = turn,
                Dimensions = dims, Bounds = new Bounds(box.Min.ToNumerics(), box.Max.ToNumerics()),
            };
        }

        bounds = key.Bounds;
        return true;
    }

    private static bool Same(in JVector a, in JVector b) => a.X == b.X && a.Y == b.Y && a.Z == b.Z;

    // A tree candidate a query counts: a collider on a wanted layer (a trigger only when asked) whose exact box meets
    // `box` (the tree's boxes are padded).
    private static bool Counts(IDynamicTreeProxy candidate, in JBoundingBox box, int layerMask, bool includeTriggers, out Collider other,
        out RigidBodyShape shape, out JBoundingBox otherBox)
    {
        shape = null!;
        otherBox = default;
        if (PhysicsFilters.OwnerOf(candidate) is not { } owner)
        {
            other = null!;
            return false;
        }

        other = owner;
        if ((owner.IsTrigger && !includeTriggers) || (layerMask & (1 << owner.Object.Layer)) == 0) return false;
        shape = Unsafe.As<RigidBodyShape>(candidate);
        JitterMath.BoxOf(shape, out otherBox);
        return !JitterMath.Apart(in box, in otherBox);
    }

    private static bool Same(in JQuaternion a, in JQuaternion b) => a.X == b.X && a.Y == b.Y && a.Z == b.Z && a.W == b.W;

    private int Overlap<T>(ref T support, JQuaternion orientation, JVector position, Vector3 min, Vector3 max, int layerMask, bool includeTriggers,
        List<Collider>? results) where T : ISupportMappable
    {
        Sync();
        var box = new JBoundingBox(min.ToJitter(), max.ToJitter());
        Candidates(in box, includeTriggers);
        var count = 0;
        for (var i = 0; i < candidates.Count; i++)
        {
            if (!Counts(candidates[i], in box, layerMask, includeTriggers, out var other, out var shape, out _)) continue;
            var otherPosition = shape.RigidBody.Position;
            var otherOrientation = shape.RigidBody.Orientation;
            if (!NarrowPhase.Overlap(in support, in shape, in orientation, in otherOrientation, in position, in otherPosition)) continue;
            count++;
            if (results == null) break;
            results.Add(other);
        }

        candidates.Clear();
        return count;
    }

    // The shapes whose tree boxes meet `box`: the solid ones, then the triggers when asked for.
    private void Candidates(in JBoundingBox box, bool includeTriggers)
    {
        candidates.Clear();
        jitter.DynamicTree.Query(candidates, in box);
        if (!includeTriggers) return;
        RefreshSensorTree();
        sensors.DynamicTree.Query(candidates, in box);
    }

    private bool RayCandidate(IDynamicTreeProxy proxy)
    {
        if (PhysicsFilters.OwnerOf(proxy) is not { } c) return false;
        return (rayTriggers || !c.IsTrigger) && (rayMask & (1 << c.Object.Layer)) != 0;
    }
}
