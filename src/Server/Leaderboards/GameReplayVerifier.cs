using System.Diagnostics;
using Koril.Platform.Replays;

namespace Koril.Server.Leaderboards;

/// <summary>
/// Verifies a score by playing its replay with the game's own simulation, in a child process of its own
/// (<see cref="ReplayCheck"/>): the game's behaviours keep process-wide singletons, so two replays, or a replay and
/// any other world, must never share a process. A process apiece also lets the verifications use every core (the
/// <see cref="VerificationGate"/> bounds how many run), and a replay that hangs or brings its player down costs
/// only its own process, which a cancelled request kills.
/// </summary>
public sealed class GameReplayVerifier(ILogger<GameReplayVerifier> log) : IReplayVerifier
{
    // A verdict line is short; a check that writes more than this is not a check.
    private const int MaxAnswerChars = 64 * 1024;

    /// <inheritdoc/>
    public async Task<ReplayVerdict> VerifyAsync(string mode, ReadOnlyMemory<byte> replay, CancellationToken cancellationToken)
    {
        // Garbage and runs of another mode are refused here, without starting a process.
        if (ReplayCheck.WhyNotPlayable(mode, replay.Span, out var decoded) is { } why) return ReplayVerdict.Refused(why);

        // A run replays only with multiply-adds rounded as where it was recorded. Unfused can be had anywhere (the check
        // is started so), fused only where this process has FMA.
        var floats = decoded!.Floats;
        if (floats == FloatPath.Fused && ReplayCheck.WhyNotOnThisPath(floats, FloatPaths.Current) is { } cannot) return ReplayVerdict.Refused(cannot);

        using var check = new Process { StartInfo = StartInfo(mode, floats) };
        check.Start();
        try
        {
            var answer = ReadCapped(check.StandardOutput);
            var errors = ReadCapped(check.StandardError);
            await check.StandardInput.BaseStream.WriteAsync(replay, cancellationToken);
            check.StandardInput.Close();
            await check.WaitForExitAsync(cancellationToken);
            var line = (await answer).Trim();
            if (check.ExitCode == 0 && ReplayCheck.ReadVerdict(line) is { } verdict) return verdict;

            log.LogError("the replay check ended with code {ExitCode}: {Errors}", check.ExitCode, Last(await errors, 2000));
            return ReplayVerdict.Refused("the replay could not be played through");
        }
        catch (Exception e) when (e is OperationCanceledException or IOException)
        {
            // Cancelled (the request's time ran out or its client left) or the pipe broke: the check goes with it.
            Stop(check);
            if (e is OperationCanceledException) throw;
            log.LogError("the replay check's pipe broke: {Message}", e.Message);
            return ReplayVerdict.Refused("the replay could not be played through");
        }
    }

    /// <summary>
    /// How this program is started again as a check of a run recorded on <paramref name="floats"/>: its own apphost, or
    /// the dotnet host with its assembly; for an unfused run with AVX2, and so FMA, turned off for it.
    /// </summary>
    internal static ProcessStartInfo StartInfo(string mode, FloatPath floats)
    {
        var assembly = typeof(GameReplayVerifier).Assembly.Location;
        var folder = Path.GetDirectoryName(assembly)!;
        var apphost = Path.Combine(folder, Path.GetFileNameWithoutExtension(assembly) + (OperatingSystem.IsWindows() ? ".exe" : ""));
        var start = File.Exists(apphost)
            ? new ProcessStartInfo(apphost)
            : new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet") { ArgumentList = { "exec", assembly } };
        start.ArgumentList.Add(ReplayCheck.Argument);
        start.ArgumentList.Add(mode);
        start.RedirectStandardInput = true;
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        start.UseShellExecute = false;
        start.WorkingDirectory = Path.GetTempPath();
        // The check needs no settings of the service: no connection string goes to it.
        foreach (var key in start.Environment.Keys.Where(k => k.StartsWith("KORIL_", StringComparison.OrdinalIgnoreCase) || k.StartsWith("ConnectionStrings", StringComparison.OrdinalIgnoreCase)).ToList())
        {
            start.Environment.Remove(key);
        }

        // The check itself confirms it took the path (ReplayCheck.Judge); a fused run's check keeps AVX2 on.
        if (floats == FloatPath.Unfused) start.Environment[FloatPaths.UnfusedVariable] = FloatPaths.UnfusedValue;
        else start.Environment.Remove(FloatPaths.UnfusedVariable);

        return start;
    }

    private static async Task<string> ReadCapped(StreamReader reader)
    {
        var buffer = new char[4096];
        var text = new System.Text.StringBuilder();
        int read;
        while ((read = await reader.ReadAsync(buffer)) > 0)
        {
            if (text.Length < MaxAnswerChars) text.Append(buffer, 0, Math.Min(read, MaxAnswerChars - text.Length));
        }

        return text.ToString();
    }

    private static string Last(string text, int chars) => text.Length <= chars ? text : text[^chars..];

    private static void Stop(Process check)
    {
        try
        {
            if (!check.HasExited) check.Kill(entireProcessTree: true);
        }
        catch (InvalidOperationException)
        {
            // It ended meanwhile.
        }
    }
}
