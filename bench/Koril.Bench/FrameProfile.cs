using System.Diagnostics;
using Koril.Game.Scenes.Demo;
using Koril.Platform;
using Koril.Platform.Scenes;

namespace Koril.Bench;

/// <summary>Where a frame of the benchmark-sized demo scene goes, phase by phase (a guide, not a figure to track).</summary>
internal static class FrameProfile
{
    /// <param name="byType">Also time each hook per behaviour type (the probe adds a little to every call).</param>
    public static void Run(int frames, string scene, bool byType = false)
    {
        var world = new Koril.Platform.World(new WorldOptions { Seed = 7, Scenes = Koril.Game.Scenes.GameScenes.CreateRegistry() });
        if (scene == "Demo")
        {
            world.Time.FixedDelta = 0.02f;
            DemoScene.Build(world, DemoScene.Benchmark);
        }
        else
        {
            Koril.Game.Scenes.GameScenes.AttachBot(world, restartDelay: 2f);
            world.BuildScene(scene);
        }

        var step = world.Time.FixedDelta;
        for (var i = 0; i < 300; i++) world.Tick(step);
        var t = new long[8];
        var perType = new Dictionary<(Behaviour.Hook, Type), long>();
        long stamp = 0;
        if (byType)
        {
            world.Behaviours.AllocationProbe = (b, hook, _) =>
            {
                var now = Stopwatch.GetTimestamp();
                var key = (hook, b.GetType());
                perType[key] = perType.GetValueOrDefault(key) + now - stamp;
                stamp = now;
            };
        }

        for (var i = 0; i < frames; i++)
        {
            var a = Stopwatch.GetTimestamp();
            world.Input.BeginFrame(step);
            world.Ui.ProcessInput(world.Input, world.Screen);

            // The frame's clock, as the frame loop keeps it: without it frame hooks see no time pass (animators
            // stand still and the bot never restarts a run).
            world.Time.FrameCount++;
            world.Time.UnscaledDelta = step;
            world.Time.UnscaledElapsedPrecise += step;
            world.Time.FrameDelta = step * world.Time.Scale;
            world.Time.ElapsedPrecise += world.Time.FrameDelta;
            var b = Stopwatch.GetTimestamp();
            world.Time.InStep = true;
            stamp = Stopwatch.GetTimestamp();
            world.Behaviours.RunAll(Behaviour.Hook.Step);
            var c = Stopwatch.GetTimestamp();
            world.Physics.Step(step);
            var d = Stopwatch.GetTimestamp();
            world.Time.InStep = false;

            // The physics step is not a hook's: without a fresh stamp the first contact hook would be charged with it.
            stamp = d;
            world.Physics.DispatchEvents();
            var e = Stopwatch.GetTimestamp();
            stamp = e;
            world.Behaviours.RunAll(Behaviour.Hook.Frame);
            world.Sequences.ResumeFrameWaits();
            var f = Stopwatch.GetTimestamp();
            world.EndFrame();
            var g = Stopwatch.GetTimestamp();
            t[0] += b - a;
            t[1] += c - b;
            t[2] += d - c;
            t[3] += e - d;
            t[4] += f - e;
            t[5] += g - f;
        }

        var counts = new Dictionary<string, int>();
        foreach (var o in world.Objects)
        {
            if (!o.ActiveInHierarchy) continue;
            foreach (var c in o.Components)
            {
                if (c is Behaviour b) counts[b.GetType().Name] = counts.GetValueOrDefault(b.GetType().Name) + 1;
            }
        }

        Console.WriteLine(string.Join(", ", counts.OrderByDescending(p => p.Value).Select(p => $"{p.Key} {p.Value}")));
        string[] names = { "input+ui", "step hooks", "physics step", "dispatch", "frame hooks+seq", "end frame" };
        for (var i = 0; i < 6; i++) Console.WriteLine($"{names[i]}: {t[i] * 1e6 / Stopwatch.Frequency / frames:0.0} us");

        // Each figure includes the probe's own cost; a type's empty hooks show about how much that is.
        foreach (var ((hook, type), ticks) in perType.Where(p => p.Value * 1e6 / Stopwatch.Frequency / frames >= 0.5).OrderByDescending(p => p.Value))
        {
            Console.WriteLine($"  {type.Name} ({hook}): {ticks * 1e6 / Stopwatch.Frequency / frames:0.0} us");
        }
    }

    /// <summary>Where the physics step of a steady Endless frame goes: our phases, Jitter's own stages and the broad phase's.</summary>
    public static void RunPhysics(int frames, string scene, bool pairs = false)
    {
        var world = new Koril.Platform.World(new WorldOptions { Seed = 7, Scenes = Koril.Game.Scenes.GameScenes.CreateRegistry() });
        Koril.Game.Scenes.GameScenes.AttachBot(world, restartDelay: 2f);
        world.BuildScene(scene);
        var step = world.Time.FixedDelta;
        for (var i = 0; i < 600; i++) world.Tick(step);
        var probe = new long[5];
        var jitterStages = new double[(int)Jitter2.World.Timings.Last];
        var treeStages = new double[(int)Jitter2.Collision.DynamicTree.Timings.Last];
        var jitter = world.Physics.Jitter;
        jitter.PostStep += _ =>
        {
            for (var k = 0; k < jitterStages.Length; k++) jitterStages[k] += jitter.DebugTimings[k];
            for (var k = 0; k < treeStages.Length; k++) treeStages[k] += jitter.DynamicTree.DebugTimings[k];
        };
        world.Physics.StepProbe = probe;
        var census = pairs ? new PairCensus(jitter) : null;
        var steps0 = world.Time.StepCount;
        for (var i = 0; i < frames; i++) world.Tick(step);
        world.Physics.StepProbe = null;
        census?.Detach();
        var steps = Math.Max(1, world.Time.StepCount - steps0);
        double Us(long ticks) => ticks * 1e6 / Stopwatch.Frequency / steps;
        Console.WriteLine($"steps {steps}, bodies {world.Physics.BodyCount}");
        string[] names = { "sync (placed moves, joins)", "jitter step", "pose write-back", "trigger pass", "  of it moving triggers" };
        for (var k = 0; k < names.Length; k++) Console.WriteLine($"{names[k]}: {Us(probe[k]):0.0} us");
        for (var k = 0; k < jitterStages.Length; k++) Console.WriteLine($"  jitter {(Jitter2.World.Timings)k}: {jitterStages[k] * 1000 / steps:0.0} us");
        for (var k = 0; k < treeStages.Length; k++) Console.WriteLine($"  tree {(Jitter2.Collision.DynamicTree.Timings)k}: {treeStages[k] * 1000 / steps:0.0} us");
        census?.Print(steps);
    }
}
