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
        var tree = jitter.DynamicTree;
        var staticTriggers = false;

        // 1. Triggers that move look around themselves.
        for (var t = 0; t < triggers.Count; t++)
        {
            var trigger = triggers[t];
            var shape = trigger.Shape!;
            var rb = shape.RigidBody;
            if (rb.MotionType == MotionType.Static)
            {
                staticTriggers = true;
                continue;
            }

            var position = rb.Position;
            var orientation = rb.Orientation;
            shape.CalculateBoundingBox(in orientation, in position, out var box);
            candidates.Clear();
            tree.Query(candidates, in box);
            for (var i = 0; i < candidates.Count; i++)
            {
                if (candidates[i] is RigidBodyShape otherShape && otherShape is IColliderShape owned) TryPair(trigger, shape, in box, owned.Owner, otherShape);
            }
        }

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
                    if (movingShape is not IColliderShape solidShape || solidShape.Owner.IsTrigger) continue;
                    var position = moving.Position;
                    var orientation = moving.Orientation;
                    movingShape.CalculateBoundingBox(in orientation, in position, out var box);
                    staticSweep.Range(in box, out var first, out var end);
                    for (var i = first; i < end; i++) TryStatic(i, in box, solidShape.Owner, movingShape);
                    for (var i = staticSweep.NarrowCount; i < staticSweep.Count; i++) TryStatic(i, in box, solidShape.Owner, movingShape);
                }
            }
        }

        candidates.Clear();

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

    private void TryStatic(int i, in JBoundingBox box, Collider other, RigidBodyShape otherShape)
    {
        ref readonly var triggerBox = ref staticSweep.Box(i);
        if (JBoundingBox.Disjoint(in box, in triggerBox)) return;
        var trigger = staticSweep[i];
        TryPair(trigger, trigger.Shape!, in triggerBox, other, otherShape);
    }

    // Records the pair if the two overlap now and may meet at all.
    private void TryPair(Collider trigger, RigidBodyShape shape, in JBoundingBox box, Collider other, RigidBodyShape otherShape)
    {
        var rb = shape.RigidBody;
        var otherRb = otherShape.RigidBody;
        if (other == trigger || otherRb == rb) return;
        if (rb.MotionType == MotionType.Static && otherRb.MotionType == MotionType.Static) return;
        if (!LayersCollide(trigger.Object.Layer, other.Object.Layer)) return;
        var key = PairKey(trigger.Id, other.Id);
        if (pairs.Contains(key)) return;
        var position = rb.Position;
        var orientation = rb.Orientation;
        var otherPosition = otherRb.Position;
        var otherOrientation = otherRb.Orientation;
        otherShape.CalculateBoundingBox(in otherOrientation, in otherPosition, out var otherBox);
        if (JBoundingBox.Disjoint(in box, in otherBox)) return;
        if (!NarrowPhase.Overlap(in shape, in otherShape, in orientation, in otherOrientation, in position, in otherPosition)) return;
        pairs.Add(key);
        pairList.Add(trigger.Id < other.Id ? new TriggerPair(key, trigger, other) : new TriggerPair(key, other, trigger));
    }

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
