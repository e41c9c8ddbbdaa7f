namespace Koril.Platform.Services;

/// <summary>What the service made of a submitted score.</summary>
/// <param name="Status">Success when the replay was played and the score taken.</param>
/// <param name="Score">The score the replay really reached.</param>
/// <param name="Rank">Where the player's best now stands.</param>
/// <param name="NewBest">Whether this score is the player's new best.</param>
/// <param name="Reason">Why the score was refused or not sent, for the player to read; null on success.</param>
/// <param name="Offline">True when the service could not be reached (the score waits to be sent again).</param>
public sealed record ScoreAnswer(GameServicesStatus Status, long Score, long Rank, bool NewBest, string? Reason, bool Offline);
