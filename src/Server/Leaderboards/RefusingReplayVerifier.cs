namespace Koril.Server.Leaderboards;

/// <summary>
/// The verifier a build without the replay player runs with: it refuses every score, so nothing unverified ever
/// reaches a board.
/// </summary>
public sealed class RefusingReplayVerifier : IReplayVerifier
{
    /// <inheritdoc/>
    public Task<ReplayVerdict> VerifyAsync(string mode, ReadOnlyMemory<byte> replay, CancellationToken cancellationToken) =>
        Task.FromResult(ReplayVerdict.Refused("this server cannot replay runs yet, so it accepts no scores"));
}
