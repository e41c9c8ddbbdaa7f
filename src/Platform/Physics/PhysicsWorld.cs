using System.Numerics;
using Jitter2;
using Jitter2.Collision;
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
public sealed partial class PhysicsWorld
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

    // Triggers keep their shapes in a Jitter world of their own that is never stepped, on bodies that mirror their
    // owners' poses: they never make a contact, yet in the stepped world they were most of what its tree re-inserted
    // each step (a runner moves three triggers with its one solid shape) and what its pair walks passed over. Our
    // trigger pass and the queries that ask for triggers look here.
    private readonly JitterWorld sensors;
    private readonly uint[] layerMatrix = new uint[32];
    private readonly List<Body> bodies = new(64);
    private readonly List<Collider> triggers = new(512);

    // The triggers on bodies, in the order of the list above, so a step need not look at every static one to find them.
    private readonly List<Collider> movingTriggers = new(64);
    private readonly List<Body> pendingBodies = new(64);
    private readonly List<Body> placedBodies = new(64);
    private readonly List<Collider> staleSensors = new(512);
    private readonly List<Collider> pendingColliders = new(512);
    private readonly List<IDynamicTreeProxy> candidates = new(64);
    private readonly List<Arbiter> arbiterScratch = new(64);
    private readonly List<Collider> colliderScratch = new(64);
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
    private readonly StaticSweep staticSweep = new(16f);

    // Solid colliders without a body, and their boxes: what a moving trigger may meet besides the bodies' shapes.
    // Floor tiles run 20 units and more, and follow one another: they stay in the sorted part.
    private readonly List<Collider> staticSolids = new(512);
    private readonly StaticSweep solidSweep = new(64f);
    private readonly Stack<RigidBody> spareStatics = new(256);
    private readonly Stack<RigidBody> spareSensors = new(256);
    private BodyShape[] bodyShapes = new BodyShape[64];
    private int bodyShapeCount;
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
        jitter.DynamicTree.Filter = filters.TreePair;
        PairSetTrim.Apply(jitter.DynamicTree);

        // No pair is ever wanted among triggers: the tree keeps none.
        sensors = new JitterWorld();
        sensors.DynamicTree.Filter = static (_, _) => false;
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

    internal JitterWorld Sensors => sensors;

    /// <summary>While set, <see cref="JitterCallBytes"/> adds what Jitter's own calls outside its step allocate
    /// (removing a body, adding, removing and moving shapes: its tree's and islands' bookkeeping), so allocation
    /// figures can tell Jitter's share from ours. Calls made inside a probed hook count here too, and the probe
    /// hears the hook's figure without them.</summary>
    internal bool CountJitterCalls { get; set; }

    internal long JitterCallBytes { get; private set; }

    private long JitterCallStart() => CountJitterCalls ? GC.GetAllocatedBytesForCurrentThread() : -1;

    private void JitterCallEnd(long start)
    {
        if (start >= 0) JitterCallBytes += GC.GetAllocatedBytesForCurrentThread() - start;
    }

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

    /// <summary>Whether objects on these two layers touch; the matrix is symmetric.</summary>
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
        PlaceMovedBodies();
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

    // ---- stepping -------------------------------------------------------------------------------------

    /// <summary>When set, each step adds its phases' <see cref="System.Diagnostics.Stopwatch"/> ticks here: sync, Jitter's
    /// step, pose write-back, trigger pass (a bench's probe; null in the game).</summary>
    internal long[]? StepProbe { get; set; }

    internal void Step(float dt)
    {
        var probe = StepProbe;
        var t0 = probe != null ? System.Diagnostics.Stopwatch.GetTimestamp() : 0;
        Sync();
        inStep = true;
        try
        {
            var t1 = probe != null ? System.Diagnostics.Stopwatch.GetTimestamp() : 0;

            // 1. Jitter's step; collision enters are copied into the queue from inside it.
            jitter.Step(dt, false);
            var t2 = probe != null ? System.Diagnostics.Stopwatch.GetTimestamp() : 0;

            // 2. Poses back into the scene, silently.
            for (var i = 0; i < bodies.Count; i++)
            {
                var body = bodies[i];
                var rb = body.Rigid!;
                body.Transform.SetWorldPoseSilently(rb.Position.ToNumerics(), rb.Orientation.ToNumerics());
                if (body.Sensor != null) Mirror(body, in rb.Data.Position, in rb.Data.Orientation);
            }

            var t3 = probe != null ? System.Diagnostics.Stopwatch.GetTimestamp() : 0;

            // 3. Our trigger pass.
            FindTriggerPairs();
            if (probe != null)
            {
                var t4 = System.Diagnostics.Stopwatch.GetTimestamp();
                probe[0] += t1 - t0;
                probe[1] += t2 - t1;
                probe[2] += t3 - t2;
                probe[3] += t4 - t3;
            }
        }
        finally
        {
            inStep = false;
        }
    }
}
