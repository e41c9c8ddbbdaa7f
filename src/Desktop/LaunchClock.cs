using System.Diagnostics;

namespace Koril.Desktop;

/// <summary>Seconds since the process started, for the launch-to-first-picture line the benchmarks read.</summary>
public static class LaunchClock
{
    /// <summary>The line's start, so a reader can find it in the log.</summary>
    public const string FirstFramePrefix = "First frame presented ";

    public static double SecondsSinceStart()
    {
        using var self = Process.GetCurrentProcess();
        return (DateTime.Now - self.StartTime).TotalSeconds;
    }
}
