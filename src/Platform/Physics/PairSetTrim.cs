using System.Reflection;
using Jitter2.Collision;

namespace Koril.Platform.Physics;

/// <summary>
/// Jitter's broad phase walks every slot of its pair set each step to find the pairs to collide, and the set starts
/// at 16384 slots however few pairs a scene has (a run has about 50). That walk was the largest single cost of a
/// steady step. Starting the empty set smaller makes the walk short; the set still grows by its own rule (doubling,
/// to at least its usual size, once it is half full), so a crowded scene ends where it always did.
/// </summary>
/// <remarks>
/// Only the slot order of the pairs changes, and that order is already random per process (the pair hash is seeded
/// per process); the deterministic solve mode makes the results independent of it. The set is reached by reflection
/// because Jitter offers no setting: if a later Jitter renames it, nothing is changed and the step is only slower.
/// </remarks>
internal static class PairSetTrim
{
    /// <summary>Slots of the empty set: room for 256 pairs before it grows.</summary>
    internal const int InitialSlots = 512;

    /// <summary>Gives the tree's empty pair set <see cref="InitialSlots"/> slots; false (and no change) if it cannot.</summary>
    internal static bool Apply(DynamicTree tree)
    {
        var setField = typeof(DynamicTree).GetField("potentialPairs", BindingFlags.Instance | BindingFlags.NonPublic);
        var set = setField?.GetValue(tree);
        if (set == null) return false;
        var type = set.GetType();
        var slotsField = type.GetField("Slots", BindingFlags.Instance | BindingFlags.Public);
        var count = type.GetProperty("Count", BindingFlags.Instance | BindingFlags.Public);
        if (slotsField?.GetValue(set) is not Array slots || count?.GetValue(set) is not 0 || slots.Length <= InitialSlots) return false;
        slotsField.SetValue(set, Array.CreateInstance(slots.GetType().GetElementType()!, InitialSlots));
        return true;
    }
}
