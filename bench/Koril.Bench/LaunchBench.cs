using System.Diagnostics;
using System.Globalization;
using Koril.Desktop;

namespace Koril.Bench;

/// <summary>
/// Launch to the first drawn frame of the shipped program beside the developer's ways of starting it (under
/// <c>xvfb-run -a -s "-screen 0 1280x720x24"</c>, after <c>dotnet publish src/Desktop -p:PublishProfile=linux-x64</c>):
/// <c>dotnet run -c Release --project bench/Koril.Bench -- launch-published</c>. Rounds alternate between the three,
/// so each sees the same machine; the figures are medians. "wall" runs from the start of the command to the first
/// frame as the command's caller sees it (for <c>dotnet run</c> that includes its build check); "process" is what the
/// game's own process reports.
/// </summary>
public static class LaunchBench
{
    private const int Rounds = 7;

    public static List<(string Name, double Value, string Unit)> Run(string repository)
    {
        var published = Path.Combine(repository, "publish", "linux-x64", "Koril");
        var built = Path.Combine(AppContext.BaseDirectory, "Koril.dll");
        if (!File.Exists(published)) throw new FileNotFoundException("publish first: dotnet publish src/Desktop -p:PublishProfile=linux-x64", published);
        var ways = new (string Name, string[] Command)[]
        {
            ("published", [published]),
            ("built_dll", ["dotnet", built]),
            ("dotnet_run", ["dotnet", "run", "-c", "Release", "--no-launch-profile", "--project", Path.Combine(repository, "src", "Desktop"), "--"]),
        };
        var wall = ways.Select(_ => new List<double>()).ToArray();
        var process = ways.Select(_ => new List<double>()).ToArray();
        for (var round = 0; round < Rounds + 1; round++)
        {
            for (var w = 0; w < ways.Length; w++)
            {
                var (wallSeconds, processSeconds) = FirstFrame(ways[w].Command);
                if (round == 0) continue; // the first round fills the file cache for all three
                wall[w].Add(wallSeconds);
                process[w].Add(processSeconds);
            }
        }

        var results = new List<(string, double, string)>();
        for (var w = 0; w < ways.Length; w++)
        {
            results.Add(($"launch_{ways[w].Name}_wall", Median(wall[w]), "s"));
            results.Add(($"launch_{ways[w].Name}_process", Median(process[w]), "s"));
        }

        results.Add(("launch_published_over_dotnet_run_wall", Median(wall[0]) / Median(wall[2]), "ratio"));
        results.Add(("launch_published_over_built_dll_process", Median(process[0]) / Median(process[1]), "ratio"));
        return results;
    }

    private static (double Wall, double Process) FirstFrame(string[] command)
    {
        var dir = Directory.CreateTempSubdirectory("koril-launch-").FullName;
        try
        {
            var start = new ProcessStartInfo(command[0]) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in command.Skip(1)) start.ArgumentList.Add(a);
            foreach (var a in new[] { "--mute", "--frames", "3", "--screenshot", Path.Combine(dir, "first.png"), "--data-dir", dir }) start.ArgumentList.Add(a);
            var launched = DateTime.Now;
            using (var child = Process.Start(start)!)
            {
                child.StandardOutput.ReadToEnd();
                child.StandardError.ReadToEnd();
                child.WaitForExit();
            }

            var line = File.ReadLines(Path.Combine(dir, "koril.log")).First(l => l.Contains(LaunchClock.FirstFramePrefix, StringComparison.Ordinal));
            var at = line.IndexOf(LaunchClock.FirstFramePrefix, StringComparison.Ordinal) + LaunchClock.FirstFramePrefix.Length;
            var processSeconds = double.Parse(line[at..line.IndexOf(' ', at)], CultureInfo.InvariantCulture);

            // The log line's own time stamp says when the first frame was drawn, whoever started the process.
            var stamp = DateTime.Parse(line[..line.IndexOf(' ')], CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal);
            return ((stamp - launched.ToUniversalTime()).TotalSeconds, processSeconds);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted[sorted.Count / 2];
    }
}
