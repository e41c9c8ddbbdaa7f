using System.Globalization;
using System.Text;
using System.Text.Json;
using Koril.Game.Scenes;
using Koril.Platform.Replays;

namespace Koril.Server.Leaderboards;

/// <summary>
/// The child process that plays one replay: <c>Koril.Server --check-replay MODE</c> reads the replay on its standard
/// input and writes one JSON line, the verdict, on its standard output. The game's behaviours keep process-wide
/// singletons, so two worlds in one process would cross: each replay gets a process of its own.
/// </summary>
public static class ReplayCheck
{
    /// <summary>The first argument that starts the program as a replay check instead of the service.</summary>
    public const string Argument = "--check-replay";

    private static readonly JsonSerializerOptions jsonOptions = new(JsonSerializerDefaults.Web);

    /// <summary>Reads a replay, plays it, writes the verdict; answers the process's exit code.</summary>
    public static int Run(string mode, Stream input, TextWriter output)
    {
        // A check plays the run and listens to nothing: its sounds are not made.
        Koril.Game.Sound.GameSounds.Silent = true;
        using var bytes = new MemoryStream();
        input.CopyTo(bytes);
        var verdict = Judge(mode, bytes.ToArray());
        output.WriteLine(JsonSerializer.Serialize(verdict, jsonOptions));
        output.Flush();
        return 0;
    }

    /// <summary>Reads the verdict line a check wrote; null when it is not one.</summary>
    public static ReplayVerdict? ReadVerdict(string line)
    {
        try
        {
            return JsonSerializer.Deserialize<ReplayVerdict>(line, jsonOptions);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>
    /// Decodes <paramref name="replay"/> and checks that it is a run of <paramref name="mode"/> by this game, without
    /// playing it: the cheap refusals, made before a process is started. Null when it may be played.
    /// </summary>
    public static string? WhyNotPlayable(string mode, ReadOnlySpan<byte> replay, out Replay? decoded)
    {
        decoded = null;
        try
        {
            decoded = Replay.Read(new StringReader(new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(replay)));
        }
        catch (FormatException e)
        {
            // The reader names the line at fault and never echoes more than a short cut of it.
            return "it does not decode as a replay (" + e.Message + ")";
        }
        catch (ArgumentException)
        {
            return "it is not UTF-8 text";
        }

        if (!string.Equals(decoded.Scene, mode, StringComparison.Ordinal))
        {
            return $"it is a run of {Shown(decoded.Scene)}, not of {mode}";
        }

        return null;
    }

    /// <summary>Plays <paramref name="replay"/> headless with the game's scenes: the score it really reaches, or why not.</summary>
    public static ReplayVerdict Judge(string mode, ReadOnlySpan<byte> replay)
    {
        if (!RunModes.All.Contains(mode)) return ReplayVerdict.Refused($"{Shown(mode)} is not a run mode");
        if (WhyNotPlayable(mode, replay, out var decoded) is { } why) return ReplayVerdict.Refused(why);
        if (WhyNotOnThisPath(decoded!.Floats, FloatPaths.Current) is { } cannot) return ReplayVerdict.Refused(cannot);

        Koril.Platform.Replays.ReplayVerdict played;
        try
        {
            played = GameReplays.Verify(decoded!);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or FormatException or IndexOutOfRangeException)
        {
            return ReplayVerdict.Refused("it does not play: " + e.Message);
        }

        if (!played.Matches)
        {
            var version = decoded!.GameVersion == GameReplays.Version ? ""
                : $" (recorded by version {Shown(decoded.GameVersion)}, this server plays {GameReplays.Version})";
            return ReplayVerdict.Refused("it does not give the run it claims: " + played.Describe() + version);
        }

        return ScoreOf(played.ActualResult) is { } score
            ? ReplayVerdict.Reached(score)
            : ReplayVerdict.Refused("the run keeps no score");
    }

    /// <summary>
    /// Why a run recorded on <paramref name="recorded"/> cannot be judged by a process on <paramref name="here"/> (it
    /// would part from its recording, honest or not); null when the paths agree.
    /// </summary>
    public static string? WhyNotOnThisPath(FloatPath recorded, FloatPath here) => (recorded, here) switch
    {
        (FloatPath.Fused, FloatPath.Unfused) => "it was recorded on a CPU whose physics this server cannot replay (with fused multiply-adds, FMA)",
        (FloatPath.Unfused, FloatPath.Fused) => "this server could not take the unfused multiply-add path it was recorded on",
        _ => null,
    };

    // "score=N gold=N deaths=N", as the game sums a run up.
    private static long? ScoreOf(string result)
    {
        foreach (var pair in result.Split(' '))
        {
            if (pair.StartsWith("score=", StringComparison.Ordinal)
                && long.TryParse(pair.AsSpan(6), NumberStyles.None, CultureInfo.InvariantCulture, out var score))
            {
                return score;
            }
        }

        return null;
    }

    // A name from outside input, cut short and kept to one line for the reason a player reads.
    private static string Shown(string text)
    {
        var line = text.ReplaceLineEndings(" ");
        return "\"" + (line.Length > 40 ? line[..40] + "..." : line) + "\"";
    }
}
