using System.Numerics;
using System.Runtime.CompilerServices;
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

    private void Place(Body body)
    {
        body.Placed = false;
        var rb = body.Rigid;
        if (rb == null) return;

        // The orientation goes straight into the body's data and the position through its setter: one move (one
        // re-insertion of the shapes) for both, as after setting the two in turn.
        rb.Data.Orientation = body.PlacedOrientation;
        rb.Position = body.PlacedPosition;
        rb.SetActivationState(true);
        if (body.Sensor != null) Mirror(body, in rb.Data.Position, in rb.Data.Orientation);
    }

    // Brings a body's stand-in among the triggers to its pose, if it is not there: its triggers' boxes at once, for the
    // trigger pass, and their places in the trigger tree only before a query looks there (see RefreshSensorTree), as
    // a runner moves twice a step and a query for triggers comes once a frame at most.
    private void Mirror(Body body, in JVector position, in JQuaternion orientation)
    {
        var sensor = body.Sensor!;
        ref var data = ref sensor.Data;
        if (Same(data.Position, position) && Same(data.Orientation, orientation)) return;
        data.Orientation = orientation;
        data.Position = position;
        var shapes = sensor.Shapes;
        for (var i = 0; i < shapes.Count; i++) SensorMoved(shapes[i]);
    }

    // A trigger's shape where its body now has it: its box at once, its place in the trigger tree later.
    private void SensorMoved(RigidBodyShape shape)
    {
        shape.UpdateWorldBoundingBox();
        if (PhysicsFilters.OwnerOf(shape) is not { SensorStale: false } c) return;
        c.SensorStale = true;
        staleSensors.Add(c);
    }

    // The trigger tree catches up with the triggers moved since it last did.
    private void RefreshSensorTree()
    {
        if (staleSensors.Count == 0) return;
        var tree = sensors.DynamicTree;
        var start = JitterCallStart();
        for (var i = 0; i < staleSensors.Count; i++)
        {
            var c = staleSensors[i];
            c.SensorStale = false;

            // Gone since, or gone and back: taken out or put in where it was then.
            if (c.Shape is not { RigidBody: { } rb } shape || rb.World != sensors) continue;
            if (!tree.Nodes[((IDynamicTreeProxy)shape).NodePtr].ExpandedBox.Contains(shape.WorldBoundingBox)) tree.Update(shape);
        }

        JitterCallEnd(start);
        staleSensors.Clear();
    }

    private RigidBody SensorOf(Body body)
    {
        if (body.Sensor is { } sensor) return sensor;
        var rb = body.Rigid!;
        sensor = sensors.CreateRigidBody();
        sensor.Data.Orientation = rb.Data.Orientation;
        sensor.Position = rb.Position;

        // Not static, for the pair rule that keeps two static colliders apart; nothing moves it but the mirroring.
        sensor.MotionType = MotionType.Kinematic;
        sensor.Tag = body;
        body.Sensor = sensor;
        return sensor;
    }

    private bool SweepCandidate(IDynamicTreeProxy proxy)
    {
        if (PhysicsFilters.OwnerOf(proxy) is not { } c) return false;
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

                // A new body (a clone's, mostly) gets its Jitter body in the frame that made it, as its shapes do;
                // it stays empty and out of every step until the sync, which adds the bodies first in this same order.
                if (body.Id == 0 && body.Prepared == null) Prepare(body);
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
            if (c.Inner == null) Prebuild(c);
        }
    }

    // A new collider's shape is made when it asks to join (in the frame that cloned or enabled it), not at the next
    // sync: shapes are still made in the order colliders ask, and the frame that joins them makes nothing. The sync
    // takes the shape if the collider's size and place on its body are still the same.
    private static void Prebuild(Collider c)
    {
        LocalPose(c, FindBody(c), out var dims, out var translation, out var orientation);
        var inner = c.CreateInner(dims);
        c.Inner = inner;
        c.Wrapper = NeedsWrap(translation, orientation) ? MakeWrapper(c, inner, translation, orientation) : null;
        ReserveWrapper(c);
        c.AppliedDimensions = dims;
        c.LocalTranslation = translation;
        c.LocalOrientation = orientation;
    }

    /// <summary>Brings the Jitter world up to date with what joined the scene since the last step or query.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void Sync()
    {
        // Every query asks: most find nothing to do.
        if (inStep || (placedBodies.Count == 0 && pendingBodies.Count == 0 && pendingColliders.Count == 0)) return;
        SyncNow();
    }

    private void SyncNow()
    {
        // Placed first: a shape joining a moved body goes in where the body now is.
        if (placedBodies.Count > 0) PlaceMovedBodies();
        if (pendingBodies.Count == 0 && pendingColliders.Count == 0) return;
        for (var i = 0; i < pendingBodies.Count; i++)
        {
            var body = pendingBodies[i];
            body.Pending = false;
            if (body.InScene && body.Rigid == null)
            {
                AddBody(body);
            }
            else if (body.Prepared != null)
            {
                jitter.Remove(body.Prepared);
                body.Prepared = null;
            }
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

    private void Prepare(Body body)
    {
        body.Prepared = jitter.CreateRigidBody();
        MakeHandler(body);
    }

    // Apart from its callers, whose every call would otherwise make the closure, needed or not.
    private void MakeHandler(Body body) => body.BeginCollideHandler ??= arbiter => OnBeginCollide(body, arbiter);

    private void AddBody(Body body)
    {
        var rb = body.Prepared;
        body.Prepared = null;
        if (rb != null) JitterIds.Renew(rb);
        else rb = jitter.CreateRigidBody();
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
        MakeHandler(body);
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
        for (var i = 0; i < body.Colliders.Count; i++) colliderScratch.Add(body.Colliders[i]);
        foreach (var c in colliderScratch)
        {
            InventExits(c);
            if (c.IsTrigger) triggers.Remove(c);
            movingTriggers.Remove(c);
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
        var start = JitterCallStart();
        jitter.Remove(rb);
        if (body.Sensor != null) sensors.Remove(body.Sensor);
        JitterCallEnd(start);

        bodies.Remove(body);
        body.Rigid = null;
        body.Sensor = null;
        body.ForgetMotion();
    }

    private void AddCollider(Collider c)
    {
        collidersAdded++;
        var body = FindBody(c);
        if (c.Id == 0) c.Id = nextId++;
        if (body?.Rigid == null) body = null;
        var rb = body == null ? null : c.IsTrigger ? SensorOf(body) : body.Rigid;
        if (rb == null)
        {
            var t = c.Transform;
            var home = c.IsTrigger ? sensors : jitter;
            var spares = c.IsTrigger ? spareSensors : spareStatics;
            rb = c.SpareBody;
            c.SpareBody = null;
            if (rb != null && rb.World != home)
            {
                // Kept from when the collider was of the other kind.
                rb.Tag = null;
                SparesOf(rb).Push(rb);
                rb = null;
            }

            if (rb == null && spares.Count > 0)
            {
                rb = spares.Pop();
                rb.Tag = c;
            }

            if (rb == null)
            {
                rb = home.CreateRigidBody();
                rb.Position = t.Position.ToJitter();
                rb.Orientation = t.Rotation.ToJitter();
                rb.MotionType = MotionType.Static;
                rb.Tag = c;
            }
            else
            {
                JitterIds.Renew(rb);
                rb.Position = t.Position.ToJitter();
                rb.Orientation = t.Rotation.ToJitter();
            }

            c.StaticBody = rb;
        }

        LocalPose(c, body, out var dims, out var translation, out var orientation);
        c.AttachedTo = body;
        var shape = SpareShape(c, dims, translation, orientation) ?? (IsFree(c) ? Reshape(c, dims, translation, orientation) : null);
        if (shape != null)
        {
            // Taken up again: fresh ids, inner first, as a new shape and its wrapper would get them.
            JitterIds.Renew(c.Inner!);
            if (shape != c.Inner) JitterIds.Renew(shape);
        }
        else
        {
            shape = BuildShape(c, dims, translation, orientation);
        }

        // What the tree's pair rule reads, fixed until the shape leaves the tree.
        c.TreeTrigger = c.IsTrigger;
        c.TreeStatic = body == null;
        var start = JitterCallStart();
        rb.AddShape(shape, MassInertiaUpdateMode.Preserve);
        JitterCallEnd(start);
        if (body != null)
        {
            body.Colliders.Add(c);
            ApplyMass(body);
        }

        if (!c.IsTrigger)
        {
            if (body != null) return;
            staticSolids.Add(c);
            solidSweep.Invalidate();
            return;
        }

        triggers.Add(c);
        if (body == null) staticSweep.Invalidate();
        else movingTriggers.Add(c);
    }

    private void RemoveCollider(Collider c, bool inventExits)
    {
        var shape = c.Shape;
        if (shape == null) return;
        if (inventExits) InventExits(c);
        var wasTrigger = (c.IsTrigger || triggers.Contains(c)) && triggers.Remove(c);
        if (wasTrigger && c.StaticBody == null) movingTriggers.Remove(c);
        if (c.StaticBody != null)
        {
            if (wasTrigger) staticSweep.Invalidate();
            else if (staticSolids.Remove(c)) solidSweep.Invalidate();
        }

        var body = c.AttachedTo;
        if (body?.Rigid != null)
        {
            var start = JitterCallStart();
            shape.RigidBody.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            JitterCallEnd(start);
            body.Colliders.Remove(c);
            ApplyMass(body);
        }
        else if (c.StaticBody != null)
        {
            // The static body stays in Jitter, empty, with the shape kept for the collider's return: pooled coins,
            // tiles and pieces come back many times a run, and a new body and shape each time was most of what a
            // steady frame allocated.
            var start = JitterCallStart();
            c.StaticBody.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            JitterCallEnd(start);
            c.SpareBody = c.StaticBody;
        }

        // The shapes stay with the collider, for its return.
        c.Shape = null;
        c.StaticBody = null;
        c.AttachedTo = null;
    }

    /// <summary>The collider leaves for good: its empty static body waits for the next new static collider (a
    /// destroyed piece is soon followed by a cloned one), so Jitter neither frees nor makes one.</summary>
    internal void ReleaseSpare(Collider c)
    {
        c.Inner = null;
        c.Wrapper = null;
        if (c.SpareBody == null) return;
        c.SpareBody.Tag = null;
        SparesOf(c.SpareBody).Push(c.SpareBody);
        c.SpareBody = null;
    }

    private Stack<RigidBody> SparesOf(RigidBody rb) => rb.World == sensors ? spareSensors : spareStatics;

    // The collider's own shapes are in no body: a collider that comes back takes them up again, resized and moved.
    private static bool IsFree(Collider c) => c.Inner is { RigidBody: null } && c.Wrapper is null or { RigidBody: null };

    // The shape the collider made before it joined, or had when it left, if it fits the pose it joins with.
    private static RigidBodyShape? SpareShape(Collider c, Vector3 dims, JVector translation, JQuaternion orientation)
    {
        if (c.Inner == null || dims != c.AppliedDimensions || !translation.Equals(c.LocalTranslation) || !orientation.Equals(c.LocalOrientation)) return null;
        RigidBodyShape? shape = NeedsWrap(translation, orientation) ? c.Wrapper : c.Inner;
        if (shape == null || shape.RigidBody != null) return null;
        c.Shape = shape;
        return shape;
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
        var relativePosition = MathEx.Rotate(t.Position - body.Transform.Position, inverse);
        translation = (relativePosition + MathEx.Rotate(centre, relativeRotation)).ToJitter();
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
        RigidBodyShape shape = NeedsWrap(translation, orientation) ? c.Wrapper = MakeWrapper(c, inner, translation, orientation) : inner;
        ReserveWrapper(c);
        c.Shape = shape;
        return shape;
    }

    private static OwnedTransformedShape MakeWrapper(Collider c, RigidBodyShape inner, JVector translation, JQuaternion orientation)
    {
        var wrapper = OwnedTransformedShape.Make(c.ReservedWrapper, c, inner, translation, JMatrix.CreateFromQuaternion(orientation));
        c.ReservedWrapper = null;
        return wrapper;
    }

    // A collider built on its body's centre but below it (a model's part) may be posed off it later: the player's
    // model leaning into a jump is the first frame of a run to need a wrapper, so its memory is taken with the shape.
    private static void ReserveWrapper(Collider c)
    {
        if (c.Wrapper != null || c.ReservedWrapper != null) return;
        for (var o = c.Object.Parent; o != null; o = o.Parent)
        {
            if (o.GetComponent<Body>() == null) continue;
            c.ReservedWrapper = OwnedTransformedShape.Reserve();
            return;
        }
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
                wrapper = c.Wrapper = MakeWrapper(c, inner, translation, orientation);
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
            else solidSweep.Moved(c);
            // The orientation straight into the body's data and the position through its setter: one move (one
            // re-insertion of the shape in the tree) for both, where setting the two in turn made two.
            var t = c.Transform;
            c.StaticBody.Data.Orientation = t.Rotation.ToJitter();
            if (c.StaticBody.World == sensors)
            {
                c.StaticBody.Data.Position = t.Position.ToJitter();
                SensorMoved(shape);
            }
            else
            {
                c.StaticBody.Position = t.Position.ToJitter();
            }
        }

        // Same size and place on its body: the move above has already put the shape where it now is.
        LocalPose(c, c.AttachedTo, out var dims, out var translation, out var orientation);
        if (dims == c.AppliedDimensions && translation.Equals(c.LocalTranslation) && orientation.Equals(c.LocalOrientation)) return;

        var rb = shape.RigidBody;
        if (NeedsWrap(translation, orientation) != shape is OwnedTransformedShape)
        {
            // The shape gains or loses its offset: swap it, keeping the collider's id and pairs.
            var start = JitterCallStart();
            rb.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            rb.AddShape(Reshape(c, dims, translation, orientation), MassInertiaUpdateMode.Preserve);
            JitterCallEnd(start);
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

            UpdateProxy(shape);
        }

        if (c.AttachedTo != null) ApplyMass(c.AttachedTo);
    }

    // Jitter's tree may grow its own bookkeeping (a stack of free nodes) as it moves the proxy: Jitter's bytes.
    private void UpdateProxy(RigidBodyShape shape)
    {
        if (shape.RigidBody.World == sensors)
        {
            SensorMoved(shape);
            return;
        }

        var start = JitterCallStart();
        shape.RigidBody.World.DynamicTree.Update(shape);
        JitterCallEnd(start);
    }
}
