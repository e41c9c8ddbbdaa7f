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

        // The headless run was silent, but only while it ran: the tests after it in this process hear real clips.
        Assert.False(Koril.Game.Sound.GameSounds.Silent);
    }

    [Fact]
    public void A_timed_headless_run_plays_the_same_run_and_accounts_for_every_frame_once()
    {
        string Run(bool timed, out string timings)
        {
            var dir = Directory.CreateTempSubdirectory("koril-timings-").FullName;
            var (previousOut, previousError) = (Console.Out, Console.Error);
            var (output, error) = (new StringWriter(), new StringWriter());
            Console.SetOut(output);
            Console.SetError(error);
            try
            {
                string[] line = ["--headless", "--seconds", "2.5", "--scene", "Demo", "--seed", "3", "--data-dir", dir];
                Assert.Equal(0, Program.Main(timed ? [.. line, "--timings"] : line));
            }
            finally
            {
                Console.SetOut(previousOut);
                Console.SetError(previousError);
                Directory.Delete(dir, recursive: true);
            }

            timings = error.ToString();
            // The wall clock is the only figure two runs may differ in.
            return string.Join(' ', output.ToString().Trim().Split(' ').Where(p => !p.StartsWith("wall_s=", StringComparison.Ordinal)));
        }

        var plain = Run(timed: false, out var none);
        Assert.Equal(plain, Run(timed: true, out var timings));
        Assert.DoesNotContain("timings:", none);

        var names = timings.Trim().Split(' ').Skip(1).Select(p => p.Split('=')[0]).ToList();
        // 150 frames: the first, the rest of the first second, then the rest, each part once and in order.
        Assert.Equal(["before_main_s", "setup_s", "build_s", "frame_1_s", "frames_2_60_s", "frames_61_150_s", "teardown_s", "total_s"], names.Take(8));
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
