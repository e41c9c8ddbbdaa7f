using System.Text;
using Koril.Server.Leaderboards;

namespace Koril.Server.Tests.Harness;

/// <summary>
/// Stands in for the game's replay player where the replay itself is not the point: a "replay" is the text
/// "run MODE SCORE NONCE", and it reaches SCORE when MODE matches; anything else does not play.
/// </summary>
public sealed class FakeReplayVerifier : IReplayVerifier
{
    public static byte[] Replay(string mode, long score) => Encoding.ASCII.GetBytes($"run {mode} {score} {Guid.NewGuid():N}");

    public Task<ReplayVerdict> VerifyAsync(string mode, ReadOnlyMemory<byte> replay, CancellationToken cancellationToken)
    {
        var parts = Encoding.ASCII.GetString(replay.Span).Split(' ');
        if (parts.Length != 4 || parts[0] != "run" || !long.TryParse(parts[2], out var score))
        {
            return Task.FromResult(ReplayVerdict.Refused("it does not decode as a run"));
        }

        return Task.FromResult(parts[1] == mode ? ReplayVerdict.Reached(score) : ReplayVerdict.Refused($"it is a run of {parts[1]}"));
    }
}
