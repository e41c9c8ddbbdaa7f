using System.Collections.Concurrent;
using System.Globalization;

namespace Koril.Proof;

/// <summary>Request times and errors per kind of request, printed as one JSON line per figure, as the benchmarks print them.</summary>
public sealed class LoadFigures
{
    private readonly ConcurrentDictionary<string, List<double>> times = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, int> errors = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<string> firstErrors = new();

    public int Requests => times.Values.Sum(list =>
    {
        lock (list) return list.Count;
    });

    public int Errors => errors.Values.Sum();

    /// <summary>A few of the errors, as said, for the report.</summary>
    public IEnumerable<string> ErrorExamples => firstErrors;

    public void Took(string kind, double ms)
    {
        var list = times.GetOrAdd(kind, _ => []);
        lock (list) list.Add(ms);
    }

    public void Error(string kind, string what)
    {
        if (errors.AddOrUpdate(kind, 1, (_, n) => n + 1) <= 3) firstErrors.Enqueue($"{kind}: {what}");
    }

    /// <summary>Prints requests per second over <paramref name="seconds"/>, then count, p50 and p99 per kind, then errors.</summary>
    public void Print(string prefix, double seconds)
    {
        Line($"{prefix}.requests_per_second", Requests / seconds, "req/s");
        Line($"{prefix}.requests", Requests, "requests");
        foreach (var (kind, list) in times.OrderBy(t => t.Key, StringComparer.Ordinal))
        {
            double[] sorted;
            lock (list) sorted = [.. list.Order()];
            Line($"{prefix}.{kind}.count", sorted.Length, "requests");
            Line($"{prefix}.{kind}.p50", Percentile(sorted, 0.50), "ms");
            Line($"{prefix}.{kind}.p99", Percentile(sorted, 0.99), "ms");
        }

        Line($"{prefix}.errors", Errors, "requests");
    }

    public static void Line(string name, double value, string unit) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{{\"name\":\"{name}\",\"value\":{Math.Round(value, 2)},\"unit\":\"{unit}\"}}"));

    // The nearest-rank percentile.
    private static double Percentile(double[] sorted, double p) =>
        sorted.Length == 0 ? 0 : sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];
}
