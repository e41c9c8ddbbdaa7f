using Koril.Desktop;
using Koril.Tests.Harness;

namespace Koril.Tests.Desktop;

// The program builds game scenes in this process, whose behaviours set the game's statics: it runs with the game's tests,
// never beside them (it swaps the console too, which nothing else touches).
[Collection(GameCollection.Name)]
public class ProgramTests : IDisposable
{
    // The program keeps its world to itself; its progress record outlives Main, so the world is ended here.
    public void Dispose() => GameStatics.DisposeWorldsStillReached();

    [Theory]
    [InlineData("--bogus")]
    [InlineData("--scene NoSuchScene")]
    public void A_bad_command_line_exits_with_status_2(string line)
    {
        var previous = Console.Error;
        var captured = new StringWriter();
        Console.SetError(captured);
        try
        {
            Assert.Equal(2, Program.Main(line.Split(' ')));
        }
        finally
        {
            Console.SetError(previous);
        }

        Assert.Contains("Usage:", captured.ToString());
    }

    [Fact]
    public void A_headless_run_prints_one_summary_line_of_key_value_pairs()
    {
        var dir = Directory.CreateTempSubdirectory("koril-headless-").FullName;
        var previous = Console.Out;
        var captured = new StringWriter();
        Console.SetOut(captured);
        int code;
        try
        {
            code = Program.Main(new[] { "--headless", "--seconds", "2", "--scene", "Demo", "--seed", "3", "--data-dir", dir });
        }
        finally
        {
            Console.SetOut(previous);
            Directory.Delete(dir, recursive: true);
        }

        Assert.Equal(0, code);
        var line = captured.ToString().Trim();
        var pairs = line.Split(' ').Select(p => p.Split('=')).ToDictionary(p => p[0], p => p[1]);
        Assert.Equal(new[] { "scene", "simulated_s", "wall_s", "frames", "steps", "score", "gold", "deaths", "killed_by", "track", "hash", "objects", "peak_objects", "exceptions" }, pairs.Keys);
        Assert.Equal("none", pairs["score"]);
        Assert.Equal("120", pairs["frames"]);
        Assert.Equal("100", pairs["steps"]);
        Assert.Equal("0", pairs["exceptions"]);
    }

    [Fact]
    public void The_help_lists_the_modes_first_and_the_developer_views_apart()
    {
        var previous = Console.Out;
        var captured = new StringWriter();
        Console.SetOut(captured);
        try
        {
            Assert.Equal(0, Program.Main(["--help"]));
        }
        finally
        {
            Console.SetOut(previous);
        }

        var lines = captured.ToString().Split('\n').Select(l => l.TrimEnd('\r')).ToList();
        Assert.Contains("Modes: Endless, Backup, Gauntlet, Sprint, Practice, Tutorial", lines);
        Assert.Contains("Menus: MainMenu, LoadingScreen", lines);
        Assert.Contains("Views for developers (no game to play): Demo, ArtPreview, TrackKitPreview, EnemyPreview", lines);
    }
}
