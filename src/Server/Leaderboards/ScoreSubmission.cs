namespace Koril.Server.Leaderboards;

/// <summary>A score as a client hands it in: the score the run claims, and the run's replay (base64 in JSON).</summary>
public sealed record ScoreSubmission(long? Score, byte[]? Replay);
