using Koril.Game.Scenes;
using Koril.Platform;
using Koril.Platform.Animation;
using Koril.Platform.Scenes;

namespace Koril.Bench;

/// <summary>
/// Bytes one clone of an animated object allocates, for each controller of a running Endless scene (the first
/// object found playing it is the source), measured after warm-up clones, the clones destroyed as they go.
/// </summary>
internal static class CloneBench
{
    public static List<(string Name, double Value, string Unit)> Run(int clones)
    {
        using var world = new World(new WorldOptions { Seed = 7, Scenes = GameScenes.CreateRegistry() });
        GameScenes.AttachBot(world, restartDelay: 2f);
        world.BuildScene("Endless");
        for (var i = 0; i < 300; i++) world.Tick(world.Time.FixedDelta);
        var sources = new SortedDictionary<string, SceneObject>(StringComparer.Ordinal);
        foreach (var o in world.Objects)
        {
            if (!o.ActiveInHierarchy) continue;
            foreach (var c in o.Components)
            {
                if (c is Animator { Controller: { } controller }) sources.TryAdd(controller.Name, o);
            }
        }

        var results = new List<(string, double, string)>();
        foreach (var (name, source) in sources)
        {
            long bytes = 0;
            for (var i = -20; i < clones; i++)
            {
                var before = GC.GetAllocatedBytesForCurrentThread();
                var copy = world.Clone(source);
                if (i >= 0) bytes += GC.GetAllocatedBytesForCurrentThread() - before;
                world.Destroy(copy);
                world.Tick(world.Time.FixedDelta);
            }

            results.Add(($"clone_bytes_{name.ToLowerInvariant().Replace(' ', '_')}", Math.Round((double)bytes / clones), "B/clone"));
        }

        return results;
    }
}
