using System.Diagnostics;
using System.Text;
using Koril.Game.Scenes;
using Koril.Platform.Replays;
using Koril.Server.Leaderboards;
using Koril.Server.Tests.Harness;
using Microsoft.Extensions.Logging.Abstractions;
using ReplayCheck = Koril.Server.Leaderboards.ReplayCheck;
using ReplayVerdict = Koril.Server.Leaderboards.ReplayVerdict;

namespace Koril.Server.Tests.Leaderboards;

/// <summary>
/// Runs recorded on CPUs that round multiply-adds otherwise (without FMA) are judged on their own rounding: honest
/// ones are taken, and a check on the wrong rounding refuses to judge rather than call them forged.
/// </summary>
[Collection(GameWorlds.Name)]
public sealed class FloatPathTests
{
    private static readonly Dictionary<string, string> NoFma = new() { [FloatPaths.UnfusedVariable] = FloatPaths.UnfusedValue };

    // Both recorded alike, by the game program in a process of its own, one with AVX2 (and so FMA) turned off.
    private static readonly Lazy<(byte[] Replay, long Score)> Fused = new(() => RecordedRuns.BotInItsOwnProcess("Endless", 5, 5f, new Dictionary<string, string>()));

    private static readonly Lazy<(byte[] Replay, long Score)> Unfused = new(() => RecordedRuns.BotInItsOwnProcess("Endless", 5, 5f, NoFma));

    // Only a machine with FMA can record both ways (the other with AVX2 turned off).
    private static bool CanRecordBoth => FloatPaths.Current == FloatPath.Fused;

    [Theory]
    [InlineData(FloatPath.Unfused, "0")]
    [InlineData(FloatPath.Fused, null)]
    public void A_check_starts_with_avx2_turned_off_only_for_an_unfused_run(FloatPath floats, string? expected)
    {
        var start = GameReplayVerifier.StartInfo("Endless", floats);

        Assert.Equal(expected, start.Environment.TryGetValue(FloatPaths.UnfusedVariable, out var value) ? value : null);
    }

    [Fact]
    public async Task A_run_recorded_without_fma_is_taken_with_the_score_it_reaches()
    {
        if (!CanRecordBoth) return;
        var (replay, score) = Unfused.Value;
        var decoded = Replay.Read(new StringReader(Encoding.UTF8.GetString(replay)));
        Assert.Equal(FloatPath.Unfused, decoded.Floats);
        // Played with fused multiply-adds, as this process plays, the honest run parts from its recording.
        Assert.False(GameReplays.Verify(decoded).Matches);

        var verdict = await new GameReplayVerifier(NullLogger<GameReplayVerifier>.Instance).VerifyAsync("Endless", replay, CancellationToken.None);

        Assert.Equal(ReplayVerdict.Reached(score), verdict);
        Assert.True(score > 0);
    }

    // The check itself confirms it took the run's rounding, whatever its parent asked of it.
    [Theory]
    [InlineData(FloatPath.Fused, FloatPath.Unfused, "it was recorded on a CPU whose physics this server cannot replay")]
    [InlineData(FloatPath.Unfused, FloatPath.Fused, "this server could not take the unfused multiply-add path it was recorded on")]
    public async Task A_check_on_the_other_rounding_refuses_to_judge_instead_of_calling_the_run_forged(FloatPath recorded, FloatPath started, string reason)
    {
        if (!CanRecordBoth) return;
        var (replay, _) = recorded == FloatPath.Fused ? Fused.Value : Unfused.Value;

        using var check = Process.Start(GameReplayVerifier.StartInfo("Endless", started))!;
        var answer = check.StandardOutput.ReadToEndAsync();
        var errors = check.StandardError.ReadToEndAsync();
        await check.StandardInput.BaseStream.WriteAsync(replay);
        check.StandardInput.Close();
        await check.WaitForExitAsync();
        var verdict = ReplayCheck.ReadVerdict((await answer).Trim());

        Assert.True(check.ExitCode == 0, await errors);
        Assert.Equal(ReplayVerdict.Refused(reason + (recorded == FloatPath.Fused ? " (with fused multiply-adds, FMA)" : "")), verdict);
    }
}
