namespace Koril.Platform.Physics;

/// <summary>
/// Which of the physics library's two contact solvers a process runs. Each is deterministic on its own, but they round
/// differently, so a run replays bit for bit only on the path it was recorded on.
/// </summary>
public enum SolverPath
{
    /// <summary>The solver on 256-bit vector instructions (AVX2 on x64), taken wherever the CPU has them.</summary>
    Vector,

    /// <summary>The plain solver, on CPUs without those instructions or with them turned off.</summary>
    Scalar,
}
