/*
 * Times the same floor, gates and runners in two physics set-ups and compares the cost of a step.
 * Run takes three rounds, each measuring the engine's step path, the engine's whole frame and a
 * plain Jitter2 world in turn. RunEngine and RunBareJitter each build a new world, take positions
 * from TileX, GateX and RunnerStart, warm it up and hand one step as a delegate to Measure. A
 * change to shapes, speed or body settings on one side needs its match on the other, or the ratio
 * stops comparing like with like.
 */
using System.Diagnostics;
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Koril.Platform;
using Koril.Platform.Physics;
using Koril.Platform.Scenes;

namespace Koril.Bench;

/// <summary>
/// The track-sized physics scene (600 static floor boxes along 3000 units, 30 bodies running along it by velocity,
/// 50 trigger boxes) stepped through our engine and, beside it, built directly in Jitter2 with the same shapes.
/// Reports microseconds per step of each, their ratio, and bytes allocated per steady step.
/// </summary>
public static class PhysicsBench
{
    private const int Tiles = 600;
    private const float TileLength = 5f;
    private const int Runners = 30;
    private const int Gates = 50;
    private const float Speed = 10f;
    private const float Step = 0.02f;
    private const int WarmUpSteps = 300;

    public static List<(string Name, double Value, string Unit)> Run(int steps = 10_000)
    {
        // Alternate, so both sides see the same machine state; keep the best of three runs each.
        var engine = new List<(double Micros, double Bytes)>();
        var ticks = new List<(double Micros, double Bytes)>();
        var bare = new List<(double Micros, double Bytes)>();
        for (var round = 0; round < 3; round++)
        {
            engine.Add(RunEngine(steps, wholeTicks: false));
            ticks.Add(RunEngine(steps, wholeTicks: true));
            bare.Add(RunBareJitter(steps));
        }

        // Time and bytes are minimised separately, so the two figures of one side may come from
        // different rounds.
        var engineMicros = engine.Min(r => r.Micros);
        var bareMicros = bare.Min(r => r.Micros);
        return new List<(string, double, string)>
        {
            ("physics_engine_step", Math.Round(engineMicros, 2), "us/step"),
            ("physics_bare_jitter_step", Math.Round(bareMicros, 2), "us/step"),
            ("physics_engine_over_bare", Math.Round(engineMicros / bareMicros, 3), "ratio"),
            ("physics_engine_alloc", Math.Round(engine.Min(r => r.Bytes), 2), "B/step"),
            ("physics_world_tick", Math.Round(ticks.Min(r => r.Micros), 2), "us/frame"),
            ("physics_world_tick_alloc", Math.Round(ticks.Min(r => r.Bytes), 2), "B/frame"),
            ("physics_bare_jitter_alloc", Math.Round(bare.Min(r => r.Bytes), 2), "B/step"),
        };
    }

    // Either the step path alone (step hooks, physics, contact dispatch) or whole frames of one step each.
    private static (double Micros, double Bytes) RunEngine(int steps, bool wholeTicks)
    {
        var world = new Koril.Platform.World(new WorldOptions { Seed = 7 });
        world.Time.FixedDelta = Step;
        for (var i = 0; i < Tiles; i++)
        {
            // Centred at -0.5 with height 1, the floor has its top at 0, so a runner of radius 0.5
            // starting at height 0.5 just touches it.
            var tile = world.Create("Tile", localPosition: new Vector3(TileX(i), -0.5f, 0f));
            tile.Add(new BoxCollider { Size = new Vector3(TileLength, 1f, 12f) });
        }

        for (var i = 0; i < Gates; i++)
        {
            var gate = world.Create("Gate", localPosition: new Vector3(GateX(i), 1f, 0f));
            gate.Add(new BoxCollider { Size = new Vector3(1f, 2f, 12f), IsTrigger = true });
            gate.Add(new GateCounter());
        }

        for (var i = 0; i < Runners; i++)
        {
            var runner = world.Create("Runner", localPosition: RunnerStart(i));
            runner.Add(new Body { FreezeRotation = true });
            runner.Add(new SphereCollider { Radius = 0.5f });
            runner.Add(new VelocityRunner());
        }

        void StepOnce()
        {
            world.Time.InStep = true;
            // The Step hooks run before physics so that VelocityRunner has set the speed the
            // bodies move with; contact events go out only after InStep is cleared.
            world.Behaviours.RunAll(Behaviour.Hook.Step);
            world.Physics.Step(Step);
            world.Time.InStep = false;
            world.Physics.DispatchEvents();
        }

        Action once = wholeTicks ? () => world.Tick(Step) : StepOnce;
        for (var i = 0; i < WarmUpSteps; i++) once();
        return Measure(steps, once, world);
    }

    /// <summary>
    /// Collects the set-up's garbage first, so the timed loop is less likely to pay for it.
    /// Allocation is counted for the calling thread only, so anything a step allocated on another
    /// thread would be missing. Both totals are divided by steps, which must be above zero.
    /// </summary>
    private static (double Micros, double Bytes) Measure(int steps, Action step, object keepAlive)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var before = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < steps; i++) step();
        clock.Stop();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        GC.KeepAlive(keepAlive);
        return (clock.Elapsed.TotalMicroseconds / steps, (double)bytes / steps);
    }

    private static (double Micros, double Bytes) RunBareJitter(int steps)
    {
        var world = new Jitter2.World { SolveMode = SolveMode.Deterministic, BroadPhaseFilter = new NoTriggerContacts() };
        for (var i = 0; i < Tiles; i++) AddStatic(world, new JVector(TileX(i), -0.5f, 0f), new BoxShape(TileLength, 1f, 12f));
        for (var i = 0; i < Gates; i++) AddStatic(world, new JVector(GateX(i), 1f, 0f), new TriggerBox());

        var runners = new RigidBody[Runners];
        for (var i = 0; i < Runners; i++)
        {
            var rb = world.CreateRigidBody();
            var start = RunnerStart(i);
            rb.Position = new JVector(start.X, start.Y, start.Z);
            rb.Damping = (0f, 0f);
            // Far longer than a default run, which simulates 10,300 steps of 0.02 s or 206 s, so
            // no runner falls asleep and makes its steps cheaper.
            rb.DeactivationTime = TimeSpan.FromDays(1);
            rb.AllowedMotion = MotionAxes.Linear;
            rb.AddShape(new SphereShape(0.5f));
            // Comes after AddShape, which by default recomputes the mass from the shape and would
            // replace the 1.
            rb.SetMassInertia(1f);
            runners[i] = rb;
        }

        void StepOnce()
        {
            foreach (var rb in runners)
            {
                var v = rb.Velocity;
                rb.Velocity = new JVector(Speed, v.Y, 0f);
            }

            // False keeps the step on this thread, where Measure counts allocations.
            world.Step(Step, false);
        }

        for (var i = 0; i < WarmUpSteps; i++) StepOnce();
        var result = Measure(steps, StepOnce, world);
        world.Dispose();
        return result;
    }

    private static void AddStatic(Jitter2.World world, JVector position, RigidBodyShape shape)
    {
        var rb = world.CreateRigidBody();
        rb.Position = position;
        rb.MotionType = MotionType.Static;
        rb.AddShape(shape, MassInertiaUpdateMode.Preserve);
    }

    /// <summary>
    /// Centre of tile i: 2.5 for the first and 2997.5 for the last, so the tiles cover 0 to 3000
    /// without gaps.
    /// </summary>
    private static float TileX(int i) => TileLength * (i + 0.5f);

    private static float GateX(int i) => 30f + i * 59f;

    /// <summary>
    /// Starts run from x 5 to 875, in lanes at z -3, 0 and 3. At 0.2 units a step, 300 warm-up and
    /// 10,000 measured steps carry the front runner 2060 units to 2935, still on the floor; a much
    /// larger step count takes it past the end at 3000.
    /// </summary>
    private static Vector3 RunnerStart(int i) => new(5f + i * 30f, 0.5f, (i % 3 - 1) * 3f);

    /// <summary>
    /// A type of its own so that NoTriggerContacts can tell a gate from a floor tile.
    /// </summary>
    private sealed class TriggerBox() : BoxShape(1f, 2f, 12f);

    private sealed class NoTriggerContacts : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) => proxyA is not TriggerBox && proxyB is not TriggerBox;
    }

    private sealed class VelocityRunner : Behaviour
    {
        private Body? body;

        protected override void OnBegin() => body = Object.GetComponent<Body>();

        protected override void OnStep()
        {
            var v = body!.Velocity;
            body.Velocity = new Vector3(Speed, v.Y, 0f);
        }
    }

    /// <summary>
    /// Gives the gates' enter events a receiver, so the engine's figures include delivering them;
    /// the bare side has no counterpart.
    /// </summary>
    private sealed class GateCounter : Behaviour
    {
        public int Passes;

        protected override void OnTriggerEnter(Collider other) => Passes++;
    }
}
