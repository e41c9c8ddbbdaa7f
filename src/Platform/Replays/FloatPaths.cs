using System.Runtime.Intrinsics.Arm;
using System.Runtime.Intrinsics.X86;

namespace Koril.Platform.Replays;

/// <summary>The <see cref="FloatPath"/> this process takes, and how to start a process on the unfused one.</summary>
public static class FloatPaths
{
    /// <summary>
    /// The runtime's variable that, set to <see cref="UnfusedValue"/> in a process's environment, turns AVX2 off for
    /// it and FMA with it: how a machine with FMA plays a run recorded on one without.
    /// </summary>
    public const string UnfusedVariable = "DOTNET_EnableAVX2";

    /// <summary>The value of <see cref="UnfusedVariable"/> that keeps a process on the unfused path.</summary>
    public const string UnfusedValue = "0";

    /// <summary>The path this process takes, fixed for its life by the CPU and the runtime's settings.</summary>
    public static FloatPath Current { get; } = Fma.IsSupported || AdvSimd.IsSupported ? FloatPath.Fused : FloatPath.Unfused;

    /// <summary>The path's word in a replay file: "fused" or "unfused".</summary>
    public static string Word(FloatPath path) => path == FloatPath.Unfused ? "unfused" : "fused";
}
