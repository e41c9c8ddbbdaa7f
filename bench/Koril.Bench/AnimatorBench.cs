using System.Diagnostics;
using Koril.Game.Scenes;
using Koril.Platform;
using Koril.Platform.Animation;
using Koril.Platform.Scenes;

namespace Koril.Bench;

/// <summary>
/// The animators of a steady Endless run alone: every active animator's frame hook, frame after frame, with the
/// world's clock moving and nothing else running, then the world matrices of what they posed read once a frame
/// (as the renderer and the colliders would). <c>animators [FRAMES]</c>: at least 50000 for a steady figure.
/// </summary>
internal static class AnimatorBench
{
    public static List<(string Name, double Value, string Unit)> Run(int frames)
    {
        var world = new World(new WorldOptions { Seed = 7, Scenes = GameScenes.CreateRegistry() });
        GameScenes.AttachBot(world, restartDelay: 2f);
        world.BuildScene("Endless");
        var step = world.Time.FixedDelta;
        for (var i = 0; i < 600; i++) world.Tick(step);
        var animators = new List<Animator>();
        var posed = new List<Transform>();
        foreach (var o in world.Objects)
        {
            if (!o.ActiveInHierarchy) continue;
            foreach (var c in o.Components)
            {
                if (c is Animator { Enabled: true } a) animators.Add(a);
            }
        }

        foreach (var a in animators) Collect(a.Transform, posed);
        long hooks = 0, reads = 0;

        // As many frames again untimed first, so the figure is of optimised code rather than of the JIT's tiers.
        for (var f = -frames; f < frames; f++)
        {
            world.Time.FrameCount++;
            world.Time.UnscaledDelta = step;
            world.Time.FrameDelta = step * world.Time.Scale;
            var a = Stopwatch.GetTimestamp();
            for (var i = 0; i < animators.Count; i++) animators[i].Invoke(Behaviour.Hook.Frame, null, null);
            var b = Stopwatch.GetTimestamp();
            for (var i = 0; i < posed.Count; i++) _ = posed[i].WorldMatrix;
            var c = Stopwatch.GetTimestamp();
            if (f < 0) continue;
            hooks += b - a;
            reads += c - b;
        }

        world.Dispose();
        var us = 1e6 / Stopwatch.Frequency / frames;
        return
        [
            ("animators_endless_count", animators.Count, "animators"),
            ("animators_endless_frame", Math.Round(hooks * us, 2), "us/frame"),
            ("animators_endless_world_reads", Math.Round(reads * us, 2), "us/frame"),
        ];
    }

    private static void Collect(Transform t, List<Transform> into)
    {
        into.Add(t);
        for (var i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i), into);
    }
}
