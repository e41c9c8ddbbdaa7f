using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Koril.Platform.Physics;

// The trigger pass after each step: overlaps found now against the last step's give enter, stay and exit.
public sealed partial class PhysicsWorld
{
    private void FindTriggerPairs()
    {
        var probe = StepProbe;
        var t0 = probe != null ? System.Diagnostics.Stopwatch.GetTimestamp() : 0;

        // 1. Triggers that move look around themselves: at the bodies' shapes (few), and through the sorted static
        //    boxes at the static colliders, instead of walking the whole tree; a shape whose layer can never meet
        //    the trigger's is passed over before any exact test.
        var staticTriggers = triggers.Count > movingTriggers.Count;
        if (movingTriggers.Count > 0)
        {
            GatherBodyShapes();
            staticSweep.Refresh(triggers);
            solidSweep.Refresh(staticSolids);
        }

        var groupEnd = 0;
        int triggerFirst = 0, triggerEnd = 0, solidFirst = 0, solidEnd = 0;
        for (var t = 0; t < movingTriggers.Count; t++)
        {
            var trigger = movingTriggers[t];
            var shape = trigger.Shape!;

            // The triggers of one body (a character's reach, front, side...) lie close together: the sorted boxes are
            // searched once for all of them, with a box round their boxes. What that range holds beyond one trigger's
            // own lies apart from it along x and fails the first box test.
            if (t == groupEnd) GroupRanges(t, out groupEnd, out triggerFirst, out triggerEnd, out solidFirst, out solidEnd);

            // Jitter's box round the trigger finds the candidates (see JitterMath.BoxOf: it is the exact box unless the
            // body sweeps ahead, and then that one is worked out only once there is a candidate). A trigger never pairs
            // with its own body's shapes, which always lie round it: passed over first.
            var near = shape.WorldBoundingBox;
            var meets = layerMatrix[trigger.Object.Layer];
            var own = trigger.AttachedTo;
            var exact = false;
            JBoundingBox box = default;
            for (var i = 0; i < bodyShapeCount; i++)
            {
                ref readonly var other = ref bodyShapes[i];
                if ((meets & other.LayerBit) == 0 || other.Body == own || JitterMath.Apart(in near, in other.Near)) continue;
                ExactBox(shape, ref exact, ref box);
                TryPair(trigger, shape, in box, other.Owner, other.Shape);
            }

            LookAt(staticSweep, triggerFirst, triggerEnd, trigger, shape, in near, meets, ref exact, ref box);
            LookAt(solidSweep, solidFirst, solidEnd, trigger, shape, in near, meets, ref exact, ref box);
        }

        if (probe != null) probe[4] += System.Diagnostics.Stopwatch.GetTimestamp() - t0;

        // 2. Static triggers (coins, sensors, hazards: most of them) only ever meet moving shapes, and those are few:
        //    each moving solid shape looks at the cached static boxes its own box reaches along x.
        if (staticTriggers)
        {
            staticSweep.Refresh(triggers);
            for (var b = 0; b < bodies.Count; b++)
            {
                var moving = bodies[b].Rigid;
                if (moving == null) continue;
                var shapes = moving.Shapes;
                for (var k = 0; k < shapes.Count; k++)
                {
                    var movingShape = shapes[k];
                    if (PhysicsFilters.OwnerOf(movingShape) is not { IsTrigger: false } solid) continue;
                    JitterMath.BoxOf(movingShape, out var box);
                    staticSweep.Range(in box, out var first, out var end);
                    for (var i = first; i < end; i++) TryStatic(i, in box, solid, movingShape);
                    for (var i = staticSweep.NarrowCount; i < staticSweep.Count; i++) TryStatic(i, in box, solid, movingShape);
                }
            }
        }

        foreach (var last in lastPairList)
        {
            if (!pairs.Contains(last.Key)) Queue(ContactKind.TriggerExit, 1, last.A, last.B);
        }

        foreach (var now in pairList) Queue(lastPairs.Contains(now.Key) ? ContactKind.TriggerStay : ContactKind.TriggerEnter, 1, now.A, now.B);

        (lastPairs, pairs) = (pairs, lastPairs);
        (lastPairList, pairList) = (pairList, lastPairList);
        pairs.Clear();
        pairList.Clear();
    }

    // The moving triggers from `start` on that share its body, and the ranges of the two sweeps their boxes reach.
    private void GroupRanges(int start, out int end, out int triggerFirst, out int triggerEnd, out int solidFirst, out int solidEnd)
    {
        var body = movingTriggers[start].AttachedTo;
        var reach = movingTriggers[start].Shape!.WorldBoundingBox;
        end = start + 1;
        while (end < movingTriggers.Count && movingTriggers[end].AttachedTo == body)
        {
            var next = movingTriggers[end].Shape!.WorldBoundingBox;
            reach.Min = JVector.Min(reach.Min, next.Min);
            reach.Max = JVector.Max(reach.Max, next.Max);
            end++;
        }

        staticSweep.Range(in reach, out triggerFirst, out triggerEnd);
        solidSweep.Range(in reach, out solidFirst, out solidEnd);
    }

    private void LookAt(StaticSweep sweep, int first, int end, Collider trigger, RigidBodyShape shape, in JBoundingBox near, uint meets, ref bool exact,
        ref JBoundingBox box)
    {
        for (var i = first; i < end; i++) TryMoving(sweep, i, trigger, shape, in near, meets, ref exact, ref box);
        for (var i = sweep.NarrowCount; i < sweep.Count; i++) TryMoving(sweep, i, trigger, shape, in near, meets, ref exact, ref box);
    }

    // The box first: the boxes lie side by side, the colliders and their objects do not.
    private void TryMoving(StaticSweep sweep, int i, Collider trigger, RigidBodyShape shape, in JBoundingBox near, uint meets, ref bool exact, ref JBoundingBox box)
    {
        ref readonly var staticBox = ref sweep.Box(i);
        if (JitterMath.Apart(in near, in staticBox)) return;
        var other = sweep[i];
        if ((meets & (1u << other.Object.Layer)) == 0) return;
        ExactBox(shape, ref exact, ref box);
        if (JitterMath.Apart(in box, in staticBox)) return;
        TryPair(trigger, shape, in box, other, other.Shape!);
    }

    private static void ExactBox(RigidBodyShape shape, ref bool exact, ref JBoundingBox box)
    {
        if (exact) return;
        exact = true;
        JitterMath.BoxOf(shape, out box);
    }

    // The bodies' shapes (solid and trigger) with their layers and Jitter's own boxes, read once for all the moving
    // triggers of a step. Jitter's box holds the shape where it is now (and, for a body that sweeps ahead, where it goes
    // next), so it is a safe first test before the exact box.
    private void GatherBodyShapes()
    {
        bodyShapeCount = 0;
        for (var b = 0; b < bodies.Count; b++)
        {
            var body = bodies[b];
            Gather(body, body.Rigid!);
            if (body.Sensor != null) Gather(body, body.Sensor);
        }
    }

    private void Gather(Body body, RigidBody rb)
    {
        var shapes = rb.Shapes;
        for (var k = 0; k < shapes.Count; k++)
        {
            var s = shapes[k];
            if (PhysicsFilters.OwnerOf(s) is not { } owner) continue;
            if (bodyShapeCount == bodyShapes.Length) Array.Resize(ref bodyShapes, bodyShapeCount * 2);
            bodyShapes[bodyShapeCount++] = new BodyShape(s.WorldBoundingBox, 1u << owner.Object.Layer, s, owner, body);
        }
    }

    private readonly struct BodyShape(JBoundingBox near, uint layerBit, RigidBodyShape shape, Collider owner, Body body)
    {
        public readonly JBoundingBox Near = near;
        public readonly uint LayerBit = layerBit;
        public readonly RigidBodyShape Shape = shape;
        public readonly Collider Owner = owner;
        public readonly Body Body = body;
    }

    private void TryStatic(int i, in JBoundingBox box, Collider other, RigidBodyShape otherShape)
    {
        ref readonly var triggerBox = ref staticSweep.Box(i);
        if (JitterMath.Apart(in box, in triggerBox)) return;
        var trigger = staticSweep[i];
        TryPair(trigger, trigger.Shape!, in triggerBox, other, otherShape);
    }

    // Records the pair if the two overlap now and may meet at all.
    private void TryPair(Collider trigger, RigidBodyShape shape, in JBoundingBox box, Collider other, RigidBodyShape otherShape)
    {
        // Colliders of one body never pair, nor two static ones.
        var body = trigger.AttachedTo;
        if (other == trigger || body == other.AttachedTo) return;
        var rb = shape.RigidBody;
        var otherRb = otherShape.RigidBody;
        if (!LayersCollide(trigger.Object.Layer, other.Object.Layer)) return;
        var key = PairKey(trigger.Id, other.Id);
        if (pairs.Contains(key)) return;
        var position = rb.Position;
        var orientation = rb.Orientation;
        var otherPosition = otherRb.Position;
        var otherOrientation = otherRb.Orientation;
        JitterMath.BoxOf(otherShape, out var otherBox);
        if (JitterMath.Apart(in box, in otherBox)) return;

        // Two boxes square to the axes are their own boxes: those meeting is the answer.
        if (!(Square(shape, in orientation) && Square(otherShape, in otherOrientation))
            && !NarrowPhase.Overlap(in shape, in otherShape, in orientation, in otherOrientation, in position, in otherPosition)) return;
        pairs.Add(key);
        pairList.Add(trigger.Id < other.Id ? new TriggerPair(key, trigger, other) : new TriggerPair(key, other, trigger));
    }

    private static bool Square(RigidBodyShape shape, in JQuaternion orientation) =>
        orientation.W == 1f && orientation.X == 0f && orientation.Y == 0f && orientation.Z == 0f
        && shape switch
        {
            BoxShape => true,
            OwnedTransformedShape { OriginalShape: BoxShape } wrapped => wrapped.Transformation == JMatrix.Identity,
            _ => false,
        };

    private static ulong PairKey(int a, int b) => a < b ? ((ulong)(uint)a << 32) | (uint)b : ((ulong)(uint)b << 32) | (uint)a;

    // Pairs the collider was in end now: a collider that leaves the world still owes its exits.
    private void InventExits(Collider c)
    {
        for (var i = lastPairList.Count - 1; i >= 0; i--)
        {
            var pair = lastPairList[i];
            if (pair.A != c && pair.B != c) continue;
            Queue(ContactKind.TriggerExit, 0, pair.A, pair.B);
            lastPairs.Remove(pair.Key);
            lastPairList.RemoveAt(i);
        }
    }
}
