/*
 * Checks how the balance report turns the summary lines of bot runs into a table: Parse reads one
 * line into a RunLine, Quantile picks values from sorted numbers, and Table gives each mode a row
 * with its spread and the causes that ended its runs.
 */
using Koril.Desktop;

namespace Koril.Tests.Desktop;

public class BalanceReportTests
{
    [Theory]
    [InlineData(0.1, 1)]
    [InlineData(0.5, 5)]
    [InlineData(0.9, 9)]
    [InlineData(1.0, 10)]
    [InlineData(0.0, 1)]
    public void Quantiles_take_the_nearest_rank(double q, double expected)
    {
        // With ten values, 0.5 gives rank 5, and 0.0 is raised to rank 1.
        var values = Enumerable.Range(1, 10).Select(v => (double)v).ToList();

        Assert.Equal(expected, BalanceReport.Quantile(values, q));
    }

    [Fact]
    public void A_summary_line_reads_into_a_run_and_anything_else_does_not()
    {
        // Mode and seed come from the arguments; fields such as wall_s and hash are passed over.
        var run = BalanceReport.Parse("Endless", 4, "scene=Endless simulated_s=37.5 wall_s=0.2 frames=2250 steps=2250 score=812 gold=96 deaths=1 killed_by=High_Wall track=1 hash=2 objects=3 peak_objects=4 exceptions=0");

        Assert.Equal(new BalanceReport.RunLine("Endless", 4, 812, 96, 1, 37.5, "High_Wall", 0), run);
        Assert.Null(BalanceReport.Parse("Endless", 4, "Unhandled exception. System.NullReferenceException"));
    }

    [Fact]
    public void The_table_tells_each_mode_its_spread_and_what_ended_its_runs()
    {
        var runs = new List<BalanceReport.RunLine>();
        // Runs 8 to 10 have no death, so they count as time up although they name Face. That
        // leaves Crate five runs, time up three and Face two.
        for (var i = 1; i <= 10; i++) runs.Add(new("Endless", (ulong)i, i * 100, i * 10, i <= 7 ? 1 : 0, i * 10.0, i <= 5 ? "Crate" : "Face", 0));

        var table = BalanceReport.Table(["Endless", "Gauntlet"], runs, 300f);

        var row = table.Split('\n').Single(l => l.StartsWith("Endless", StringComparison.Ordinal));
        Assert.Contains(" 10 |", row);
        Assert.Contains("| Crate 50%, time up 30%, Face 20%", row);
        Assert.Contains(" 500 ", row); // the median score
        Assert.DoesNotContain("Gauntlet", table.Split('\n').Skip(2).FirstOrDefault() ?? "");
    }
}
