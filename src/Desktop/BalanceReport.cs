using System.Diagnostics;
using System.Globalization;
using System.Text;
using Koril.Game.Scenes;

namespace Koril.Desktop;

/// <summary>
/// The balance report for designers: N seeded bot runs of every mode, each in a headless process of its own (the
/// game's singletons are one per process, so worlds side by side would trip over each other), as many at once as
/// the machine has cores. Per mode it prints the score and gold spread, how long runs last and what ended them, and
/// draws the spreads as a PNG chart.
/// </summary>
public static class BalanceReport
{
    public const float DefaultSeconds = 300f;

    public const string ChartName = "balance-report.png";

    /// <summary>One finished run as its summary line told it.</summary>
    public sealed record RunLine(string Mode, ulong Seed, int Score, int Gold, int Deaths, double Seconds, string KilledBy, int Exceptions);

    /// <summary>Plays the runs, prints the table to <paramref name="output"/> and writes the chart into <paramref name="dataDir"/>.</summary>
    public static int Run(int runsPerMode, float seconds, ulong baseSeed, string dataDir, TextWriter output)
    {
        var modes = GameScenes.CreateRegistry().Names.Where(GameReplays.IsRun).ToList();
        var jobs = new List<(string Mode, ulong Seed)>();
        foreach (var mode in modes)
        {
            for (var i = 0; i < runsPerMode; i++) jobs.Add((mode, baseSeed + (ulong)i));
        }

        var scratch = Path.Combine(Path.GetTempPath(), $"koril-balance-{Environment.ProcessId}");
        var lines = new RunLine?[jobs.Count];
        var failures = 0;
        try
        {
            Parallel.For(0, jobs.Count, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, i =>
            {
                var (mode, seed) = jobs[i];
                lines[i] = PlayOne(mode, seed, seconds, Path.Combine(scratch, i.ToString(CultureInfo.InvariantCulture)));
                if (lines[i] == null) Interlocked.Increment(ref failures);
            });
        }
        finally
        {
            try
            {
                Directory.Delete(scratch, recursive: true);
            }
            catch (IOException)
            {
            }
        }

        var runs = lines.Where(l => l != null).Select(l => l!).ToList();
        output.Write(Table(modes, runs, seconds));
        if (failures > 0) output.WriteLine($"{failures} run(s) did not finish with a summary line.");
        var chart = Path.Combine(dataDir, ChartName);
        try
        {
            Directory.CreateDirectory(dataDir);
            BalanceChart.Write(chart, modes, runs);
            output.WriteLine($"chart: {chart}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            output.WriteLine($"the chart could not be written to {chart}: {e.Message}");
            return 1;
        }

        return failures == 0 && runs.All(r => r.Exceptions == 0) ? 0 : 1;
    }

    /// <summary>The table: one block per mode.</summary>
    public static string Table(IReadOnlyList<string> modes, IReadOnlyList<RunLine> runs, float cap)
    {
        var c = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.AppendLine(string.Create(c, $"balance report: bot runs, each at most {cap:0.#} s of game time"));
        sb.AppendLine(string.Create(c, $"{"mode",-10} {"runs",5} | {"score p10",9} {"p50",6} {"p90",6} {"max",6} | {"gold p10",8} {"p50",5} {"p90",5} {"max",5} | {"length p50",10} {"p90",6} | ended by"));
        foreach (var mode in modes)
        {
            var mine = runs.Where(r => r.Mode == mode).ToList();
            if (mine.Count == 0) continue;
            var score = mine.Select(r => (double)r.Score).OrderBy(v => v).ToList();
            var gold = mine.Select(r => (double)r.Gold).OrderBy(v => v).ToList();
            var length = mine.Select(r => r.Seconds).OrderBy(v => v).ToList();
            var endings = mine.GroupBy(r => r.Deaths > 0 ? r.KilledBy : "time up")
                .OrderByDescending(g => g.Count()).ThenBy(g => g.Key, StringComparer.Ordinal)
                .Take(4)
                .Select(g => string.Create(c, $"{g.Key} {100.0 * g.Count() / mine.Count:0}%"));
            sb.AppendLine(string.Create(c,
                $"{mode,-10} {mine.Count,5} | {Quantile(score, 0.1),9:0} {Quantile(score, 0.5),6:0} {Quantile(score, 0.9),6:0} {score[^1],6:0} | " +
                $"{Quantile(gold, 0.1),8:0} {Quantile(gold, 0.5),5:0} {Quantile(gold, 0.9),5:0} {gold[^1],5:0} | " +
                $"{Quantile(length, 0.5),9:0.0}s {Quantile(length, 0.9),5:0.0}s | {string.Join(", ", endings)}"));
        }

        return sb.ToString();
    }

    /// <summary>The value below which a share <paramref name="q"/> of the sorted <paramref name="values"/> lie (nearest rank).</summary>
    public static double Quantile(IReadOnlyList<double> values, double q)
    {
        if (values.Count == 0) return double.NaN;
        var rank = (int)Math.Ceiling(q * values.Count) - 1;
        return values[Math.Clamp(rank, 0, values.Count - 1)];
    }

    /// <summary>Reads a headless summary line into a run, or null if it is not one.</summary>
    public static RunLine? Parse(string mode, ulong seed, string summary)
    {
        var pairs = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var word in summary.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var eq = word.IndexOf('=');
            if (eq > 0) pairs[word[..eq]] = word[(eq + 1)..];
        }

        int Int(string key) => pairs.TryGetValue(key, out var v) && int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) ? n : 0;
        if (!pairs.ContainsKey("exceptions") || !pairs.TryGetValue("simulated_s", out var simulated)
            || !double.TryParse(simulated, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds))
        {
            return null;
        }

        return new RunLine(mode, seed, Int("score"), Int("gold"), Int("deaths"), seconds, pairs.GetValueOrDefault("killed_by", "-"), Int("exceptions"));
    }

    private static RunLine? PlayOne(string mode, ulong seed, float seconds, string dataDir)
    {
        var start = SelfStart();
        foreach (var arg in new[]
        {
            "--headless", "--until-death", "--bot", "--mute",
            "--seconds", seconds.ToString("R", CultureInfo.InvariantCulture),
            "--scene", mode,
            "--seed", seed.ToString(CultureInfo.InvariantCulture),
            "--data-dir", dataDir,
        })
        {
            start.ArgumentList.Add(arg);
        }

        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        start.UseShellExecute = false;
        using var child = Process.Start(start);
        if (child == null) return null;
        var errors = child.StandardError.ReadToEndAsync();
        var text = child.StandardOutput.ReadToEnd();
        child.WaitForExit();
        _ = errors.Result;
        var last = text.Split('\n', StringSplitOptions.RemoveEmptyEntries).LastOrDefault() ?? "";
        return child.ExitCode == 0 ? Parse(mode, seed, last) : null;
    }

    // This program again: the apphost directly, or the runtime host with our own assembly.
    private static ProcessStartInfo SelfStart()
    {
        var host = Environment.ProcessPath ?? "dotnet";
        var start = new ProcessStartInfo(host);
        var hostName = Path.GetFileNameWithoutExtension(host);
        if (string.Equals(hostName, "dotnet", StringComparison.OrdinalIgnoreCase)) start.ArgumentList.Add(typeof(BalanceReport).Assembly.Location);
        return start;
    }
}
