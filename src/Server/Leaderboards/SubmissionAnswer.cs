namespace Koril.Server.Leaderboards;

/// <summary>An accepted score: the score the replay reached, whether it is the player's new best, and where the best now ranks.</summary>
public sealed record SubmissionAnswer(long Score, bool NewBest, long Best, long Rank);
