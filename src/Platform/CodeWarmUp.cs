using System.Reflection;
using System.Runtime.CompilerServices;
using Jitter2.Collision;
using Jitter2.Dynamics;
using JitterWorld = Jitter2.World;

namespace Koril.Platform;

/// <summary>
/// Compiles on workers, while the world is set up, code the main thread would otherwise compile in a run's first
/// seconds, frames that then take many times their usual time.
/// </summary>
/// <remarks>
/// Jitter's contact solver, marked for full optimisation and so left out of the ahead-of-time image (some 15 ms at the
/// first contact); the framework's collections over the physics' own types, which no image can hold while the
/// framework is the machine's own; and the preferences' JSON writer, first used by a first launch's save at the end
/// of its first frame. Only code is made, the same a first call would make: no Jitter object
/// (Jitter hands its ids out from one counter per process, which the order of solving depends on) and nothing a world
/// holds. <see cref="Prewarm"/> lets a game add its own.
/// </remarks>
public static class CodeWarmUp
{
    private static int started;

    /// <summary>Starts the workers, once per process; later calls do nothing.</summary>
    public static void Start()
    {
        if (Interlocked.Exchange(ref started, 1) == 1) return;
        Prewarm(CompileFullyOptimised);
        Prewarm(TouchPhysicsCollections);

        // A first launch saves its preferences at the end of the first frame.
        Prewarm(static () => _ = Storage.PreferencesJson.Write(new Dictionary<string, int> { ["a"] = 1 }, new Dictionary<string, string> { ["b"] = "é" }));
    }

    /// <summary>Runs <paramref name="touch"/> on a worker; whatever it throws is dropped, as it only gives a head start.</summary>
    public static void Prewarm(Action touch) => _ = Task.Run(() =>
    {
        try
        {
            touch();
        }
        catch (Exception)
        {
            // Whatever is not compiled here is compiled at its first call, as before.
        }
    });

    private static void CompileFullyOptimised()
    {
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        foreach (var type in typeof(JitterWorld).Assembly.GetTypes())
        {
            if (type.ContainsGenericParameters) continue;
            foreach (var method in type.GetMethods(all))
            {
                if ((method.MethodImplementationFlags & MethodImplAttributes.AggressiveOptimization) == 0) continue;
                if (method.ContainsGenericParameters || method.IsAbstract) continue;
                RuntimeHelpers.PrepareMethod(method.MethodHandle);
            }
        }
    }

    // The shapes the frame loop meets first: Jitter's arbiters by key and its islands put to sleep, and the trigger
    // pass's pair sets.
    private static void TouchPhysicsCollections()
    {
        var arbiters = new Dictionary<ArbiterKey, Arbiter>();
        for (ulong i = 0; i < 8; i++) arbiters.TryAdd(new ArbiterKey(i, i + 1), null!);
        _ = arbiters.TryGetValue(new ArbiterKey(1, 2), out _);
        _ = arbiters.Remove(new ArbiterKey(1, 2));
        var islands = new Stack<(Island, bool)>();
        for (var i = 0; i < 8; i++) islands.Push((null!, true));
        while (islands.Count > 0) _ = islands.Pop();
        var pairs = new HashSet<ulong>();
        for (ulong i = 0; i < 8; i++) pairs.Add(i);
        _ = pairs.Contains(3);
        _ = pairs.Remove(3);
        pairs.Clear();
    }
}
