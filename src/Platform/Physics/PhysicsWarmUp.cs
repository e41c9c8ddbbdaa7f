using System.Reflection;
using System.Runtime.CompilerServices;
using JitterWorld = Jitter2.World;

namespace Koril.Platform.Physics;

/// <summary>
/// Jitter marks its contact solver's methods for full optimisation, which keeps them out of the ahead-of-time image:
/// the JIT compiles them on the main thread at a run's first contact, some 15 ms within its first second. This has a
/// worker compile them while the scene builds. Only code is made (the same a first call would make), no Jitter
/// object: Jitter hands its ids out from one counter per process, which the game's order of solving depends on.
/// </summary>
public static class PhysicsWarmUp
{
    private static int started;

    /// <summary>Starts the worker, once per process; later calls do nothing.</summary>
    public static void Start()
    {
        if (Interlocked.Exchange(ref started, 1) == 1) return;
        _ = Task.Run(CompileFullyOptimised);
    }

    private static void CompileFullyOptimised()
    {
        try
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
        catch (Exception)
        {
            // Only a head start: whatever is not compiled here is compiled at its first call, as before.
        }
    }
}
