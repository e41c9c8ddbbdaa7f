namespace Koril.Platform.Animation;

/// <summary>
/// Counts the changes to any controller, clip, track or transition that a binding is made from (all of them only
/// grow), so a binding checked since the last change is known to be current in one read, instead of counting the
/// controller's contents again each time a clone's animator binds.
/// </summary>
internal static class AnimationEdits
{
    private static long count;

    public static long Count => Volatile.Read(ref count);

    /// <summary>Called after the change, so whoever reads the new count sees the change too.</summary>
    public static void Note() => Interlocked.Increment(ref count);
}
