using Koril.Game.Run;
using Koril.Game.Scenes;
using Koril.Platform;
using Koril.Platform.Scenes;

namespace Koril.Bench;

/// <summary>
/// What a steady frame allocates in every run scene, played headless by the bot as the program plays it (replay
/// recording on), split by who allocated: Jitter2 (its step, and its own calls outside the step: removing a body,
/// adding and removing shapes), the engine (everything outside the game's behaviour hooks and sequences, the
/// engine's own behaviours such as the animator included) and the game's behaviours (with the engine calls they make). Steady frames are those after the first 10 s that clone nothing and change no scene. Each scene
/// is played once unmeasured first and then measured in a new world, so no figure depends on a cold JIT.
/// <c>dotnet run -c Release --project bench/Koril.Bench -- allocs [SECONDS]</c>; the game behaviours that allocate
/// are listed on stderr.
/// </summary>
public static class AllocationBench
{
    private const float Frame = 1f / 60f;

    public static List<(string Name, double Value, string Unit)> Run(int seconds)
    {
        var registry = GameScenes.CreateRegistry();
        var modes = registry.Names.Where(n => !GameScenes.DeveloperViews.Contains(n) && !GameScenes.Menus.Contains(n)).ToList();
        foreach (var mode in modes) Play(mode, seconds);

        var results = new List<(string, double, string)>();
        foreach (var mode in modes)
        {
            var m = Play(mode, seconds);
            var name = mode.ToLowerInvariant();
            results.Add(($"alloc_{name}_engine", Math.Round((double)m.Engine / m.Frames, 2), "B/frame"));
            results.Add(($"alloc_{name}_jitter", Math.Round((double)m.Jitter / m.Frames, 2), "B/frame"));
            results.Add(($"alloc_{name}_game", Math.Round((double)m.Game / m.Frames, 2), "B/frame"));
            results.Add(($"alloc_{name}_steady_frames", m.Frames, "frames"));
            foreach (var (who, bytes) in m.ByBehaviour.Where(p => p.Value > 0).OrderByDescending(p => p.Value))
            {
                Console.Error.WriteLine($"{mode}: {who} {(double)bytes / m.Frames:0.##} B/frame");
            }
        }

        return results;
    }

    private sealed record Measured(long Frames, long Engine, long Jitter, long Game, Dictionary<string, long> ByBehaviour);

    private static Measured Play(string scene, int seconds)
    {
        using var world = new World(new WorldOptions { Seed = 20261223, Scenes = GameScenes.CreateRegistry() });
        GameReplays.SetUp(world);
        GameReplays.Record(world);
        GameScenes.AttachBot(world, restartDelay: 2f);

        long hooks = 0, jitter = 0, jitterStart = 0;
        var byBehaviour = new Dictionary<string, long>();
        var thisFrame = new List<(Behaviour Behaviour, Behaviour.Hook Hook, long Bytes)>(1024);
        var counting = false;

        // The engine's own behaviours (the animator) count as the engine.
        world.Behaviours.AllocationProbe = (b, hook, bytes) =>
        {
            if (!counting || bytes == 0) return;
            thisFrame.Add((b, hook, bytes));
            // By assembly: a type's namespace string may be made on first asking, inside the frame being measured.
            if (b.GetType().Assembly == typeof(World).Assembly) return;
            hooks += bytes;
        };
        world.Physics.CountJitterCalls = true;
        world.Physics.Jitter.PreStep += _ => jitterStart = GC.GetAllocatedBytesForCurrentThread();
        world.Physics.Jitter.PostStep += _ =>
        {
            if (counting) jitter += GC.GetAllocatedBytesForCurrentThread() - jitterStart;
        };

        world.BuildScene(scene);
        world.Input.Command(RunReady.SkipCommand);
        long frames = 0, total = 0, steadyHooks = 0, steadyJitter = 0;
        for (var i = 0; i < seconds * 60; i++)
        {
            var clones = world.CloneCount;
            var current = world.CurrentScene;
            (hooks, jitter) = (0, 0);
            var jitterCalls = world.Physics.JitterCallBytes;
            thisFrame.Clear();
            counting = i >= 600;
            var before = GC.GetAllocatedBytesForCurrentThread();
            world.Tick(Frame);
            var after = GC.GetAllocatedBytesForCurrentThread();
            jitter += world.Physics.JitterCallBytes - jitterCalls;
            if (!counting || world.CloneCount != clones || !ReferenceEquals(current, world.CurrentScene)) continue;
            frames++;
            total += after - before;
            steadyHooks += hooks;
            steadyJitter += jitter;
            foreach (var (b, hook, bytes) in thisFrame)
            {
                var key = $"{b.GetType().Name}.{hook}";
                byBehaviour[key] = byBehaviour.GetValueOrDefault(key) + bytes;
            }
        }

        world.Behaviours.AllocationProbe = null;
        return new Measured(Math.Max(1, frames), total - steadyHooks - steadyJitter, steadyJitter, steadyHooks, byBehaviour);
    }
}
