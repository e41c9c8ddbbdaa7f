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
        Assert.Null(o.Scene);
        Assert.False(o.Headless);
    }

    [Fact]
    public void Every_flag_is_read()
    {
        var args = "--scene Endless --seed 42 --data-dir /tmp/k --mute --windowed 1600x900 --bot".Split(' ');
        Assert.True(CommandLine.TryParse(args, Scenes, out var o, out _));
        Assert.Equal("Endless", o.Scene);
        Assert.Equal(42UL, o.Seed);
        Assert.Equal("/tmp/k", o.DataDir);
        Assert.True(o.Mute);
        Assert.Equal(1600, o.WindowWidth);
        Assert.Equal(900, o.WindowHeight);
        Assert.True(o.Bot);
    }

    [Fact]
    public void Headless_and_screenshot_modes_take_their_companions()
    {
        Assert.True(CommandLine.TryParse("--headless --seconds 1.5".Split(' '), Scenes, out var h, out _));
        Assert.Equal(1.5f, h.Seconds);
        Assert.True(CommandLine.TryParse("--screenshot a.png --frames 3".Split(' '), Scenes, out var s, out _));
        Assert.Equal(("a.png", 3), (s.Screenshot, s.Frames!.Value));
    }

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
    [InlineData("--screenshot x.png", "--frames")]
    [InlineData("--frames 10", "--screenshot")]
    [InlineData("--headless --seconds 1 --screenshot x.png --frames 1", "needs a window")]
    public void Bad_command_lines_are_refused_with_a_reason(string line, string reason)
    {
        Assert.False(CommandLine.TryParse(line.Split(' '), Scenes, out _, out var error));
        Assert.Contains(reason, error);
    }

    [Fact]
    public void The_usage_names_the_registered_scenes()
    {
        var usage = CommandLine.Usage(Scenes);
        Assert.Contains("Scenes: Demo, Endless", usage);
        Assert.Contains("--headless --seconds S", usage);
    }
}
