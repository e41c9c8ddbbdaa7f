/*
 * Runs the one benchmark named by the first argument, or "engine" when there is none, and returns
 * the process exit code. Main reads the second argument up front as a step count, but some
 * commands parse it again with a meaning and a lower limit of their own. Benchmarks that return a
 * list of figures go through Print; the profiling commands and alloc-types return nothing to it.
 */
using System.Globalization;

namespace Koril.Bench;

/// <summary>
/// Benchmarks, one JSON line per figure. Run in Release:
/// <c>dotnet run -c Release --project bench/Koril.Bench -- engine</c>.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var what = args.Length > 0 ? args[0] : "engine";
        // A missing, malformed or non-positive count becomes 10,000 without a message.
        var steps = args.Length > 1 && int.TryParse(args[1], CultureInfo.InvariantCulture, out var n) && n > 0 ? n : 10_000;
        switch (what)
        {
            case "engine":
                Print(PhysicsBench.Run(steps));
                Print(DemoSceneBench.Run(steps));
                return 0;
            case "sim":
                // The second argument is minutes here. Below 10 it falls back to 30, because
                // SimBench takes its first memory reading at the ten-minute mark.
                Print(SimBench.Run(args.Length > 1 && int.TryParse(args[1], CultureInfo.InvariantCulture, out var m) && m >= 10 ? m : 30));
                return 0;
            case "allocs":
                Print(AllocationBench.Run(args.Length > 1 && int.TryParse(args[1], CultureInfo.InvariantCulture, out var s) && s >= 20 ? s : 120));
                return 0;
            case "alloc-types":
                AllocationSampler.Run(600);
                return 0;
            case "profile":
                FrameProfile.Run(steps, args.Length > 2 ? args[2] : "Demo", args.Length > 3 && args[3] == "types");
                return 0;
            case "animators":
                Print(AnimatorBench.Run(steps));
                return 0;
            case "clone-bytes":
                Print(CloneBench.Run(args.Length > 1 && int.TryParse(args[1], CultureInfo.InvariantCulture, out var k) && k > 0 ? k : 200));
                return 0;
            case "physics-profile":
                FrameProfile.RunPhysics(steps, args.Length > 2 ? args[2] : "Endless", args.Length > 3 && args[3] == "pairs");
                return 0;
            case "render":
                Print(WindowBench.Run());
                return 0;
            case "launch":
                Print(WindowBench.Launch());
                return 0;
            case "launch-published":
                Print(LaunchBench.Run(args.Length > 1 ? args[1] : Directory.GetCurrentDirectory()));
                return 0;
            case "launch-child":
                // WindowBench.Launch starts this command itself and passes its temporary data
                // folder as the second argument, which is required: without it the index throws.
                return WindowBench.LaunchChild(args[1]);
            case "bot":
                Print(BotBench.Run(steps, args.Length > 2 ? args[2] : "Endless"));
                return 0;
            case "physics":
                Print(PhysicsBench.Run(steps));
                return 0;
            default:
                Console.Error.WriteLine("usage: Koril.Bench [engine|sim|allocs|alloc-types|animators|clone-bytes|physics|profile [steps] [scene] [types]|physics-profile [steps] [scene] [pairs]|bot|render|launch|launch-published [REPO]] [steps]");
                return 2;
        }
    }

    private static void Print(List<(string Name, double Value, string Unit)> results)
    {
        foreach (var (name, value, unit) in results)
        {
            // The invariant culture keeps the decimal point a dot, as JSON needs, and the doubled
            // braces print as single ones. Names and units are not escaped, so they must hold no
            // quotes or backslashes.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{{\"name\":\"{name}\",\"value\":{value},\"unit\":\"{unit}\"}}"));
        }
    }
}
