using Jitter2.Dynamics;

namespace Koril.Platform.Physics;

/// <summary>The contact solver this process runs, and how to start a process on the scalar one.</summary>
public static class ContactSolver
{
    /// <summary>
    /// The runtime's variable that, set to <see cref="ScalarValue"/> in a process's environment, turns AVX2 off for it,
    /// and with it the vector solver: how a machine with AVX2 plays a run recorded on one without.
    /// </summary>
    public const string ScalarVariable = "DOTNET_EnableAVX2";

    /// <summary>The value of <see cref="ScalarVariable"/> that keeps a process on the scalar path.</summary>
    public const string ScalarValue = "0";

    /// <summary>The path this process's contact solver takes (fixed for its life by the CPU and the runtime's settings).</summary>
    public static SolverPath Current => ContactData.IsHardwareAccelerated ? SolverPath.Vector : SolverPath.Scalar;

    /// <summary>The path's word in a replay file: "vector" or "scalar".</summary>
    public static string Word(SolverPath path) => path == SolverPath.Scalar ? "scalar" : "vector";
}
