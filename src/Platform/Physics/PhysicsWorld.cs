using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Koril.Platform.Scenes;
using JitterWorld = Jitter2.World;

namespace Koril.Platform.Physics;

/// <summary>
/// The scene's physics: a Jitter2 world stepped single-threaded in deterministic mode, a layer collision matrix,
/// overlap and ray queries, and the contact callbacks. After each step, in this order:
/// <list type="number">
/// <item>body poses are written back into their transforms (silently, so the write-back is not taken for a move);</item>
/// <item>each trigger finds what overlaps it now, and the pairs are compared with the last step's
/// to give enter, stay and exit (our own pass: it has no lag and sees kinematic and static colliders);</item>
/// <item>the queued events (collision enters copied during the step included) are sorted by kind and collider ids,
/// so a seed replays exactly, then dispatched to the behaviours of both objects.</item>
/// </list>
/// Adding colliders and bodies is deferred to the next step or query, so hooks may create and destroy freely.
/// </summary>
public sealed class PhysicsWorld
{
    /// <summary>Mask with every layer set.</summary>
    public const int AllLayers = -1;

    // A teleport sweeps a shape this much thinner, so resting contacts don't block it.
    private const float Skin = 0.02f;

    // ...and stops this far past first touch, so the contact forms and its collision enter fires.
    private const float Touch = 0.005f;

    // A mover whose bottom is at most this far below a floor tile's top is riding on it, not hitting its side.
    private const float SeamTolerance = 0.05f;

    private static readonly TimeSpan neverSleep = TimeSpan.FromDays(1);

    private readonly JitterWorld jitter;
    private readonly uint[] layerMatrix = new uint[32];
    private readonly List<Body> bodies = new();
    private readonly List<Collider> triggers = new();
    private readonly List<Body> pendingBodies = new();
    private readonly List<Collider> pendingColliders = new();
    private readonly List<IDynamicTreeProxy> candidates = new(64);
    private readonly List<Arbiter> arbiterScratch = new();
    private readonly List<Collider> colliderScratch = new();
    private readonly List<ContactEvent> events = new(64);
    private readonly ContactEventOrder eventOrder = new();
    private readonly Collision collision = new();
    private readonly DynamicTree.SweepCastFilterPre sweepFilter;
    private readonly DynamicTree.RayCastFilterPre rayFilter;
    // Sized up front: growing them mid-run would allocate in a steady step.
    private HashSet<ulong> pairs = new(64);
    private HashSet<ulong> lastPairs = new(64);
    private List<TriggerPair> pairList = new(64);
    private List<TriggerPair> lastPairList = new(64);
    // The static triggers of this step and their boxes; they grow with the scene, never within a steady step.
    private JBoundingBox[] staticTriggerBoxes = new JBoundingBox[64];
    private int[] staticTriggerIndex = new int[64];
    private int staticTriggerCount;
    private int nextId = 1;
    private bool inStep;
    private Body? sweepBody;
    private int sweepLayer;
    private int rayMask;
    private bool rayTriggers;

    internal PhysicsWorld(World world)
    {
        _ = world;
        Array.Fill(layerMatrix, uint.MaxValue);
        var filters = new PhysicsFilters(this);
        jitter = new JitterWorld
        {
            SolveMode = SolveMode.Deterministic,
            BroadPhaseFilter = filters,
            NarrowPhaseFilter = filters,
            Gravity = new JVector(0f, -9.81f, 0f),
        };
        sweepFilter = SweepCandidate;
        rayFilter = RayCandidate;
    }

    /// <summary>Acceleration of bodies that use gravity; (0, -9.81, 0) by default.</summary>
    public Vector3 Gravity
    {
        get => jitter.Gravity.ToNumerics();
        set => jitter.Gravity = value.ToJitter();
    }

    /// <summary>Bodies in the physics world now.</summary>
    public int BodyCount => bodies.Count;

    internal JitterWorld Jitter => jitter;

    // ---- layer matrix ---------------------------------------------------------------------------------

    /// <summary>Whether colliders on layers <paramref name="a"/> and <paramref name="b"/> collide and trigger each other.
    /// Switching a pair off at run time also breaks the contacts that exist between them.</summary>
    public void SetLayerCollision(int a, int b, bool collide)
    {
        CheckLayer(a);
        CheckLayer(b);
        if (collide)
        {
            layerMatrix[a] |= 1u << b;
            layerMatrix[b] |= 1u << a;
            return;
        }

        layerMatrix[a] &= ~(1u << b);
        layerMatrix[b] &= ~(1u << a);
        BreakContacts(a, b);
    }

    public bool GetLayerCollision(int a, int b)
    {
        CheckLayer(a);
        CheckLayer(b);
        return LayersCollide(a, b);
    }

    internal bool LayersCollide(int a, int b) => (layerMatrix[a] & (1u << b)) != 0;

    private static void CheckLayer(int layer)
    {
        if (layer is < 0 or >= 32) throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers run from 0 to 31.");
    }

    private void BreakContacts(int a, int b)
    {
        arbiterScratch.Clear();
        foreach (var body in bodies)
        {
            foreach (var arbiter in body.Rigid!.Contacts)
            {
                if (arbiterScratch.Contains(arbiter)) continue;
                ref var data = ref arbiter.Handle.Data;
                var first = FindCollider(arbiter, data.Key.Key1);
                var second = FindCollider(arbiter, data.Key.Key2);
                if (first == null || second == null) continue;
                var la = first.Object.Layer;
                var lb = second.Object.Layer;
                if ((la == a && lb == b) || (la == b && lb == a)) arbiterScratch.Add(arbiter);
            }
        }

        foreach (var arbiter in arbiterScratch)
        {
            arbiter.Body1.SetActivationState(true);
            arbiter.Body2.SetActivationState(true);
            jitter.Remove(arbiter);
        }

        arbiterScratch.Clear();
    }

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
        if (!jitter.DynamicTree.RayCast(origin.ToJitter(), dir, max, rayFilter, null, out var proxy, out var normal, out var lambda)) return false;
        if (proxy is not IColliderShape owned) return false;
        var unit = direction / length;
        hit = new RaycastHit(owned.Owner, origin + unit * lambda, normal.ToNumerics(), lambda);
        return true;
    }

    /// <summary>Raycast without a hit record.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers) =>
        Raycast(origin, direction, maxDistance, layerMask, out _);

    private int Overlap<T>(ref T support, JQuaternion orientation, JVector position, Vector3 min, Vector3 max, int layerMask, bool includeTriggers,
        List<Collider>? results) where T : ISupportMappable
    {
        Sync();
        var box = new JBoundingBox(min.ToJitter(), max.ToJitter());
        candidates.Clear();
        jitter.DynamicTree.Query(candidates, in box);
        var count = 0;
        for (var i = 0; i < candidates.Count; i++)
        {
            if (candidates[i] is not RigidBodyShape shape || shape is not IColliderShape owned) continue;
            var other = owned.Owner;
            if ((other.IsTrigger && !includeTriggers) || (layerMask & (1 << other.Object.Layer)) == 0) continue;
            var rb = shape.RigidBody;
            var otherPosition = rb.Position;
            var otherOrientation = rb.Orientation;
            shape.CalculateBoundingBox(in otherOrientation, in otherPosition, out var otherBox);
            if (JBoundingBox.Disjoint(in box, in otherBox)) continue;
            if (!NarrowPhase.Overlap(in support, in shape, in orientation, in otherOrientation, in position, in otherPosition)) continue;
            count++;
            if (results == null) break;
            results.Add(other);
        }

        candidates.Clear();
        return count;
    }

    private bool RayCandidate(IDynamicTreeProxy proxy)
    {
        if (proxy is not IColliderShape owned) return false;
        var c = owned.Owner;
        return (rayTriggers || !c.IsTrigger) && (rayMask & (1 << c.Object.Layer)) != 0;
    }

    // ---- stepping -------------------------------------------------------------------------------------

    internal void Step(float dt)
    {
        Sync();
        inStep = true;
        try
        {
            // 1. Jitter's step; collision enters are copied into the queue from inside it.
            jitter.Step(dt, false);

            // 2. Poses back into the scene, silently.
            for (var i = 0; i < bodies.Count; i++)
            {
                var body = bodies[i];
                var rb = body.Rigid!;
                body.Transform.SetWorldPoseSilently(rb.Position.ToNumerics(), rb.Orientation.ToNumerics());
            }

            // 3. Our trigger pass.
            FindTriggerPairs();
        }
        finally
        {
            inStep = false;
        }
    }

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
        //    each moving solid shape is tested against the static triggers' boxes, with no tree search at all.
        if (staticTriggers)
        {
            staticTriggerCount = 0;
            for (var t = 0; t < triggers.Count; t++)
            {
                var shape = triggers[t].Shape!;
                var rb = shape.RigidBody;
                if (rb.MotionType != MotionType.Static) continue;
                if (staticTriggerCount == staticTriggerBoxes.Length)
                {
                    Array.Resize(ref staticTriggerBoxes, staticTriggerBoxes.Length * 2);
                    Array.Resize(ref staticTriggerIndex, staticTriggerIndex.Length * 2);
                }

                var position = rb.Position;
                var orientation = rb.Orientation;
                shape.CalculateBoundingBox(in orientation, in position, out staticTriggerBoxes[staticTriggerCount]);
                staticTriggerIndex[staticTriggerCount] = t;
                staticTriggerCount++;
            }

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
                    for (var i = 0; i < staticTriggerCount; i++)
                    {
                        if (JBoundingBox.Disjoint(in box, in staticTriggerBoxes[i])) continue;
                        var trigger = triggers[staticTriggerIndex[i]];
                        TryPair(trigger, trigger.Shape!, in staticTriggerBoxes[i], solidShape.Owner, movingShape);
                    }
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
            if (shapes[i].ShapeId == shapeId) return (shapes[i] as IColliderShape)?.Owner;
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

    // ---- moving bodies by code ------------------------------------------------------------------------

    /// <summary>Moves a body to a new pose: a dynamic body sweeps its solid shapes first and stops short of the first hit.</summary>
    internal void MoveBody(Body body, Vector3 target, Quaternion rotation)
    {
        var rb = body.Rigid;
        if (rb == null) return;
        var from = rb.Position;
        var to = target.ToJitter();
        var delta = to - from;
        var clamped = false;
        if (!body.IsKinematic && delta.LengthSquared() > 1e-12f)
        {
            var bodyOrientation = rb.Orientation;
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

        rb.Position = to;
        rb.Orientation = rotation.ToJitter();
        rb.SetActivationState(true);
        if (clamped) body.Transform.SetWorldPoseSilently(to.ToNumerics(), rotation);
        else if (target != body.Transform.Position) body.Transform.SetWorldPoseSilently(target, rotation);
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
        if (pendingBodies.Count == 0 && pendingColliders.Count == 0) return;
        if (inStep) return;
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

        if (c.IsTrigger) triggers.Add(c);
    }

    private void RemoveCollider(Collider c, bool inventExits)
    {
        var shape = c.Shape;
        if (shape == null) return;
        if (inventExits) InventExits(c);
        if (c.IsTrigger || triggers.Contains(c)) triggers.Remove(c);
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
        c.AppliedDimensions = dims;
        c.LocalTranslation = translation;
        c.LocalOrientation = orientation;
        RigidBodyShape shape = NeedsWrap(translation, orientation)
            ? new OwnedTransformedShape(c, inner, translation, JMatrix.CreateFromQuaternion(orientation))
            : inner;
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
            rb.AddShape(BuildShape(c, dims, translation, orientation), MassInertiaUpdateMode.Preserve);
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
