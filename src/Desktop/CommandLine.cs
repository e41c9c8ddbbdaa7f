/*
 * Turns the argument list into a LaunchOptions, or into one message saying why it cannot. TryParse
 * walks the arguments once, and each flag replaces options with a changed copy; the small parsers
 * at the end throw FormatException for a bad value, which the loop turns into error. Which flags
 * go together is checked after the loop, so their order does not matter. Usage writes the help
 * text by hand, so a new flag has to be added both there and in TryParse.
 */
using System.Globalization;
using System.Text;

namespace Koril.Desktop;

/// <summary>
/// Reads the program's flags. Anything it does not understand, a flag given twice, or a value out of range is an
/// error with a clear message; parsing touches no file.
/// </summary>
public static class CommandLine
{
    /// <summary>The longest headless run: a day of game time, already hours of machine time.</summary>
    public const float MaxSeconds = 24 * 60 * 60;

    /// <summary>The most frames a screenshot run draws before its capture: a day at 60 frames a second.</summary>
    public const int MaxFrames = 24 * 60 * 60 * 60;

    /// <summary>The most bot runs per mode a balance report plays.</summary>
    public const int MaxSimulate = 100_000;

    /// <summary>Parses <paramref name="args"/>; on failure <paramref name="error"/> says what was wrong.</summary>
    public static bool TryParse(IReadOnlyList<string> args, IReadOnlyCollection<string> sceneNames, out LaunchOptions options, out string? error)
    {
        // Both results are set before any return. After a failure options still holds the flags
        // read up to then, so a caller has to go by the returned bool.
        options = new LaunchOptions();
        error = null;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < args.Count; i++)
        {
            var flag = args[i];

            // A second value would silently win over the first; say so instead of guessing which was meant.
            var name = flag == "-h" ? "--help" : flag;
            // Words without a dash skip this test and fail below as unknown flags. Because of the
            // renaming above, "-h --help" counts as a repeat.
            if (name.StartsWith('-') && !seen.Add(name))
            {
                error = $"{name} is given more than once.";
                return false;
            }

            // Takes the next argument and moves i past it, so the loop does not read it as a flag.
            // Only a leading "--" counts as a missing value: "--seed --mute" says that --seed
            // needs one, while "--seed -5" hands "-5" to ParseSeed, which refuses it with its own
            // message.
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
                // Just the matching arm runs, so Value() takes an argument only for flags that
                // have one. If it or a parser throws, the assignment does not happen and options
                // keeps its earlier state.
                options = flag switch
                {
                    "--help" or "-h" => options with { Help = true },
                    "--scene" => options with { Scene = Value() },
                    "--seed" => options with { Seed = ParseSeed(flag, Value()) },
                    "--data-dir" => options with { DataDir = ParseFolder(flag, Value()) },
                    "--mute" => options with { Mute = true },
                    "--windowed" => WithWindow(options, flag, Value()),
                    "--headless" => options with { Headless = true },
                    "--seconds" => options with { Seconds = ParseSeconds(flag, Value()) },
                    "--screenshot" => options with { Screenshot = ParseFile(flag, Value()) },
                    "--frames" => options with { Frames = ParseFrames(flag, Value()) },
                    "--bot" => options with { Bot = true },
                    "--paused" => options with { Paused = true },
                    "--replay" => options with { Replay = ParseFile(flag, Value()) },
                    "--record" => options with { Record = ParseFile(flag, Value()) },
                    "--simulate" => options with { Simulate = ParseRuns(flag, Value()) },
                    "--until-death" => options with { UntilDeath = true },
                    "--timings" => options with { Timings = true },
                    "--write-icon" => options with { WriteIcon = ParseFile(flag, Value()) },
                    _ => throw new FormatException($"Unknown flag \"{flag}\"."),
                };
            }
            catch (FormatException e)
            {
                error = e.Message;
                return false;
            }
        }

        // Help wins over the checks below, so "--help --headless" succeeds. A bad flag anywhere
        // still fails, as the loop has read the whole list by now.
        if (options.Help) return true;
        // The flag and its file are two arguments, so a third means something else was given as
        // well.
        if (options.WriteIcon != null && args.Count > 2)
        {
            error = "--write-icon FILE goes alone.";
            return false;
        }

        if (options.Scene != null && !sceneNames.Contains(options.Scene))
        {
            error = $"Unknown scene \"{options.Scene}\".";
            return false;
        }

        // The first branch that matches decides the result, so their order matters. Once
        // --simulate or --replay has passed its own test and those for --until-death and
        // --timings, a branch that sets null ends the chain. That lets "--simulate 10 --seconds
        // 60" pass without --headless, and "--replay FILE --headless" without --seconds, which
        // later branches would refuse.
        if (options.Replay != null && (options.Scene != null || options.Seed != null || options.Bot || options.Seconds != null || options.Simulate != null || options.Screenshot != null))
        {
            error = "--replay plays the recorded run as it was: leave out --scene, --seed, --bot, --seconds, --simulate and --screenshot.";
        }
        else if (options.Simulate != null && (options.Headless || options.Screenshot != null || options.Bot || options.Scene != null))
        {
            // Since --headless is refused here, --until-death and --timings cannot go with
            // --simulate either: the next branches turn them down for lacking it. --seed and
            // --seconds remain allowed.
            error = "--simulate plays bot runs of every mode headless by itself: leave out --headless, --bot, --scene and --screenshot.";
        }
        else if (options.UntilDeath && !options.Headless) error = "--until-death goes with --headless.";
        else if (options.Timings && (!options.Headless || options.Replay != null)) error = "--timings goes with a headless run (--headless --seconds S).";
        else if (options.Simulate != null || options.Replay != null) error = null;
        else if (options.Headless && options.Seconds == null) error = "--headless needs --seconds S.";
        else if (!options.Headless && options.Seconds != null) error = "--seconds goes with --headless.";
        else if (options.Headless && options.Screenshot != null) error = "--screenshot needs a window; leave out --headless.";
        else if (options.Screenshot != null && options.Frames == null) error = "--screenshot needs --frames N.";
        else if (options.Screenshot == null && options.Frames != null) error = "--frames goes with --screenshot.";
        return error == null;
    }

    /// <summary>The usage text: the game's modes first, then its menus, then the views for developers (each registered name once).</summary>
    public static string Usage(IEnumerable<string> sceneNames, IReadOnlyCollection<string>? developerViews = null, IReadOnlyCollection<string>? menus = null)
    {
        developerViews ??= Array.Empty<string>();
        menus ??= Array.Empty<string>();
        var names = sceneNames.ToList();
        // Whatever is in neither list counts as a mode, so a new scene shows up under Modes until
        // the caller names it as a menu or a view.
        var modes = names.Where(n => !developerViews.Contains(n) && !menus.Contains(n)).ToList();
        var menuNames = names.Where(menus.Contains).ToList();
        var views = names.Where(developerViews.Contains).ToList();
        var sb = new StringBuilder();
        sb.AppendLine("Koril: a three-lane endless runner.");
        sb.AppendLine();
        sb.AppendLine("Usage: Koril [options]");
        sb.AppendLine("  --scene NAME           open this scene instead of the main menu");
        sb.AppendLine("  --seed N               seed the random draws, for a repeatable run");
        sb.AppendLine("  --data-dir DIR         keep preferences and the log in DIR");
        sb.AppendLine("  --mute                 play without sound");
        sb.AppendLine("  --windowed WxH         open a window of this size, e.g. 1280x720");
        sb.AppendLine("  --headless --seconds S simulate S seconds (at most a day) without a window, as fast as possible");
        sb.AppendLine("  --screenshot FILE --frames N");
        sb.AppendLine("                         draw N frames, save the last as a PNG and exit");
        sb.AppendLine("  --bot                  let the scripted bot play");
        sb.AppendLine("  --paused               open a run's pause menu at once (for developers: to capture it)");
        sb.AppendLine("  --until-death          end a headless run when the character dies");
        sb.AppendLine("  --timings              with --headless: print where the process's time went (start-up, scene build,");
        sb.AppendLine("                         first frames, loop, teardown) to standard error");
        sb.AppendLine("  --record FILE          also write each run's replay to FILE (the last few are kept in the data folder)");
        sb.AppendLine("  --replay FILE          play a replay back (in a window, or with --headless as fast as possible)");
        sb.AppendLine("                         and say whether it gives the recorded run, or where it parts from it");
        sb.AppendLine("  --simulate N           the balance report: N seeded bot runs of each mode across the cores,");
        // The 300 is plain text here; BalanceReport.DefaultSeconds holds the same number, and a
        // change to one needs the other.
        sb.AppendLine("                         each at most --seconds S (default 300): a table, and a PNG chart in the data folder");
        sb.AppendLine("  --write-icon FILE      write the game's icon as a 256x256 PNG and exit");
        sb.AppendLine("  --help                 show this text");
        sb.AppendLine();
        sb.Append("Modes: ").AppendLine(string.Join(", ", modes));
        if (menuNames.Count > 0) sb.Append("Menus: ").AppendLine(string.Join(", ", menuNames));
        if (views.Count > 0)
        {
            sb.Append("Views for developers (no game to play): ").AppendLine(string.Join(", ", views));
        }

        return sb.ToString();
    }

    private static LaunchOptions WithWindow(LaunchOptions options, string flag, string value)
    {
        var parts = value.Split('x', 'X');
        // "1280" gives one part and "1x2x3" three, so both are refused, and "x720" fails on its
        // empty first part. NumberStyles.None takes digits only, without sign or spaces. The
        // limits themselves pass, so 320x240 is accepted.
        if (parts.Length != 2
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
            || w is < 320 or > 16384 || h is < 240 or > 16384)
        {
            throw new FormatException($"{flag} wants WIDTHxHEIGHT (at least 320x240), not \"{value}\".");
        }

        return options with { WindowWidth = w, WindowHeight = h };
    }

    /// <summary>
    /// Digits only, over the whole ulong range; a larger number makes TryParse return false and
    /// gets the same message as text would. BalanceReport.PlayOne writes its seeds in this form.
    /// </summary>
    private static ulong ParseSeed(string flag, string value) =>
        ulong.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var seed)
            ? seed
            : throw new FormatException($"{flag} wants a whole number of 0 or more, not \"{value}\".");

    /// <summary>
    /// A number too big for an int already fails in TryParse, so 0, 100001 and 99999999999 all end
    /// in the same message.
    /// </summary>
    private static int ParseRuns(string flag, string value) =>
        int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n is > 0 and <= MaxSimulate
            ? n
            : throw new FormatException($"{flag} wants a whole number of runs from 1 to {MaxSimulate.ToString(CultureInfo.InvariantCulture)}, not \"{value}\".");

    /// <summary>
    /// Works as ParseRuns does, with its own ceiling: 24 * 60 * 60 * 60 = 5184000 frames still
    /// pass, 5184001 do not.
    /// </summary>
    private static int ParseFrames(string flag, string value) =>
        int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n is > 0 and <= MaxFrames
            ? n
            : throw new FormatException($"{flag} wants a whole number of frames from 1 to {MaxFrames.ToString(CultureInfo.InvariantCulture)}, not \"{value}\".");

    // NaN, infinities and negative numbers all fail the range test.
    private static float ParseSeconds(string flag, string value) =>
        float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && f > 0 && f <= MaxSeconds
            ? f
            : throw new FormatException($"{flag} wants a number of seconds above 0 and at most {MaxSeconds.ToString(CultureInfo.InvariantCulture)} (a day), not \"{value}\".");

    // The data folder is made absolute here, so the working folder is never written to by accident
    // (an empty name would otherwise mean "here").
    private static string ParseFolder(string flag, string value)
    {
        if (string.IsNullOrWhiteSpace(value) || value.Contains('\0'))
        {
            throw new FormatException($"{flag} wants a folder name, not \"{value}\".");
        }

        try
        {
            // Resolves a relative name against the working folder of this moment, so a later
            // change of that folder does not move it: "data" read in /games becomes /games/data.
            // The folder need not exist yet.
            return Path.GetFullPath(value);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            // Translated because TryParse catches only FormatException; e.Message keeps the
            // system's reason.
            throw new FormatException($"{flag} wants a folder name, not \"{value}\" ({e.Message}).");
        }
    }

    /// <summary>
    /// Unlike a folder, the name is kept as typed, so a relative one stays relative. Whether the
    /// file exists or can be written is not tested here.
    /// </summary>
    private static string ParseFile(string flag, string value) =>
        string.IsNullOrWhiteSpace(value) || value.Contains('\0')
            ? throw new FormatException($"{flag} wants a file name, not \"{value}\".")
            : value;
}
