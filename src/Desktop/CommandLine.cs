using System.Globalization;
using System.Text;

namespace Koril.Desktop;

/// <summary>Reads the program's flags. Anything it does not understand is an error with a clear message.</summary>
public static class CommandLine
{
    /// <summary>Parses <paramref name="args"/>; on failure <paramref name="error"/> says what was wrong.</summary>
    public static bool TryParse(IReadOnlyList<string> args, IReadOnlyCollection<string> sceneNames, out LaunchOptions options, out string? error)
    {
        options = new LaunchOptions();
        error = null;
        for (var i = 0; i < args.Count; i++)
        {
            var flag = args[i];
            string Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    throw new FormatException($"{flag} needs a value.");
                }

                return args[++i];
            }

            try
            {
                options = flag switch
                {
                    "--help" or "-h" => options with { Help = true },
                    "--scene" => options with { Scene = Value() },
                    "--seed" => options with { Seed = ParseSeed(flag, Value()) },
                    "--data-dir" => options with { DataDir = Value() },
                    "--mute" => options with { Mute = true },
                    "--windowed" => WithWindow(options, flag, Value()),
                    "--headless" => options with { Headless = true },
                    "--seconds" => options with { Seconds = ParsePositiveFloat(flag, Value()) },
                    "--screenshot" => options with { Screenshot = Value() },
                    "--frames" => options with { Frames = ParsePositiveInt(flag, Value()) },
                    "--bot" => options with { Bot = true },
                    _ => throw new FormatException($"Unknown flag \"{flag}\"."),
                };
            }
            catch (FormatException e)
            {
                error = e.Message;
                return false;
            }
        }

        if (options.Help) return true;
        if (options.Scene != null && !sceneNames.Contains(options.Scene))
        {
            error = $"Unknown scene \"{options.Scene}\".";
            return false;
        }

        if (options.Headless && options.Seconds == null) error = "--headless needs --seconds S.";
        else if (!options.Headless && options.Seconds != null) error = "--seconds goes with --headless.";
        else if (options.Headless && options.Screenshot != null) error = "--screenshot needs a window; leave out --headless.";
        else if (options.Screenshot != null && options.Frames == null) error = "--screenshot needs --frames N.";
        else if (options.Screenshot == null && options.Frames != null) error = "--frames goes with --screenshot.";
        return error == null;
    }

    /// <summary>The usage text, with the registered scene names.</summary>
    public static string Usage(IEnumerable<string> sceneNames)
    {
        var sb = new StringBuilder();
        sb.AppendLine("Koril: a three-lane endless runner.");
        sb.AppendLine();
        sb.AppendLine("Usage: Koril [options]");
        sb.AppendLine("  --scene NAME           open this scene instead of the first one");
        sb.AppendLine("  --seed N               seed the random draws, for a repeatable run");
        sb.AppendLine("  --data-dir DIR         keep preferences and the log in DIR");
        sb.AppendLine("  --mute                 play without sound");
        sb.AppendLine("  --windowed WxH         open a window of this size, e.g. 1280x720");
        sb.AppendLine("  --headless --seconds S simulate S seconds without a window, as fast as possible");
        sb.AppendLine("  --screenshot FILE --frames N");
        sb.AppendLine("                         draw N frames, save the last as a PNG and exit");
        sb.AppendLine("  --bot                  let the scripted bot play");
        sb.AppendLine("  --help                 show this text");
        sb.AppendLine();
        sb.Append("Scenes: ").AppendLine(string.Join(", ", sceneNames));
        return sb.ToString();
    }

    private static LaunchOptions WithWindow(LaunchOptions options, string flag, string value)
    {
        var parts = value.Split('x', 'X');
        if (parts.Length != 2
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
            || w is < 320 or > 16384 || h is < 240 or > 16384)
        {
            throw new FormatException($"{flag} wants WIDTHxHEIGHT (at least 320x240), not \"{value}\".");
        }

        return options with { WindowWidth = w, WindowHeight = h };
    }

    private static ulong ParseSeed(string flag, string value) =>
        ulong.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var seed)
            ? seed
            : throw new FormatException($"{flag} wants a whole number of 0 or more, not \"{value}\".");

    private static int ParsePositiveInt(string flag, string value) =>
        int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0
            ? n
            : throw new FormatException($"{flag} wants a whole number above 0, not \"{value}\".");

    private static float ParsePositiveFloat(string flag, string value) =>
        float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && f > 0 && float.IsFinite(f)
            ? f
            : throw new FormatException($"{flag} wants a number of seconds above 0, not \"{value}\".");
}
