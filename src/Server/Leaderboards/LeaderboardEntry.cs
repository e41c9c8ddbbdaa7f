namespace Koril.Server.Leaderboards;

/// <summary>One line of a board: the place, the player's name and their best score in the mode.</summary>
public sealed record LeaderboardEntry(long Rank, string Name, long Score, bool IsYou);
