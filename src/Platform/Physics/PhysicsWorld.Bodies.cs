using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Koril.Platform.Scenes;

namespace Koril.Platform.Physics;

// Bodies and colliders joining, leaving and moving: kept in step with the scene, and the shapes built for them.
public sealed partial class PhysicsWorld
{
    // ---- moving bodies by code ------------------------------------------------------------------------

    /// <summary>Moves a body to a new pose: a dynamic body sweeps its solid shapes first and stops short of the first hit.</summary>
    /// <remarks>
    /// Jitter hears of the new pose at the next step or query (<see cref="PlaceMovedBodies"/>), once however often
    /// code moved the body meanwhile: telling it re-inserts every shape of the body in the tree, and a runner is moved
    /// up to three times a step. Until then the body's own sweeps start from the pose it was given, and a sweep by
    /// any other body places it first, so every query sees what it saw when Jitter was told at once.
    /// </remarks>
    internal void MoveBody(Body body, Vector3 target, Quaternion rotation)
    {
        var rb = body.Rigid;
        if (rb == null) return;
        var from = body.Placed ? body.PlacedPosition : rb.Position;
        var to = target.ToJitter();
        var delta = to - from;
        var clamped = false;
        if (!body.IsKinematic && delta.LengthSquared() > 1e-12f)
        {
            PlaceMovedBodies(except: body);
            var bodyOrientation = body.Placed ? body.PlacedOrientation : rb.Orientation;
            var nearest = float.MaxValue;
            sweepBody = body;
            foreach (var c in body.Colliders)
            {
                if (c.IsTrigger) continue;
                sweepLayer = c.Object.Layer;
                var local = c.LocalTranslation;
                var position = from + JVector.Transform(local, bodyOrientation);
                var orientation = bodyOrientation * c.LocalOrientation;
                if (c.Sweep(jitter.DynamicTree, c.AppliedDimensions, Skin, ref orientation, ref position, ref delta, sweepFilter, out var lambda) && lambda < nearest)
                {
                    nearest = lambda;
                }
            }

            sweepBody = null;
            if (nearest <= 1f)
            {
                var length = delta.Length();
                var allowed = MathF.Max(0f, nearest * length - (Skin - Touch));
                to = from + delta * (allowed / length);
                clamped = true;
            }
        }

        body.PlacedPosition = to;
        body.PlacedOrientation = rotation.ToJitter();
        if (!body.Placed)
        {
            body.Placed = true;
            placedBodies.Add(body);
        }

        if (clamped) body.Transform.SetWorldPoseSilently(to.ToNumerics(), rotation);
        else if (target != body.Transform.Position) body.Transform.SetWorldPoseSilently(target, rotation);
    }

    /// <summary>Tells Jitter the poses code gave bodies since it last heard, but for <paramref name="except"/>'s.</summary>
    internal void PlaceMovedBodies(Body? except = null)
    {
        for (var i = placedBodies.Count - 1; i >= 0; i--)
        {
            var body = placedBodies[i];
            if (body == except) continue;
            placedBodies.RemoveAt(i);
            Place(body);
        }
    }

    /// <summary>Tells Jitter the pose code gave <paramref name="body"/>, if it has not heard it yet.</summary>
    internal void PlaceMovedBody(Body body)
    {
        if (!body.Placed) return;
        placedBodies.Remove(body);
        Place(body);
    }

    private static void Place(Body body)
    {
        body.Placed = false;
        var rb = body.Rigid;
        if (rb == null) return;

        // The orientation goes straight into the body's data and the position through its setter: one move (one
        // re-insertion of the shapes) for both, as after setting the two in turn.
        rb.Data.Orientation = body.PlacedOrientation;
        rb.Position = body.PlacedPosition;
        rb.SetActivationState(true);
    }

    private bool SweepCandidate(IDynamicTreeProxy proxy)
    {
        if (proxy is not IColliderShape owned) return false;
        var c = owned.Owner;
        return !c.IsTrigger && c.AttachedTo != sweepBody && LayersCollide(sweepLayer, c.Object.Layer);
    }

    // ---- membership -----------------------------------------------------------------------------------

    internal void BodyStateChanged(Body body)
    {
        if (body.InScene)
        {
            if (body.Rigid == null && !body.Pending)
            {
                body.Pending = true;
                pendingBodies.Add(body);
            }

            return;
        }

        RemoveBody(body);
    }

    internal void ColliderStateChanged(Collider c)
    {
        var wanted = c.InScene && c.Enabled;
        if (c.Shape != null)
        {
            // Out, or a trigger flag that changed: leave now (with exits), come back at the next sync.
            RemoveCollider(c, inventExits: true);
        }

        if (wanted && !c.Pending)
        {
            c.Pending = true;
            pendingColliders.Add(c);
        }
    }

    /// <summary>Brings the Jitter world up to date with what joined the scene since the last step or query.</summary>
    internal void Sync()
    {
        if (inStep) return;

        // Placed first: a shape joining a moved body goes in where the body now is.
        if (placedBodies.Count > 0) PlaceMovedBodies();
        if (pendingBodies.Count == 0 && pendingColliders.Count == 0) return;
        for (var i = 0; i < pendingBodies.Count; i++)
        {
            var body = pendingBodies[i];
            body.Pending = false;
            if (body.InScene && body.Rigid == null) AddBody(body);
        }

        pendingBodies.Clear();
        for (var i = 0; i < pendingColliders.Count; i++)
        {
            var c = pendingColliders[i];
            c.Pending = false;
            if (c.InScene && c.Enabled && c.Shape == null) AddCollider(c);
        }

        pendingColliders.Clear();
    }

    private void AddBody(Body body)
    {
        var rb = jitter.CreateRigidBody();
        var t = body.Transform;

        // Pose before shapes: otherwise Jitter inserts them at the origin first.
        rb.Position = t.Position.ToJitter();
        rb.Orientation = t.Rotation.ToJitter();
        rb.Tag = body;
        rb.Damping = (0f, 0f);
        rb.DeactivationTime = neverSleep;
        body.Rigid = rb;
        body.Id = nextId++;
        body.ApplyTo(rb);
        body.BeginCollideHandler ??= arbiter => OnBeginCollide(body, arbiter);
        rb.BeginCollide += body.BeginCollideHandler;
        bodies.Add(body);

        // Colliders that were static until now (added before the body, or under a new body) move over to it.
        Adopt(body.Object, body);
        ApplyMass(body);
    }

    private void Adopt(SceneObject obj, Body body)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Body other && other != body) return;
        }

        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Collider c || !c.InScene || !c.Enabled) continue;
            if (c.Shape != null && c.AttachedTo != body) RemoveCollider(c, inventExits: false);
            if (c.Shape == null && !c.Pending)
            {
                c.Pending = true;
                pendingColliders.Add(c);
            }
        }

        for (var i = 0; i < obj.ChildCount; i++) Adopt(obj.GetChild(i), body);
    }

    private void RemoveBody(Body body)
    {
        var rb = body.Rigid;
        if (rb == null) return;
        if (body.Placed)
        {
            body.Placed = false;
            placedBodies.Remove(body);
        }

        colliderScratch.Clear();
        colliderScratch.AddRange(body.Colliders);
        foreach (var c in colliderScratch)
        {
            InventExits(c);
            if (c.IsTrigger) triggers.Remove(c);
            c.Shape = null;
            c.Inner = null;
            c.AttachedTo = null;

            // Still in the scene: it becomes static, or joins a body further up.
            if (c.InScene && c.Enabled && !c.Pending)
            {
                c.Pending = true;
                pendingColliders.Add(c);
            }
        }

        colliderScratch.Clear();
        body.Colliders.Clear();
        if (body.BeginCollideHandler != null) rb.BeginCollide -= body.BeginCollideHandler;
        jitter.Remove(rb);
        bodies.Remove(body);
        body.Rigid = null;
        body.ForgetMotion();
    }

    private void AddCollider(Collider c)
    {
        collidersAdded++;
        var body = FindBody(c);
        if (c.Id == 0) c.Id = nextId++;
        var rb = body?.Rigid;
        if (rb == null)
        {
            body = null;
            rb = jitter.CreateRigidBody();
            var t = c.Transform;
            rb.Position = t.Position.ToJitter();
            rb.Orientation = t.Rotation.ToJitter();
            rb.MotionType = MotionType.Static;
            rb.Tag = c;
            c.StaticBody = rb;
        }

        LocalPose(c, body, out var dims, out var translation, out var orientation);
        c.AttachedTo = body;
        var shape = BuildShape(c, dims, translation, orientation);
        rb.AddShape(shape, MassInertiaUpdateMode.Preserve);
        if (body != null)
        {
            body.Colliders.Add(c);
            ApplyMass(body);
        }

        if (!c.IsTrigger) return;
        triggers.Add(c);
        if (body == null) staticSweep.Invalidate();
    }

    private void RemoveCollider(Collider c, bool inventExits)
    {
        var shape = c.Shape;
        if (shape == null) return;
        if (inventExits) InventExits(c);
        if ((c.IsTrigger || triggers.Contains(c)) && triggers.Remove(c) && c.StaticBody != null) staticSweep.Invalidate();
        var body = c.AttachedTo;
        if (body?.Rigid != null)
        {
            body.Rigid.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            body.Colliders.Remove(c);
            ApplyMass(body);
        }
        else if (c.StaticBody != null)
        {
            jitter.Remove(c.StaticBody);
        }

        c.Shape = null;
        c.Inner = null;
        c.Wrapper = null;
        c.StaticBody = null;
        c.AttachedTo = null;
    }

    private static Body? FindBody(Collider c)
    {
        for (var o = c.Object; o != null; o = o.Parent)
        {
            var body = o.GetComponent<Body>();
            if (body != null) return body.InScene ? body : null;
        }

        return null;
    }

    internal static void ApplyMass(Body body)
    {
        var rb = body.Rigid!;
        if (rb.MotionType != MotionType.Dynamic) return;
        rb.SetMassInertia(body.Mass);
    }

    // ---- shapes ---------------------------------------------------------------------------------------

    /// <summary>Shape sizes and the shape's pose in its Jitter body's frame.</summary>
    private static void LocalPose(Collider c, Body? body, out Vector3 dims, out JVector translation, out JQuaternion orientation)
    {
        var t = c.Transform;
        var scale = t.LossyScale;
        dims = c.ScaledDimensions(scale);
        var centre = c.Center * scale;
        if (body == null || body.Object == c.Object)
        {
            translation = centre.ToJitter();
            orientation = c.AxisRotation.ToJitter();
            return;
        }

        var bodyRotation = body.Transform.Rotation;
        var inverse = Quaternion.Inverse(bodyRotation);
        var relativeRotation = Quaternion.Normalize(inverse * t.Rotation);
        var relativePosition = Vector3.Transform(t.Position - body.Transform.Position, inverse);
        translation = (relativePosition + Vector3.Transform(centre, relativeRotation)).ToJitter();
        orientation = Quaternion.Normalize(relativeRotation * c.AxisRotation).ToJitter();
    }

    private static bool NeedsWrap(JVector translation, JQuaternion orientation) =>
        translation.LengthSquared() > 1e-12f || MathF.Abs(orientation.W) < 0.999999f;

    private static RigidBodyShape BuildShape(Collider c, Vector3 dims, JVector translation, JQuaternion orientation)
    {
        var inner = c.CreateInner(dims);
        c.Inner = inner;
        c.Wrapper = null;
        c.AppliedDimensions = dims;
        c.LocalTranslation = translation;
        c.LocalOrientation = orientation;
        RigidBodyShape shape = NeedsWrap(translation, orientation)
            ? c.Wrapper = new OwnedTransformedShape(c, inner, translation, JMatrix.CreateFromQuaternion(orientation))
            : inner;
        c.Shape = shape;
        return shape;
    }

    // The same inner shape, bare or in the collider's own wrapper: a part posed on and off its body's centre every
    // frame swaps back and forth without making a shape each time.
    private static RigidBodyShape Reshape(Collider c, Vector3 dims, JVector translation, JQuaternion orientation)
    {
        var inner = c.Inner!;
        c.ApplyDimensions(inner, dims);
        c.AppliedDimensions = dims;
        c.LocalTranslation = translation;
        c.LocalOrientation = orientation;
        RigidBodyShape shape = inner;
        if (NeedsWrap(translation, orientation))
        {
            if (c.Wrapper is { } wrapper)
            {
                wrapper.Translation = translation;
                wrapper.Transformation = JMatrix.CreateFromQuaternion(orientation);
            }
            else
            {
                wrapper = c.Wrapper = new OwnedTransformedShape(c, inner, translation, JMatrix.CreateFromQuaternion(orientation));
            }

            shape = wrapper;
        }

        c.Shape = shape;
        return shape;
    }

    /// <summary>A collider's transform or geometry changed by code: follow it.</summary>
    internal void ColliderMoved(Collider c)
    {
        var shape = c.Shape;
        if (shape == null) return;
        if (c.StaticBody != null)
        {
            if (c.IsTrigger) staticSweep.Moved(c);
            var t = c.Transform;
            c.StaticBody.Position = t.Position.ToJitter();
            c.StaticBody.Orientation = t.Rotation.ToJitter();
        }

        LocalPose(c, c.AttachedTo, out var dims, out var translation, out var orientation);
        if (dims == c.AppliedDimensions && translation.Equals(c.LocalTranslation) && orientation.Equals(c.LocalOrientation))
        {
            if (c.StaticBody != null) jitter.DynamicTree.Update(shape);
            return;
        }

        var rb = shape.RigidBody;
        if (NeedsWrap(translation, orientation) != shape is OwnedTransformedShape)
        {
            // The shape gains or loses its offset: swap it, keeping the collider's id and pairs.
            rb.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            rb.AddShape(Reshape(c, dims, translation, orientation), MassInertiaUpdateMode.Preserve);
        }
        else
        {
            c.ApplyDimensions(c.Inner!, dims);
            c.AppliedDimensions = dims;
            c.LocalTranslation = translation;
            c.LocalOrientation = orientation;
            if (shape is OwnedTransformedShape wrapped)
            {
                wrapped.Translation = translation;
                wrapped.Transformation = JMatrix.CreateFromQuaternion(orientation);
            }

            jitter.DynamicTree.Update(shape);
        }

        if (c.AttachedTo != null) ApplyMass(c.AttachedTo);
    }
}
