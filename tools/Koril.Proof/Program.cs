using System.Globalization;

namespace Koril.Proof;

/// <summary>
/// The tools that prove nothing is lost: <c>dotnet run -c Release --project tools/Koril.Proof -- COMMAND [SIZE]</c>.
/// Each prints one summary line per part, a FAULT line per fault, and exits 1 if there was any. See tools/README.md.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var what = args.Length > 0 ? args[0] : "";
        int Size(int full) => args.Length > 1 && int.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : full;
        string? Option(string name) => Array.IndexOf(args, name) is var i and >= 0 && i + 1 < args.Length ? args[i + 1] : null;
        int Number(string name, int otherwise) =>
            int.TryParse(Option(name), NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : otherwise;
        var seed = int.TryParse(Option("--seed"), NumberStyles.None, CultureInfo.InvariantCulture, out var s) ? s : 1;
        switch (what)
        {
            case "crash":
                return CrashLoop.Run(Size(200), seed, GameCommand(Option("--program")));
            case "fuzz":
                return ProgressFuzz.Run(Size(10_000), seed);
            case "server-crash":
                return ServerCrash.Run(Size(200), seed);
            case "server-load":
                return ServerLoad.Run(Size(60), Number("--players", 200), seed, Number("--think", 50));
            case "soak":
                return Soak.Run(Size(120), seed, Option("--scene"));
            case "window":
                return WindowRun.Run(Size(180), seed, GameCommand(Option("--program")));
            default:
                Console.Error.WriteLine("usage: Koril.Proof crash [STARTS=200] | fuzz [STRINGS=10000] | server-crash [KILLS=200] | server-load [SECONDS=60] [--players 200] [--think MS=50] | soak [MINUTES=120] [--scene NAME] | window [SECONDS=180]  [--seed N] [--program PATH]");
                return 2;
        }
    }

    // The game beside this tool (built with it), or a given program: a published folder's Koril, or a Koril.dll.
    private static string[] GameCommand(string? program)
    {
        program ??= Path.Combine(AppContext.BaseDirectory, "Koril.dll");
        return program.EndsWith(".dll", StringComparison.OrdinalIgnoreCase) ? ["dotnet", program] : [program];
    }
}
