using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Koril.Platform.Scenes;

namespace Koril.Platform.Physics;

// Contact events: collision enters copied during Jitter's step, sorted, dispatched to behaviours; the seam filter.
public sealed partial class PhysicsWorld
{
    internal void DispatchEvents()
    {
        if (events.Count == 0) return;
        SortEvents();

        // A hook may disable or destroy colliders: their invented exits join the end of this same list.
        for (var i = 0; i < events.Count; i++) Dispatch(events[i]);
        events.Clear();
    }

    // Insertion sort: a handful of events a step, and List.Sort would allocate a comparison delegate every call.
    private void SortEvents()
    {
        for (var i = 1; i < events.Count; i++)
        {
            var e = events[i];
            var j = i - 1;
            while (j >= 0 && eventOrder.Compare(events[j], e) > 0)
            {
                events[j + 1] = events[j];
                j--;
            }

            events[j + 1] = e;
        }
    }

    private void Queue(ContactKind kind, int order, Collider a, Collider b) =>
        events.Add(new ContactEvent(kind, order, a, b, a.AttachedTo, b.AttachedTo));

    // ---- collision enter ------------------------------------------------------------------------------

    internal void OnBeginCollide(Body self, Arbiter arbiter)
    {
        var body1 = arbiter.Body1;
        var body2 = arbiter.Body2;

        // Both bodies hear of the contact: keep it once, on Body1, unless Body1 is static and has no handler.
        if (body1 != self.Rigid && body1.Tag is Body) return;
        ref var data = ref arbiter.Handle.Data;
        var first = FindCollider(arbiter, data.Key.Key1);
        var second = FindCollider(arbiter, data.Key.Key2);
        if (first == null || second == null) return;
        var onBody1 = first.Shape!.RigidBody == body1 ? first : second;
        var onBody2 = onBody1 == first ? second : first;

        // Jitter's normal points from Body1 to Body2; the event keeps the one pointing at its first collider.
        var normal = data.Contact0.Normal.ToNumerics();
        var point = (body1.Position + data.Contact0.RelativePosition1).ToNumerics();
        var relative = (body1.Velocity - body2.Velocity).ToNumerics();
        var (a, b) = onBody1.Id < onBody2.Id ? (onBody1, onBody2) : (onBody2, onBody1);
        if (a != onBody1)
        {
            relative = -relative;
        }
        else
        {
            normal = -normal;
        }

        events.Add(new ContactEvent(ContactKind.CollisionEnter, 1, a, b, a.AttachedTo, b.AttachedTo)
        {
            Point = point,
            Normal = normal,
            RelativeVelocity = relative,
        });
    }

    private static Collider? FindCollider(Arbiter arbiter, ulong shapeId) =>
        FindCollider(arbiter.Body1, shapeId) ?? FindCollider(arbiter.Body2, shapeId);

    private static Collider? FindCollider(RigidBody rb, ulong shapeId)
    {
        var shapes = rb.Shapes;
        for (var i = 0; i < shapes.Count; i++)
        {
            if (shapes[i].ShapeId == shapeId) return PhysicsFilters.OwnerOf(shapes[i]);
        }

        return null;
    }

    // ---- dispatch -------------------------------------------------------------------------------------

    private void Dispatch(in ContactEvent e)
    {
        if (!e.A.IsAttached || !e.B.IsAttached) return;

        // Enters and stays of a collider that left since are stale; its exit is on the way.
        if (e.Kind != ContactKind.TriggerExit && (e.A.Shape == null || e.B.Shape == null)) return;
        switch (e.Kind)
        {
            case ContactKind.TriggerEnter:
                Notify(e.A, e.BodyA, Behaviour.Hook.TriggerEnter, e.B, null);
                Notify(e.B, e.BodyB, Behaviour.Hook.TriggerEnter, e.A, null);
                break;
            case ContactKind.TriggerStay:
                Notify(e.A, e.BodyA, Behaviour.Hook.TriggerStay, e.B, null);
                Notify(e.B, e.BodyB, Behaviour.Hook.TriggerStay, e.A, null);
                break;
            case ContactKind.TriggerExit:
                Notify(e.A, e.BodyA, Behaviour.Hook.TriggerExit, e.B, null);
                Notify(e.B, e.BodyB, Behaviour.Hook.TriggerExit, e.A, null);
                break;
            case ContactKind.CollisionEnter:
                SetCollision(e.B, e.BodyB, e.Point, e.Normal, e.RelativeVelocity);
                Notify(e.A, e.BodyA, Behaviour.Hook.CollisionEnter, e.B, collision);
                SetCollision(e.A, e.BodyA, e.Point, -e.Normal, -e.RelativeVelocity);
                Notify(e.B, e.BodyB, Behaviour.Hook.CollisionEnter, e.A, collision);
                break;
        }
    }

    private void SetCollision(Collider other, Body? otherBody, Vector3 point, Vector3 normal, Vector3 relative)
    {
        collision.Collider = other;
        collision.Body = otherBody;
        collision.Point = point;
        collision.Normal = normal;
        collision.RelativeVelocity = relative;
    }

    // The collider's own object hears it, and so does the object carrying its body when that is an ancestor.
    private static void Notify(Collider self, Body? body, Behaviour.Hook hook, Collider other, Collision? c)
    {
        var own = self.Object;
        NotifyObject(own, hook, other, c);
        if (body != null && body.IsAttached && body.Object != own) NotifyObject(body.Object, hook, other, c);
    }

    private static void NotifyObject(SceneObject obj, Behaviour.Hook hook, Collider other, Collision? c)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour b) b.DispatchContact(hook, other, c);
        }
    }

    // ---- filters --------------------------------------------------------------------------------------

    // Flush floor tiles: a mover riding over the seam touches the next tile's edge and gets a sideways normal that
    // launches it. When the mover's centre is above the tile and its bottom at most a hair below the top,
    // the contact is the top face: straight up.
    internal void FlattenSeam(RigidBodyShape tile, RigidBodyShape mover, bool tileIsFirst, ref JVector pointA, ref JVector pointB,
        ref JVector normal, ref float penetration)
    {
        var tileBody = tile.RigidBody;
        if (tileBody.Orientation.GetBasisY().Y < 0.999f) return;
        var moverBody = mover.RigidBody;
        var moverPosition = moverBody.Position;
        var tileBox = tile.WorldBoundingBox;
        var top = tileBox.Max.Y;
        if (moverPosition.Y <= top) return;

        var moverOrientation = moverBody.Orientation;
        var down = -JVector.UnitY;
        var localDown = JVector.ConjugatedTransform(down, moverOrientation);
        mover.SupportMap(in localDown, out var lowest);
        var bottomPoint = moverPosition + JVector.Transform(lowest, moverOrientation);
        var bottom = bottomPoint.Y;
        if (bottom < top - SeamTolerance) return;

        var x = Math.Clamp(bottomPoint.X, tileBox.Min.X, tileBox.Max.X);
        var z = Math.Clamp(bottomPoint.Z, tileBox.Min.Z, tileBox.Max.Z);
        var onTile = new JVector(x, top, z);
        var onMover = new JVector(x, bottom, z);
        penetration = top - bottom;
        if (tileIsFirst)
        {
            pointA = onTile;
            pointB = onMover;
            normal = JVector.UnitY;
        }
        else
        {
            pointA = onMover;
            pointB = onTile;
            normal = -JVector.UnitY;
        }
    }
}
