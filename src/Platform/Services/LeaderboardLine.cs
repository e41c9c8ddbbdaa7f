namespace Koril.Platform.Services;

/// <summary>One line of a leaderboard: the place, the player's name, their best score, and whether it is the signed-in player.</summary>
public sealed record LeaderboardLine(long Rank, string Name, long Score, bool IsYou);
