namespace Koril.Platform.Replays;

/// <summary>
/// How a process rounds a multiply-add (vector lerps and the like): fused into one rounding where the CPU has FMA, two
/// roundings where it does not. Each way is deterministic, but they give other bits, so a run replays bit for bit only
/// on the path it was recorded on. (The physics library's vector and scalar contact solvers agree with each other.)
/// </summary>
public enum FloatPath
{
    /// <summary>Multiply-adds fused: x64 with FMA (which the runtime takes with AVX2), and Arm64.</summary>
    Fused,

    /// <summary>Multiply-adds rounded twice: x64 without FMA, or with AVX2 turned off for the process.</summary>
    Unfused,
}
