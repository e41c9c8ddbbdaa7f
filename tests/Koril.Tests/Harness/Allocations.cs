namespace Koril.Tests.Harness;

/// <summary>
/// Counting what a steady window of frames allocates on the test's thread. A garbage collection, which any test
/// thread may start, can land in a window and show in this thread's count as bytes it never asked for; such a
/// window is measured again (the frames are steady, so any window stands for all of them).
/// </summary>
internal static class Allocations
{
    private const int Attempts = 4;

    /// <summary>Bytes allocated by <paramref name="window"/>, run again while a collection spoils the count.</summary>
    public static long In(Action window)
    {
        var least = long.MaxValue;
        for (var i = 0; i < Attempts; i++)
        {
            var collections = GC.CollectionCount(0);
            var before = GC.GetAllocatedBytesForCurrentThread();
            window();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (GC.CollectionCount(0) == collections) return bytes;
            least = Math.Min(least, bytes);
        }

        return least;
    }

    /// <summary>
    /// For a window that cannot simply run again (it checks where things ended up): <paramref name="attempt"/> sets up
    /// afresh and measures with <see cref="Once"/> each time; the first attempt no collection touched counts.
    /// </summary>
    public static T Least<T>(Func<T> attempt, Func<T, long> bytes)
    {
        var best = default(T)!;
        var bestBytes = long.MaxValue;
        for (var i = 0; i < Attempts; i++)
        {
            var result = attempt();
            if (!spoiled) return result;
            if (bytes(result) < bestBytes)
            {
                best = result;
                bestBytes = bytes(result);
            }
        }

        return best;
    }

    [ThreadStatic]
    private static bool spoiled;

    /// <summary>Bytes allocated by <paramref name="window"/>, run once; notes whether a collection landed in it.</summary>
    public static long Once(Action window)
    {
        var collections = GC.CollectionCount(0);
        var before = GC.GetAllocatedBytesForCurrentThread();
        window();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        spoiled = GC.CollectionCount(0) != collections;
        return bytes;
    }
}
