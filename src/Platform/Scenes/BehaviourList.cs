using System.Collections.Concurrent;
using System.Reflection;

namespace Koril.Platform.Scenes;

/// <summary>
/// The live behaviours of a world in a stable order, so a seed replays the same way. Deactivated behaviours
/// are dropped lazily (after the pass that saw them go), so a hook may deactivate anything without breaking iteration.
/// </summary>
internal sealed class BehaviourList
{
    private readonly List<Behaviour> items = new();
    private bool needsCompaction;

    // Whether a behaviour type overrides the step and frame hooks, found once per type (worlds may run on several threads).
    private static readonly ConcurrentDictionary<Type, (bool Step, bool Frame)> passHooks = new();

    public int Count => items.Count;

    /// <summary>For the allocation benchmark: hears each hook run (nested ones inside their caller's figure) with the
    /// bytes it allocated on this thread.</summary>
    public Action<Behaviour, Behaviour.Hook, long>? AllocationProbe { get; set; }

    public void Register(Behaviour behaviour)
    {
        if (behaviour.Listed) return;
        behaviour.Listed = true;
        (behaviour.HasStepHook, behaviour.HasFrameHook) = passHooks.GetOrAdd(behaviour.GetType(), static t =>
            (Overrides(t, "OnStep"), Overrides(t, "OnFrame")));
        items.Add(behaviour);
    }

    private static bool Overrides(Type type, string hook) =>
        type.GetMethod(hook, BindingFlags.Instance | BindingFlags.NonPublic, Type.EmptyTypes)!.DeclaringType != typeof(Behaviour);

    /// <summary>Runs a per-frame or per-step hook on every live, enabled behaviour, beginning each first.</summary>
    public void RunAll(Behaviour.Hook hook)
    {
        var step = hook == Behaviour.Hook.Step;

        // Without a probe the hooks are called straight; the probe is only ever set between frames.
        var direct = AllocationProbe == null && !Behaviour.Probing;

        // Behaviours added during the pass (clones) are seen in the same pass; that is their first frame.
        for (var i = 0; i < items.Count; i++)
        {
            var b = items[i];
            if (!b.Live)
            {
                needsCompaction = true;
                continue;
            }

            if (!b.Enabled) continue;
            if (b.Begun)
            {
                // Many behaviours leave this hook empty: once begun, calling it would do nothing.
                if (!(step ? b.HasStepHook : b.HasFrameHook)) continue;
            }
            else
            {
                b.EnsureBegun();
                if (!b.Live || !b.Enabled) continue;
            }

            if (direct)
            {
                b.RunPassHook(step);
            }
            else
            {
                b.Invoke(hook, null, null);
            }
        }

        Compact();
    }

    public void Compact()
    {
        if (!needsCompaction) return;
        needsCompaction = false;
        var write = 0;
        for (var read = 0; read < items.Count; read++)
        {
            var b = items[read];
            if (b.Live)
            {
                items[write++] = b;
            }
            else
            {
                b.Listed = false;
            }
        }

        items.RemoveRange(write, items.Count - write);
    }

    public void Clear()
    {
        foreach (var b in items) b.Listed = false;
        items.Clear();
    }
}
