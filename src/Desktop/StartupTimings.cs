using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Koril.Desktop;

/// <summary>
/// Where a headless run's time goes (<c>--timings</c>): the runtime's start before <c>Main</c>, the set-up, the scene
/// build with its slowest steps, the first frames (cold code), the rest of the loop and the teardown, as one line on
/// standard error. Only the process's exit after the line is left out; time the whole command to see it.
/// </summary>
public sealed class StartupTimings
{
    /// <summary>The frames reported on their own: the first, the rest of the first second, the next nine seconds.</summary>
    private static readonly long[] frameMarks = [1, 60, 600];

    private readonly long origin;
    private readonly List<(string Name, double Seconds)> phases = [];
    private readonly List<(float From, float To, double Seconds)> buildSteps = [];
    private long phaseStart;
    private long stepStart;
    private float lastProgress;
    private long framesBefore;
    private long frameStart;

    /// <param name="mainStarted">The <see cref="Stopwatch"/> timestamp read first thing in <c>Main</c>, where the set-up begins.</param>
    public StartupTimings(long mainStarted)
    {
        origin = mainStarted;
        phaseStart = mainStarted;
    }

    /// <summary>Ends the phase under way, named <paramref name="name"/>, and starts the next.</summary>
    public void EndPhase(string name)
    {
        var now = Stopwatch.GetTimestamp();
        phases.Add((name, Stopwatch.GetElapsedTime(phaseStart, now).TotalSeconds));
        phaseStart = now;
    }

    /// <summary>Call before the scene build; then <see cref="BuildStep"/> after each of its steps.</summary>
    public void BuildStarting()
    {
        stepStart = Stopwatch.GetTimestamp();
        lastProgress = 0f;
    }

    /// <summary>One step of the scene build ended at <paramref name="progress"/>; steps that report the same progress (a wait) count as one.</summary>
    public void BuildStep(float progress)
    {
        if (progress == lastProgress && buildSteps.Count > 0) return;
        var now = Stopwatch.GetTimestamp();
        buildSteps.Add((lastProgress, progress, Stopwatch.GetElapsedTime(stepStart, now).TotalSeconds));
        stepStart = now;
        lastProgress = progress;
    }

    /// <summary>Call before the loop's first frame; then <see cref="FrameDone"/> after each.</summary>
    public void LoopStarting()
    {
        EndPhase("build");
        frameStart = Stopwatch.GetTimestamp();
        framesBefore = 0;
    }

    /// <summary>Frame <paramref name="frame"/> (from 1) has ended.</summary>
    public void FrameDone(long frame)
    {
        if (Array.IndexOf(frameMarks, frame) < 0) return;
        var now = Stopwatch.GetTimestamp();
        phases.Add((FrameName(framesBefore + 1, frame), Stopwatch.GetElapsedTime(frameStart, now).TotalSeconds));
        frameStart = now;
        framesBefore = frame;
    }

    /// <summary>The loop has ended after <paramref name="frames"/> frames.</summary>
    public void LoopDone(long frames)
    {
        var now = Stopwatch.GetTimestamp();
        if (frames > framesBefore) phases.Add((FrameName(framesBefore + 1, frames), Stopwatch.GetElapsedTime(frameStart, now).TotalSeconds));
        phaseStart = now;
    }

    /// <summary>The line: every phase in seconds, the total since the process started, the garbage collections so far
    /// (generations 0/1/2) with their pauses, and the build's three slowest steps.</summary>
    public string Describe()
    {
        // Read last, so asking the system when the process started is in no phase.
        var sinceMain = Stopwatch.GetElapsedTime(origin).TotalSeconds;
        var total = LaunchClock.SecondsSinceStart();
        var startSeconds = total - sinceMain;
        var line = new StringBuilder();
        line.Append(CultureInfo.InvariantCulture, $"timings: before_main_s={startSeconds:0.000}");
        foreach (var (name, seconds) in phases) line.Append(CultureInfo.InvariantCulture, $" {name}_s={seconds:0.000}");
        line.Append(CultureInfo.InvariantCulture, $" total_s={total:0.000}");
        line.Append(CultureInfo.InvariantCulture, $" collections={GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)} gc_pause_s={GC.GetTotalPauseDuration().TotalSeconds:0.000}");
        var slowest = buildSteps.OrderByDescending(s => s.Seconds).Take(3).ToList();
        if (slowest.Count > 0)
        {
            line.Append(" slowest_build_steps=");
            line.AppendJoin(',', slowest.Select(s => string.Create(CultureInfo.InvariantCulture, $"{s.From:0.###}..{s.To:0.###}:{s.Seconds:0.000}")));
        }

        return line.ToString();
    }

    private static string FrameName(long first, long last) =>
        first == last
            ? string.Create(CultureInfo.InvariantCulture, $"frame_{first}")
            : string.Create(CultureInfo.InvariantCulture, $"frames_{first}_{last}");
}
