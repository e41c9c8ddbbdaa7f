namespace Koril.Server.Leaderboards;

/// <summary>
/// Replays a submitted run headless with the game's own simulation and says what score it really reaches. A replay
/// recorded in another mode than <c>mode</c>, or one that does not decode or play through, is refused with a reason.
/// Called from many requests at once; each call must be independent of the others.
/// </summary>
public interface IReplayVerifier
{
    /// <summary>Plays <paramref name="replay"/> as a run of <paramref name="mode"/>; stops early when cancelled.</summary>
    Task<ReplayVerdict> VerifyAsync(string mode, ReadOnlyMemory<byte> replay, CancellationToken cancellationToken);
}
