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

    // Where in the list the behaviours with a step or a frame hook stand, in list order, so a pass can walk just them.
    private readonly List<int> stepHooked = new();
    private readonly List<int> frameHooked = new();
    private int compactions;

    // Whether a behaviour type overrides the step and frame hooks, found once per type (worlds may run on several threads).
    private static readonly ConcurrentDictionary<Type, (bool Step, bool Frame)> passHooks = new();

    public int Count => items.Count;

    /// <summary>Listed behaviours not begun yet; while there are any, a pass walks the whole list.</summary>
    internal int Unbegun { get; set; }

    /// <summary>Listed behaviours no longer live (dropped at the next compaction); as above.</summary>
    internal int DeadListed { get; set; }

    /// <summary>For the allocation benchmark: hears each hook run (nested ones inside their caller's figure) with the
    /// bytes it allocated on this thread.</summary>
    public Action<Behaviour, Behaviour.Hook, long>? AllocationProbe { get; set; }

    public void Register(Behaviour behaviour)
    {
        if (behaviour.Listed) return;
        behaviour.Listed = true;
        behaviour.List = this;
        (behaviour.HasStepHook, behaviour.HasFrameHook) = passHooks.GetOrAdd(behaviour.GetType(), static t =>
            (Overrides(t, "OnStep"), Overrides(t, "OnFrame")));
        if (!behaviour.Begun) Unbegun++;
        if (behaviour.HasStepHook) stepHooked.Add(items.Count);
        if (behaviour.HasFrameHook) frameHooked.Add(items.Count);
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
        var from = 0;
        if (Unbegun == 0 && DeadListed == 0) from = RunHooked(step ? stepHooked : frameHooked, hook, step, direct);
        if (from >= 0) RunFrom(from, hook, step, direct);
        Compact();
    }

    // While every listed behaviour is live and begun, the whole walk would pass over all but the enabled ones with
    // the hook: this calls just those, in the same order. Once a hook breaks that (a clone not begun yet, a behaviour
    // gone, a compaction), the whole walk takes over right after it, where it would have stood. Returns that index,
    // or -1 when the pass is done.
    private int RunHooked(List<int> hooked, Behaviour.Hook hook, bool step, bool direct)
    {
        var compacted = compactions;
        for (var j = 0; j < hooked.Count; j++)
        {
            var i = hooked[j];
            var b = items[i];

            // Never so while the counts hold; if they did not, the whole walk from here is the same pass.
            if (!b.Live || !b.Begun) return i;
            if (!b.Enabled) continue;
            if (direct)
            {
                b.RunPassHook(step);
            }
            else
            {
                b.Invoke(hook, null, null);
            }

            if (Unbegun != 0 || DeadListed != 0 || compactions != compacted) return i + 1;
        }

        return -1;
    }

    private void RunFrom(int from, Behaviour.Hook hook, bool step, bool direct)
    {
        // Behaviours added during the pass (clones) are seen in the same pass; that is their first frame.
        for (var i = from; i < items.Count; i++)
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
                b.List = null;
            }
        }

        items.RemoveRange(write, items.Count - write);
        Reindex();
    }

    // After a compaction: the hooked indexes and the counts, afresh.
    private void Reindex()
    {
        compactions++;
        stepHooked.Clear();
        frameHooked.Clear();
        Unbegun = 0;
        DeadListed = 0;
        for (var i = 0; i < items.Count; i++)
        {
            var b = items[i];
            if (!b.Begun) Unbegun++;
            if (b.HasStepHook) stepHooked.Add(i);
            if (b.HasFrameHook) frameHooked.Add(i);
        }
    }

    public void Clear()
    {
        foreach (var b in items)
        {
            b.Listed = false;
            b.List = null;
        }

        items.Clear();
        Reindex();
    }
}
