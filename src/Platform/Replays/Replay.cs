using System.Globalization;
using System.Text;
using Koril.Platform.Input;

namespace Koril.Platform.Replays;

/// <summary>
/// A recorded run: where it started (scene, random state, clock, preferences, screen) and every input with the
/// frame it was fed before, plus the state hash once a second and at the end, so a playback can say where it
/// parted from the recording. Same start and same inputs give the same run, bit for bit, on one machine, and on any
/// machine that rounds multiply-adds the same way (<see cref="FloatPath"/>).
/// <para>
/// The file is UTF-8 text, one item a line, words split by one space, in this order (format 2):
/// <code>
/// koril-replay 2                      the format and its version; a reader refuses versions it does not know
/// game TEXT                           the game's version that recorded it (the rest of the line)
/// floats fused | floats unfused       whether multiply-adds were fused (FMA) where it was recorded
/// scene NAME                          the scene the run played
/// seed N                              the random source's state when the scene's build began
/// clock FRAMES STEPS ELAPSED UNSCALED the world's clock when the scene came to life
/// step FIXED MAXSTEPS MAXFRAME        the fixed step, the most steps a frame, the longest frame time
/// screen W H                          the window's drawable size at the start
/// pref i KEY N | pref s KEY TEXT      each preference at the start (KEY and TEXT percent-escaped)
/// frames N                            how many frames the run lasted
/// result TEXT                         the game's own summary at the end (score=.. gold=.. deaths=..)
/// hash HEX                            the state hash at the end
/// events
/// FRAME WORD ARGS                     one input; frames never go down; see <see cref="ReplayEventKind"/> for the words
/// FRAME check HEX                     the state hash at the end of that frame
/// end
/// </code>
/// Numbers are invariant-culture decimals; floats are written so that reading them gives the same bits back.
/// Names of keys, buttons and gestures are the engine's enum names. Frame 1 is the run's first frame.
/// </para>
/// <para>
/// Format 1 is the same without the "floats" line. It is still read, as recorded with fused multiply-adds: every
/// machine that recorded format 1 had AVX2 and FMA.
/// </para>
/// </summary>
public sealed class Replay
{
    /// <summary>The version of the file format written by <see cref="Write"/>.</summary>
    public const int FormatVersion = 2;

    /// <summary>The first word of every replay file.</summary>
    public const string Magic = "koril-replay";

    /// <summary>The longest run a file may hold: a day at 240 frames a second.</summary>
    public const long MaxFrames = 24L * 60 * 60 * 240;

    /// <summary>The most events a file may hold, so a hostile file cannot take all memory.</summary>
    public const int MaxEvents = 8_000_000;

    private const int MaxLineLength = 1 << 20; // the progress string is one preference, a few kilobytes

    /// <summary>The game's version that recorded the run.</summary>
    public string GameVersion { get; set; } = "";

    /// <summary>How multiply-adds were rounded where the run was recorded; it replays bit for bit only on that path.</summary>
    public FloatPath Floats { get; set; }

    /// <summary>The scene the run played.</summary>
    public string Scene { get; set; } = "";

    /// <summary>The random source's state when the scene's build began (<see cref="GameRandom.State"/>).</summary>
    public ulong Seed { get; set; }

    /// <summary>The world's frame count when the scene came to life.</summary>
    public long StartFrame { get; set; }

    /// <summary>The world's step count when the scene came to life.</summary>
    public long StartSteps { get; set; }

    /// <summary>Scaled game seconds when the scene came to life.</summary>
    public double StartElapsed { get; set; }

    /// <summary>Real game seconds when the scene came to life.</summary>
    public double StartUnscaledElapsed { get; set; }

    /// <summary>The fixed step in seconds.</summary>
    public float FixedDelta { get; set; } = 0.02f;

    /// <summary>The most steps one frame may run.</summary>
    public int MaxStepsPerFrame { get; set; } = 8;

    /// <summary>The longest frame time the clock takes.</summary>
    public float MaxFrameDelta { get; set; } = 0.1f;

    /// <summary>The window's drawable width at the start, pixels.</summary>
    public int ScreenWidth { get; set; } = 1280;

    /// <summary>The window's drawable height at the start, pixels.</summary>
    public int ScreenHeight { get; set; } = 720;

    /// <summary>Every preference at the start, integers as <see cref="int"/>, texts as <see cref="string"/>.</summary>
    public List<KeyValuePair<string, object>> Prefs { get; } = new();

    /// <summary>How many frames the run lasted.</summary>
    public long Frames { get; set; }

    /// <summary>The game's summary of the run at its end, key=value pairs (empty when the game gives none).</summary>
    public string Result { get; set; } = "";

    /// <summary>The state hash at the end of the run.</summary>
    public ulong FinalHash { get; set; }

    /// <summary>Inputs in the order they were fed.</summary>
    public List<ReplayEvent> Events { get; } = new();

    /// <summary>State hashes at the end of frames, in frame order.</summary>
    public List<ReplayCheck> Checks { get; } = new();

    // ---- writing -----------------------------------------------------------------------------------

    /// <summary>Writes the replay in the text format above.</summary>
    public void Write(TextWriter writer)
    {
        var c = CultureInfo.InvariantCulture;
        writer.Write($"{Magic} {FormatVersion}\n");
        writer.Write($"game {OneLine(GameVersion)}\n");
        writer.Write($"floats {FloatPaths.Word(Floats)}\n");
        writer.Write($"scene {Escape(Scene)}\n");
        writer.Write(string.Create(c, $"seed {Seed}\n"));
        writer.Write(string.Create(c, $"clock {StartFrame} {StartSteps} {StartElapsed:R} {StartUnscaledElapsed:R}\n"));
        writer.Write(string.Create(c, $"step {F(FixedDelta)} {MaxStepsPerFrame} {F(MaxFrameDelta)}\n"));
        writer.Write(string.Create(c, $"screen {ScreenWidth} {ScreenHeight}\n"));
        foreach (var (key, value) in Prefs)
        {
            writer.Write(value is int i
                ? string.Create(c, $"pref i {Escape(key)} {i}\n")
                : $"pref s {Escape(key)} {Escape((string)value)}\n");
        }

        writer.Write(string.Create(c, $"frames {Frames}\n"));
        writer.Write($"result {OneLine(Result)}\n");
        writer.Write($"hash {FinalHash:x16}\n");
        writer.Write("events\n");
        var check = 0;
        foreach (var e in Events)
        {
            for (; check < Checks.Count && Checks[check].Frame < e.Frame; check++) WriteCheck(writer, Checks[check]);
            writer.Write(EventLine(e));
            writer.Write('\n');
        }

        for (; check < Checks.Count; check++) WriteCheck(writer, Checks[check]);
        writer.Write("end\n");
    }

    /// <summary>Writes the replay to <paramref name="path"/> through a temporary file, so a crash leaves no half file.</summary>
    public void Save(string path)
    {
        var temp = path + ".tmp";
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        using (var writer = new StreamWriter(stream, new UTF8Encoding(false)))
        {
            Write(writer);
            writer.Flush();
            stream.Flush(flushToDisk: true);
        }

        File.Move(temp, path, overwrite: true);
    }

    /// <summary>Reads a replay file; see <see cref="Read"/>.</summary>
    public static Replay Load(string path)
    {
        using var reader = new StreamReader(path, Encoding.UTF8);
        return Read(reader);
    }

    // ---- reading -----------------------------------------------------------------------------------

    /// <summary>
    /// Reads a replay in the format above. Anything out of place (an unknown word or version, a number that does not
    /// parse or is not finite, frames going backwards, more than <see cref="MaxFrames"/> or <see cref="MaxEvents"/>)
    /// throws a <see cref="ReplayFormatException"/> naming the line: a replay is outside input.
    /// </summary>
    public static Replay Read(TextReader reader)
    {
        var replay = new Replay();
        var lineNumber = 0;
        string Next()
        {
            var line = ReadLine(reader, ++lineNumber) ?? throw new ReplayFormatException(0, "the file ends before \"end\".");
            return line;
        }

        string[] Expect(string word, int parts, string line)
        {
            var p = line.Split(' ');
            if (p[0] != word) throw new ReplayFormatException(lineNumber, $"expected \"{word}\", found \"{Cut(p[0])}\".");
            if (parts >= 0 && p.Length != parts) throw new ReplayFormatException(lineNumber, $"\"{word}\" takes {parts - 1} values.");
            return p;
        }

        var head = Expect(Magic, 2, Next());
        if (head[1] is not ("1" or "2"))
        {
            throw new ReplayFormatException(lineNumber, $"format version {Cut(head[1])} is not one this game reads (it reads 1 and {FormatVersion}).");
        }

        var game = Next();
        Expect("game", -1, game);
        replay.GameVersion = game.Length > 5 ? game[5..] : "";
        // Format 1 has no floats line: only machines with FMA made those.
        replay.Floats = head[1] == "1" ? FloatPath.Fused : Expect("floats", 2, Next())[1] switch
        {
            "fused" => FloatPath.Fused,
            "unfused" => FloatPath.Unfused,
            var other => throw new ReplayFormatException(lineNumber, $"floats are \"fused\" or \"unfused\", not \"{Cut(other)}\"."),
        };
        replay.Scene = Unescape(Expect("scene", 2, Next())[1], lineNumber);
        replay.Seed = ULong(Expect("seed", 2, Next())[1], lineNumber);
        var clock = Expect("clock", 5, Next());
        replay.StartFrame = Count(clock[1], lineNumber);
        replay.StartSteps = Count(clock[2], lineNumber);
        replay.StartElapsed = Double(clock[3], lineNumber);
        replay.StartUnscaledElapsed = Double(clock[4], lineNumber);
        var step = Expect("step", 4, Next());
        replay.FixedDelta = Positive(step[1], lineNumber);
        replay.MaxStepsPerFrame = (int)Math.Min(Count(step[2], lineNumber), 1000);
        replay.MaxFrameDelta = Positive(step[3], lineNumber);
        var screen = Expect("screen", 3, Next());
        replay.ScreenWidth = Size(screen[1], lineNumber);
        replay.ScreenHeight = Size(screen[2], lineNumber);

        var line = Next();
        while (line.StartsWith("pref ", StringComparison.Ordinal))
        {
            var p = Expect("pref", 4, line);
            var key = Unescape(p[2], lineNumber);
            replay.Prefs.Add(p[1] switch
            {
                "i" => new(key, int.TryParse(p[3], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v)
                    ? v
                    : throw new ReplayFormatException(lineNumber, $"\"{Cut(p[3])}\" is not a whole number.")),
                "s" => new(key, Unescape(p[3], lineNumber)),
                _ => throw new ReplayFormatException(lineNumber, "a preference is \"i\" (a number) or \"s\" (a text)."),
            });
            line = Next();
        }

        replay.Frames = Count(Expect("frames", 2, line)[1], lineNumber);
        if (replay.Frames > MaxFrames) throw new ReplayFormatException(lineNumber, $"a replay holds at most {MaxFrames} frames.");
        var result = Next();
        Expect("result", -1, result);
        replay.Result = result.Length > 7 ? result[7..] : "";
        replay.FinalHash = Hex(Expect("hash", 2, Next())[1], lineNumber);
        Expect("events", 1, Next());

        var lastFrame = 1L;
        while (true)
        {
            line = Next();
            if (line == "end") break;
            var p = line.Split(' ');
            var frame = Count(p[0], lineNumber);
            if (frame < lastFrame) throw new ReplayFormatException(lineNumber, "frames go backwards.");
            if (frame > replay.Frames + 1) throw new ReplayFormatException(lineNumber, $"frame {frame} is past the run's {replay.Frames} frames.");
            lastFrame = frame;
            if (p.Length == 3 && p[1] == "check")
            {
                replay.Checks.Add(new ReplayCheck(frame, Hex(p[2], lineNumber)));
                continue;
            }

            if (replay.Events.Count >= MaxEvents) throw new ReplayFormatException(lineNumber, $"a replay holds at most {MaxEvents} events.");
            replay.Events.Add(ParseEvent(frame, p, lineNumber));
        }

        if (ReadLine(reader, ++lineNumber) is { Length: > 0 }) throw new ReplayFormatException(lineNumber, "nothing may follow \"end\".");
        return replay;
    }

    // ---- events --------------------------------------------------------------------------------------

    private static string EventLine(ReplayEvent e)
    {
        var c = CultureInfo.InvariantCulture;
        var f = e.Frame.ToString(c);
        return e.Kind switch
        {
            ReplayEventKind.FrameTime => $"{f} dt {F(e.X)}",
            ReplayEventKind.Screen => string.Create(c, $"{f} screen {e.Code} {(int)e.X}"),
            ReplayEventKind.Focus => string.Create(c, $"{f} focus {e.Code}"),
            ReplayEventKind.KeyDown => $"{f} key+ {(Key)e.Code}",
            ReplayEventKind.KeyUp => $"{f} key- {(Key)e.Code}",
            ReplayEventKind.MouseDown => $"{f} mouse+ {(MouseButton)e.Code}",
            ReplayEventKind.MouseUp => $"{f} mouse- {(MouseButton)e.Code}",
            ReplayEventKind.PadDown => $"{f} pad+ {(PadButton)e.Code}",
            ReplayEventKind.PadUp => $"{f} pad- {(PadButton)e.Code}",
            ReplayEventKind.PointerDown => $"{f} down {F(e.X)} {F(e.Y)}",
            ReplayEventKind.PointerMove => $"{f} move {F(e.X)} {F(e.Y)}",
            ReplayEventKind.PointerUp => $"{f} up {F(e.X)} {F(e.Y)}",
            ReplayEventKind.Wheel => $"{f} wheel {F(e.X)}",
            ReplayEventKind.Stick => $"{f} stick {F(e.X)} {F(e.Y)}",
            ReplayEventKind.Gesture => $"{f} gesture {(Gesture)e.Code}",
            ReplayEventKind.Command => $"{f} cmd {e.Text}",
            ReplayEventKind.Clear => $"{f} clear",
            _ => throw new InvalidOperationException($"No word for {e.Kind}."),
        };
    }

    private static ReplayEvent ParseEvent(long frame, string[] p, int line)
    {
        void Args(int n)
        {
            if (p.Length != n + 2) throw new ReplayFormatException(line, $"\"{p[1]}\" takes {n} values.");
        }

        if (p.Length < 2) throw new ReplayFormatException(line, "an event is a frame and a word.");
        switch (p[1])
        {
            case "dt":
                Args(1);
                return new ReplayEvent(frame, ReplayEventKind.FrameTime, X: NonNegative(p[2], line));
            case "screen":
                Args(2);
                return new ReplayEvent(frame, ReplayEventKind.Screen, Size(p[2], line), Size(p[3], line));
            case "focus":
                Args(1);
                return new ReplayEvent(frame, ReplayEventKind.Focus, p[2] switch
                {
                    "0" => 0,
                    "1" => 1,
                    _ => throw new ReplayFormatException(line, "focus is 0 or 1."),
                });
            case "key+" or "key-":
                Args(1);
                return new ReplayEvent(frame, p[1] == "key+" ? ReplayEventKind.KeyDown : ReplayEventKind.KeyUp, (int)Name<Key>(p[2], line));
            case "mouse+" or "mouse-":
                Args(1);
                return new ReplayEvent(frame, p[1] == "mouse+" ? ReplayEventKind.MouseDown : ReplayEventKind.MouseUp, (int)Name<MouseButton>(p[2], line));
            case "pad+" or "pad-":
                Args(1);
                return new ReplayEvent(frame, p[1] == "pad+" ? ReplayEventKind.PadDown : ReplayEventKind.PadUp, (int)Name<PadButton>(p[2], line));
            case "down" or "move" or "up":
                Args(2);
                var kind = p[1] switch { "down" => ReplayEventKind.PointerDown, "move" => ReplayEventKind.PointerMove, _ => ReplayEventKind.PointerUp };
                return new ReplayEvent(frame, kind, X: Finite(p[2], line), Y: Finite(p[3], line));
            case "wheel":
                Args(1);
                return new ReplayEvent(frame, ReplayEventKind.Wheel, X: Finite(p[2], line));
            case "stick":
                Args(2);
                return new ReplayEvent(frame, ReplayEventKind.Stick, X: Finite(p[2], line), Y: Finite(p[3], line));
            case "gesture":
                Args(1);
                return new ReplayEvent(frame, ReplayEventKind.Gesture, (int)Name<Gesture>(p[2], line));
            case "cmd":
                Args(1);
                if (!IsCommandName(p[2])) throw new ReplayFormatException(line, "a command is a word of letters, digits and dashes.");
                return new ReplayEvent(frame, ReplayEventKind.Command, Text: p[2]);
            case "clear":
                Args(0);
                return new ReplayEvent(frame, ReplayEventKind.Clear);
            default:
                throw new ReplayFormatException(line, $"no event \"{Cut(p[1])}\".");
        }
    }

    /// <summary>Whether <paramref name="name"/> can be a command: 1 to 64 letters, digits and dashes.</summary>
    public static bool IsCommandName(string name)
    {
        if (name.Length is 0 or > 64) return false;
        foreach (var ch in name)
        {
            if (!char.IsAsciiLetterOrDigit(ch) && ch != '-') return false;
        }

        return true;
    }

    // ---- values --------------------------------------------------------------------------------------

    private static void WriteCheck(TextWriter writer, ReplayCheck check) =>
        writer.Write(string.Create(CultureInfo.InvariantCulture, $"{check.Frame} check {check.Hash:x16}\n"));

    private static string F(float value) => value.ToString("R", CultureInfo.InvariantCulture);

    private static string Escape(string text) => text.Length == 0 ? "%" : Uri.EscapeDataString(text);

    private static string Unescape(string text, int line)
    {
        if (text == "%") return "";
        try
        {
            return Uri.UnescapeDataString(text);
        }
        catch (UriFormatException)
        {
            throw new ReplayFormatException(line, "a text is not properly escaped.");
        }
    }

    private static string OneLine(string text) => text.Replace('\n', ' ').Replace('\r', ' ');

    private static string Cut(string text) => text.Length > 40 ? text[..40] + "..." : text;

    private static string? ReadLine(TextReader reader, int number)
    {
        var sb = new StringBuilder();
        while (true)
        {
            var ch = reader.Read();
            if (ch < 0) return sb.Length == 0 ? null : sb.ToString();
            if (ch == '\n') return sb.ToString();
            if (sb.Length >= MaxLineLength) throw new ReplayFormatException(number, $"a line is longer than {MaxLineLength} characters.");
            sb.Append((char)ch);
        }
    }

    private static T Name<T>(string text, int line) where T : struct, Enum =>
        Enum.TryParse<T>(text, ignoreCase: false, out var value) && Enum.IsDefined(value) && !char.IsAsciiDigit(text[0]) && text[0] != '-'
            ? value
            : throw new ReplayFormatException(line, $"no {typeof(T).Name} \"{Cut(text)}\".");

    private static long Count(string text, int line) =>
        long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n)
            ? n
            : throw new ReplayFormatException(line, $"\"{Cut(text)}\" is not a whole number of 0 or more.");

    private static ulong ULong(string text, int line) =>
        ulong.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n)
            ? n
            : throw new ReplayFormatException(line, $"\"{Cut(text)}\" is not a whole number of 0 or more.");

    private static ulong Hex(string text, int line) =>
        text.Length == 16 && ulong.TryParse(text, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var n)
            ? n
            : throw new ReplayFormatException(line, $"\"{Cut(text)}\" is not a hash of 16 hexadecimal digits.");

    private static int Size(string text, int line) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n is >= 1 and <= 65536
            ? n
            : throw new ReplayFormatException(line, $"\"{Cut(text)}\" is not a size from 1 to 65536.");

    private static double Double(string text, int line) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && double.IsFinite(d) && d >= 0
            ? d
            : throw new ReplayFormatException(line, $"\"{Cut(text)}\" is not a time of 0 or more.");

    private static float Finite(string text, int line) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f)
            ? f
            : throw new ReplayFormatException(line, $"\"{Cut(text)}\" is not a finite number.");

    private static float NonNegative(string text, int line) =>
        Finite(text, line) is var f and >= 0f ? f : throw new ReplayFormatException(line, $"\"{Cut(text)}\" is below 0.");

    private static float Positive(string text, int line) =>
        Finite(text, line) is var f and > 0f ? f : throw new ReplayFormatException(line, $"\"{Cut(text)}\" is not above 0.");
}
