namespace Koril.Tests.Harness;

/// <summary>
/// Counting what a steady window of frames allocates on the test's thread. A steady window that allocates stands for
/// all of them, so a real per-frame allocation shows in every window. One-off bytes do not: a path compiled or a type
/// set up for the first time, a lazy table filled once, or the few kilobytes the runtime now and then books to a busy
/// thread early in a process (seen on loaded machines, with or without a collection in the window). So a window is
/// measured up to <see cref="Windows"/> times and the least count stands: nothing a cold start does can fail a test.
/// </summary>
internal static class Allocations
{
    private const int Windows = 5;

    /// <summary>The least bytes allocated by <paramref name="window"/> over a few runs of it (0 as soon as one allocates nothing).</summary>
    public static long In(Action window)
    {
        var least = long.MaxValue;
        for (var i = 0; i < Windows && least > 0; i++) least = Math.Min(least, Once(window));
        return least;
    }

    /// <summary>
    /// For a window that cannot simply run again (it checks where things ended up): <paramref name="attempt"/> sets up
    /// afresh and measures with <see cref="Once"/> each time; the attempt that allocated least is returned (the first
    /// that allocated nothing).
    /// </summary>
    public static T Least<T>(Func<T> attempt, Func<T, long> bytes)
    {
        var best = default(T)!;
        var bestBytes = long.MaxValue;
        for (var i = 0; i < Windows && bestBytes > 0; i++)
        {
            var result = attempt();
            if (bytes(result) >= bestBytes) continue;
            best = result;
            bestBytes = bytes(result);
        }

        return best;
    }

    /// <summary>Bytes allocated on this thread by <paramref name="window"/>, run once.</summary>
    public static long Once(Action window)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        window();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
