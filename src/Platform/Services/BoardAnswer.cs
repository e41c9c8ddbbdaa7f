namespace Koril.Platform.Services;

/// <summary>A leaderboard as the service answered it: the top lines and the signed-in player's own (null before their first score).</summary>
/// <param name="Status">Success, or why there is no board (offline: an internal error).</param>
/// <param name="Top">The best lines, best first; empty unless a success.</param>
/// <param name="Own">The signed-in player's line; null when not signed in or not yet on the board.</param>
public sealed record BoardAnswer(GameServicesStatus Status, IReadOnlyList<LeaderboardLine> Top, LeaderboardLine? Own);
