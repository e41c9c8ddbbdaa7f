using System.Security.Cryptography;

namespace Koril.Proof;

/// <summary>
/// What the tools sent to one saved game and what the server acknowledged, so every read can be judged: a whole
/// payload the tools committed, never older than the longest game acknowledged before the read was sent.
/// Played times are handed out by this record, so two machines of one player never send the same one.
/// </summary>
public sealed class SaveTrack(string player, string save)
{
    private readonly Lock gate = new();
    private readonly Dictionary<long, byte[]> sent = [];
    private readonly HashSet<long> unanswered = [];
    private long next;
    private long acked = -1;

    public string Player { get; } = player;

    public string Save { get; } = save;

    /// <summary>The longest played time acknowledged so far; -1 before the first acknowledged commit.</summary>
    public long Acked
    {
        get
        {
            lock (gate) return acked;
        }
    }

    /// <summary>How many commits were answered as written.</summary>
    public int Commits { get; private set; }

    /// <summary>How many commits were sent and never answered (the server killed under them).</summary>
    public int CutOff { get; private set; }

    /// <summary>How many of those were found stored afterwards: committed, only the answer lost.</summary>
    public int Landed { get; private set; }

    /// <summary>A played time longer than any handed out before, and the payload to commit with it.</summary>
    public (long Played, byte[] Data) Next(Random random, int size)
    {
        long played;
        lock (gate)
        {
            next += random.Next(1, 5000);
            played = next;
        }

        var data = SavePayload.Make(Player, Save, played, size, random);
        lock (gate) sent[played] = SHA256.HashData(data);
        return (played, data);
    }

    /// <summary>A commit of <paramref name="played"/> was answered as written.</summary>
    public void Written(long played)
    {
        lock (gate)
        {
            acked = Math.Max(acked, played);
            unanswered.Remove(played);
            Commits++;
        }
    }

    /// <summary>A commit of <paramref name="played"/> got no answer: it may be stored or not.</summary>
    public void NoAnswer(long played)
    {
        lock (gate)
        {
            unanswered.Add(played);
            CutOff++;
        }
    }

    /// <summary>
    /// What is wrong with a read of this game (data, description and played time as served) sent when
    /// <paramref name="ackedBefore"/> was acknowledged, or null when it is sound.
    /// </summary>
    public string? ReadProblem(byte[] data, string description, long played, long ackedBefore)
    {
        // A game opened and never committed is empty.
        if (data.Length == 0 && played == 0 && description.Length == 0)
        {
            return ackedBefore < 0 ? null : $"an empty game served after a commit of {ackedBefore} ms was acknowledged";
        }

        if (SavePayload.Problem(data, Player, Save, played) is { } problem) return problem;
        if (description != SavePayload.Description(played)) return $"the description \"{description}\" served with a game of {played} ms";
        lock (gate)
        {
            if (!sent.TryGetValue(played, out var hash) || !hash.AsSpan().SequenceEqual(SHA256.HashData(data)))
            {
                return $"a game of {played} ms that was never committed";
            }
        }

        return played < ackedBefore ? $"a game of {played} ms served after one of {ackedBefore} ms was acknowledged" : null;
    }

    /// <summary>
    /// What is wrong with the game as it stands once every commit is over, or null: it must be the longest one
    /// acknowledged, or a longer one whose answer was lost, which from then on counts as acknowledged.
    /// </summary>
    public string? FinalProblem(byte[] data, string description, long played)
    {
        var ackedNow = Acked;
        if (ReadProblem(data, description, played, ackedNow) is { } problem) return problem;
        lock (gate)
        {
            if (played == ackedNow || (played == 0 && ackedNow < 0))
            {
                unanswered.Clear();
                return null;
            }

            if (!unanswered.Contains(played)) return $"a game of {played} ms stands where {ackedNow} ms was the longest acknowledged";
            // The rest of the lost answers were commits that died with the server: none of them can land any more.
            acked = played;
            unanswered.Clear();
            Landed++;
            return null;
        }
    }
}
