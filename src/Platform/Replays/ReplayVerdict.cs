using System.Globalization;

namespace Koril.Platform.Replays;

/// <summary>
/// What a playback found: whether it gave the recorded run, and if not, the first frame where the state hashes
/// parted (a check once a second, or the end: its hash, the game's summary or the length).
/// </summary>
public sealed record ReplayVerdict(
    bool Matches,
    long FramesPlayed,
    long FramesRecorded,
    long? DivergedAtFrame,
    ulong ExpectedHash,
    ulong ActualHash,
    string ExpectedResult,
    string ActualResult)
{
    /// <summary>One line for a person: "replay matches ..." or "replay diverges at frame N (second S) ...".</summary>
    public string Describe()
    {
        var c = CultureInfo.InvariantCulture;
        if (Matches) return string.Create(c, $"replay matches: {FramesPlayed} frames, {ActualResult} hash={ActualHash:x16}");
        var at = DivergedAtFrame ?? FramesPlayed;
        var second = (at / (double)ReplayRecorder.CheckEveryFrames).ToString("0.#", c);
        var where = at == FramesPlayed && ExpectedHash == ActualHash && FramesPlayed == FramesRecorded
            ? $"the summary differs: recorded \"{ExpectedResult}\", played \"{ActualResult}\""
            : FramesPlayed != FramesRecorded && at == FramesPlayed
                ? string.Create(c, $"the run lasted {FramesPlayed} frames, the recording {FramesRecorded}")
                : "the state hash differs from the recording's";
        return string.Create(c, $"replay diverges at frame {at} (second {second}): {where}; recorded {ExpectedResult} hash={ExpectedHash:x16}, played {ActualResult} hash={ActualHash:x16}");
    }
}
