/*
 * Times the demo scene twice over: as whole engine ticks in RunOnce, and as bare Jitter2 steps in
 * RunMirror, which rebuilds the scene's boxes and runners as plain bodies. Run alternates the two
 * for three rounds and reports the lowest figures with their ratio. Both sides use the same step
 * length, 300 warm-up steps and a collection before measuring, and a change to one needs the same
 * change in the other for the ratio to keep its meaning.
 */
using System.Diagnostics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Koril.Game.Run;
using Koril.Game.Scenes.Demo;
using Koril.Platform;
using Koril.Platform.Physics;

namespace Koril.Bench;

/// <summary>
/// The demo scene at benchmark size (600 tiles, 30 runners, 50 trigger gates) run headless through whole engine
/// frames of one physics step each: what a frame of the engine costs with everything a scene brings.
/// </summary>
public static class DemoSceneBench
{
    private const float Step = 0.02f;

    public static List<(string Name, double Value, string Unit)> Run(int frames = 10_000)
    {
        // Alternate the two sides so both see the same machine; keep the best of three of each.
        var best = (Micros: double.MaxValue, Bytes: double.MaxValue);
        var bare = (Micros: double.MaxValue, Bytes: double.MaxValue);
        for (var round = 0; round < 3; round++)
        {
            var r = RunOnce(frames);
            // Time and bytes are minimised separately, so the pair reported may come from
            // different rounds.
            best = (Math.Min(best.Micros, r.Micros), Math.Min(best.Bytes, r.Bytes));
            var m = RunMirror(frames);
            bare = (Math.Min(bare.Micros, m.Micros), Math.Min(bare.Bytes, m.Bytes));
        }

        // The ratio divides engine time by bare time: 30 us against 20 us gives 1.5, meaning half
        // as much again on top of the physics.
        return new List<(string, double, string)>
        {
            ("demo_scene_frame", Math.Round(best.Micros, 2), "us/frame"),
            ("demo_scene_alloc", Math.Round(best.Bytes, 2), "B/frame"),
            ("demo_scene_bare_jitter_step", Math.Round(bare.Micros, 2), "us/step"),
            ("demo_scene_bare_jitter_alloc", Math.Round(bare.Bytes, 2), "B/step"),
            ("demo_scene_over_bare_jitter", Math.Round(best.Micros / bare.Micros, 3), "ratio"),
        };
    }

    private static (double Micros, double Bytes) RunOnce(int frames)
    {
        var world = new Koril.Platform.World(new WorldOptions { Seed = 7 });
        // Matches the delta passed to Tick, so that a frame holds one physics step.
        world.Time.FixedDelta = Step;
        DemoScene.Build(world, DemoScene.Benchmark);
        for (var i = 0; i < 300; i++) world.Tick(Step);

        GC.Collect();
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++) world.Tick(Step);
        clock.Stop();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - bytes;
        // Exceptions are counted by the world, warm-up included; a run that had any would give a
        // figure for the wrong work.
        if (world.ExceptionCount > 0) throw new InvalidOperationException("the demo scene threw during the benchmark");
        // Milliseconds to microseconds per frame: 250 ms over 10,000 frames is 25 us.
        return (clock.Elapsed.TotalMilliseconds * 1000.0 / frames, (double)allocated / frames);
    }

    // The same physical world straight in Jitter2: read off the built scene, so the two cannot drift apart.
    private static (double Micros, double Bytes) RunMirror(int frames)
    {
        // This world is never ticked; it is only read for starting positions, sizes and speeds.
        var scene = new Koril.Platform.World(new WorldOptions { Seed = 7 });
        DemoScene.Build(scene, DemoScene.Benchmark);
        var jitter = new Jitter2.World { SolveMode = SolveMode.Deterministic, BroadPhaseFilter = new NoTriggerContacts() };
        var runners = new List<(RigidBody Body, float Speed, float End)>();
        foreach (var obj in scene.Objects)
        {
            var p = obj.Transform.Position;
            var position = new JVector(p.X, p.Y, p.Z);
            if (obj.GetComponent<BoxCollider>() is { } box)
            {
                var rb = jitter.CreateRigidBody();
                rb.Position = position;
                rb.MotionType = MotionType.Static;
                // Gates get their own shape type so the filter can recognise them. A static body
                // needs no mass from its shape, so Preserve skips working it out.
                rb.AddShape(box.IsTrigger ? new TriggerBox(box.Size) : new BoxShape(box.Size.X, box.Size.Y, box.Size.Z), MassInertiaUpdateMode.Preserve);
            }
            else if (obj.GetComponent<DemoRunner>() is { } runner && obj.GetComponent<SphereCollider>() is { } sphere)
            {
                var rb = jitter.CreateRigidBody();
                rb.Position = position;
                rb.Damping = (0f, 0f);
                // A day without motion is never reached here, so runners do not fall asleep and
                // make steps cheaper.
                rb.DeactivationTime = TimeSpan.FromDays(1);
                rb.AllowedMotion = MotionAxes.Linear;
                rb.AddShape(new SphereShape(sphere.Radius));
                // Must follow AddShape, which by default works the mass out from the shape and
                // would overwrite this 1.
                rb.SetMassInertia(1f);
                runners.Add((rb, runner.speed, runner.trackEnd));
            }
        }

        // Sets each runner's forward speed but keeps its vertical velocity, so gravity still acts.
        // A runner past its end goes back to X 0 at height 3 in its own Z lane.
        void StepOnce()
        {
            foreach (var (rb, speed, end) in runners)
            {
                var v = rb.Velocity;
                rb.Velocity = new JVector(speed, v.Y, 0f);
                if (rb.Position.X > end) rb.Position = new JVector(0f, 3f, rb.Position.Z);
            }

            // False keeps the step on this thread, the one whose allocations are counted.
            jitter.Step(Step, false);
        }

        for (var i = 0; i < 300; i++) StepOnce();
        GC.Collect();
        var before = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++) StepOnce();
        clock.Stop();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        jitter.Dispose();
        return (clock.Elapsed.TotalMilliseconds * 1000.0 / frames, (double)allocated / frames);
    }

    private sealed class TriggerBox(System.Numerics.Vector3 size) : BoxShape(size.X, size.Y, size.Z);

    private sealed class NoTriggerContacts : IBroadPhaseFilter
    {
        /// <summary>
        /// False drops the pair before contacts are made: runner against gate is dropped, runner
        /// against tile goes on. Gates still take their place in the broad phase's tree.
        /// </summary>
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) => proxyA is not TriggerBox && proxyB is not TriggerBox;
    }
}
