namespace Koril.Server.Leaderboards;

/// <summary>Where the signed-in player stands in a mode: their own line (null before their first score) and the lines around it.</summary>
public sealed record Standing(LeaderboardEntry? Own, IReadOnlyList<LeaderboardEntry> Neighbours);
