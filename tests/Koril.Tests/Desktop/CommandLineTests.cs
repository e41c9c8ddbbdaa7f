/*
 * Checks the parser that turns program arguments into options, and the usage text. TryParse gets
 * the arguments and the registered scene names and returns either true with the options or false
 * with a reason. Most rules concern combinations: a flag may need a companion, exclude others, or
 * be given only once. The tests look for a fragment of the reason, so the rest of a message can be
 * reworded freely.
 */
using Koril.Desktop;

namespace Koril.Tests.Desktop;

public class CommandLineTests
{
    private static readonly string[] Scenes = { "Demo", "Endless" };

    [Fact]
    public void No_arguments_play_the_default_scene()
    {
        Assert.True(CommandLine.TryParse(Array.Empty<string>(), Scenes, out var o, out var error));
        Assert.Null(error);
        // No scene is filled in here; null leaves the choice of the default to the caller.
        Assert.Null(o.Scene);
        Assert.False(o.Headless);
    }

    [Fact]
    public void Every_flag_is_read()
    {
        var args = "--scene Endless --seed 42 --data-dir /tmp/k --mute --windowed 1600x900 --bot --paused".Split(' ');
        Assert.True(CommandLine.TryParse(args, Scenes, out var o, out _));
        Assert.Equal("Endless", o.Scene);
        Assert.Equal(42UL, o.Seed);
        // The expected path goes through GetFullPath too, because on Windows a path that starts
        // with a slash gains a drive letter.
        Assert.Equal(Path.GetFullPath("/tmp/k"), o.DataDir);
        Assert.True(o.Mute);
        Assert.Equal(1600, o.WindowWidth);
        Assert.Equal(900, o.WindowHeight);
        Assert.True(o.Bot);
        Assert.True(o.Paused);
    }

    [Fact]
    public void Headless_and_screenshot_modes_take_their_companions()
    {
        Assert.True(CommandLine.TryParse("--headless --seconds 1.5".Split(' '), Scenes, out var h, out _));
        Assert.Equal(1.5f, h.Seconds);
        Assert.True(CommandLine.TryParse("--screenshot a.png --frames 3".Split(' '), Scenes, out var s, out _));
        Assert.Equal(("a.png", 3), (s.Screenshot, s.Frames!.Value));
    }

    /// <summary>
    /// The edge cases among the numbers matter. NaN fails every comparison and -0 equals 0, so both
    /// must be refused as not above 0, while Infinity and the finite 3e38 must meet the upper
    /// limit. 99999999999 does not fit an int, yet must give the same range message as 0. In
    /// "--help -h" the short form counts as a repeat of the long one.
    /// </summary>
    [Theory]
    [InlineData("--fly", "Unknown flag")]
    [InlineData("--scene Nowhere", "Unknown scene")]
    [InlineData("--scene", "needs a value")]
    [InlineData("--seed -3", "whole number")]
    [InlineData("--seed many", "whole number")]
    [InlineData("--windowed 1280", "WIDTHxHEIGHT")]
    [InlineData("--windowed 10x10", "WIDTHxHEIGHT")]
    [InlineData("--headless", "--seconds")]
    [InlineData("--seconds 5", "--headless")]
    [InlineData("--headless --seconds 0", "above 0")]
    [InlineData("--headless --seconds NaN", "above 0")]
    [InlineData("--headless --seconds -1", "above 0")]
    [InlineData("--headless --seconds -0", "above 0")]
    [InlineData("--headless --seconds Infinity", "at most 86400")]
    [InlineData("--headless --seconds 3e38", "at most 86400")]
    [InlineData("--headless --seconds 86401", "at most 86400")]
    [InlineData("--headless --seconds 1e", "above 0")]
    [InlineData("--screenshot x.png --frames 0", "from 1 to")]
    [InlineData("--screenshot x.png --frames 99999999999", "from 1 to")]
    [InlineData("--seed 1 --seed 2", "--seed is given more than once")]
    [InlineData("--scene Endless --scene Demo", "--scene is given more than once")]
    [InlineData("--mute --mute", "--mute is given more than once")]
    [InlineData("--data-dir /a --data-dir /b", "--data-dir is given more than once")]
    [InlineData("--help -h", "--help is given more than once")]
    [InlineData("--screenshot x.png", "--frames")]
    [InlineData("--frames 10", "--screenshot")]
    [InlineData("--headless --seconds 1 --screenshot x.png --frames 1", "needs a window")]
    [InlineData("--replay r.replay --seed 3", "--replay plays the recorded run as it was")]
    [InlineData("--replay r.replay --headless --seconds 5", "--replay plays the recorded run as it was")]
    [InlineData("--replay r.replay --scene Demo", "--replay plays the recorded run as it was")]
    [InlineData("--simulate 0", "from 1 to")]
    [InlineData("--simulate 5 --headless", "--simulate plays bot runs")]
    [InlineData("--simulate 5 --scene Endless", "--simulate plays bot runs")]
    [InlineData("--until-death", "goes with --headless")]
    [InlineData("--timings", "goes with a headless run")]
    [InlineData("--replay r.replay --headless --timings", "goes with a headless run")]
    [InlineData("--write-icon", "needs a value")]
    [InlineData("--write-icon icon.png --mute", "goes alone")]
    public void Bad_command_lines_are_refused_with_a_reason(string line, string reason)
    {
        Assert.False(CommandLine.TryParse(line.Split(' '), Scenes, out _, out var error));
        Assert.Contains(reason, error);
    }

    /// <summary>
    /// These lines stand close to refused ones above. A replay may run headless, but not with
    /// --seconds or --timings; --simulate takes --seconds and --seed without --headless, which it
    /// refuses; and --until-death needs the headless run.
    /// </summary>
    [Theory]
    [InlineData("--replay r.replay --headless")]
    [InlineData("--replay r.replay --windowed 800x600")]
    [InlineData("--simulate 20 --seconds 60 --seed 4")]
    [InlineData("--headless --seconds 60 --until-death --record x.replay")]
    [InlineData("--headless --seconds 60 --until-death --timings")]
    public void Replays_and_the_balance_report_take_their_companions(string line)
    {
        // The parser's reason is passed as the assertion message, so a failure tells which rule
        // refused the line.
        Assert.True(CommandLine.TryParse(line.Split(' '), Scenes, out _, out var error), error);
    }

    // Split on spaces, a table cannot hold an empty or blank value, so these come as argument lists.
    public static TheoryData<string[], string> BadValues => new()
    {
        { ["--data-dir", ""], "wants a folder name" },
        { ["--data-dir", "   "], "wants a folder name" },
        { ["--data-dir", "a\0b"], "wants a folder name" },
        { ["--screenshot", "", "--frames", "1"], "wants a file name" },
    };

    /// <summary>
    /// Path.GetFullPath throws on an empty path and on a null character, so the parser has to give
    /// a reason for such values and not let an exception out.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadValues))]
    public void Empty_and_blank_values_are_refused_with_a_reason(string[] args, string reason)
    {
        Assert.False(CommandLine.TryParse(args, Scenes, out _, out var error));
        Assert.Contains(reason, error);
    }

    /// <summary>
    /// The limit of 86400 is itself allowed, while 86401 is refused above; 1e3 shows that exponents
    /// are read, as 1000.
    /// </summary>
    [Theory]
    [InlineData("86400")]
    [InlineData("0.001")]
    [InlineData("1e3")]
    public void Headless_seconds_up_to_a_day_are_taken(string seconds)
    {
        Assert.True(CommandLine.TryParse(["--headless", "--seconds", seconds], Scenes, out var o, out var error), error);
        // The invariant culture keeps the expected value right on a machine that writes decimals
        // with a comma.
        Assert.Equal(float.Parse(seconds, System.Globalization.CultureInfo.InvariantCulture), o.Seconds);
    }

    [Fact]
    public void A_relative_data_folder_is_made_absolute_once_at_the_start()
    {
        Assert.True(CommandLine.TryParse(["--data-dir", "saves/here"], Scenes, out var o, out _));
        // Built from its parts so the separators are those of the platform, even though the
        // argument uses a slash.
        Assert.Equal(Path.Combine(Environment.CurrentDirectory, "saves", "here"), o.DataDir);
    }

    [Fact]
    public void The_usage_lists_the_modes_first_and_the_developer_views_apart()
    {
        // The first list holds the registered scenes, the second those meant for developers. Demo
        // and ArtPreview are in both, so they move from the modes to the views; NotRegistered is
        // only in the second and must not be offered.
        var usage = CommandLine.Usage(["Endless", "Backup", "Demo", "ArtPreview"], ["Demo", "ArtPreview", "NotRegistered"]);
        // The carriage return is trimmed so the exact comparisons below also hold with Windows
        // line ends.
        var lines = usage.Split('\n').Select(l => l.TrimEnd('\r')).ToList();
        var modes = lines.FindIndex(l => l.StartsWith("Modes: ", StringComparison.Ordinal));
        var views = lines.FindIndex(l => l.StartsWith("Views for developers", StringComparison.Ordinal));

        Assert.Equal("Modes: Endless, Backup", lines[modes]);
        // FindIndex gives -1 for a missing line. The lookup above has already failed if modes is
        // -1, so this also proves that the views line exists.
        Assert.True(views > modes);
        Assert.EndsWith(": Demo, ArtPreview", lines[views]);
        Assert.Contains("--headless --seconds S", usage);
    }
}
