namespace Koril.Server.Leaderboards;

/// <summary>What replaying a run found: the score it really reaches, or why it cannot be trusted.</summary>
/// <param name="IsValid">Whether the replay played through as a run of the mode it was submitted for.</param>
/// <param name="Score">The score the run reached; 0 when not valid.</param>
/// <param name="Reason">Why the replay was refused; null when valid.</param>
public sealed record ReplayVerdict(bool IsValid, long Score, string? Reason)
{
    /// <summary>A replay that played through to <paramref name="score"/>.</summary>
    public static ReplayVerdict Reached(long score) => new(true, score, null);

    /// <summary>A replay that cannot be trusted, for <paramref name="reason"/>.</summary>
    public static ReplayVerdict Refused(string reason) => new(false, 0, reason);
}
