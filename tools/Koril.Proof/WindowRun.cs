/*
 * Drives a started program from outside with seeded random input and turns what goes wrong into a
 * list of faults, whose emptiness decides the exit code. An outer loop starts the program, and an
 * inner one sends input until the time is up or the process exits. Each start shares one temporary
 * data folder, so the save and log checks come last, once no process is left to write there.
 * XDriver supplies window lookup and input, while the nested Game owns the process and its output
 * pipes.
 */
using System.Diagnostics;
using System.Globalization;

namespace Koril.Proof;

/// <summary>
/// The real program in a real window (under Xvfb) for minutes of random keys, clicks and drags. The process must
/// survive; when the clicks find Quit and its Yes the game ends by itself with 0 and is started again; at the end a
/// close request (the window manager's close button) must end it with 0, its save whole and no exception in its log.
/// </summary>
public static class WindowRun
{
    // X keysyms: the arrows, Return, Escape, Tab, then letters and space by their codes; F11 now and then.
    private static readonly ulong[] Keys = [0xff52, 0xff54, 0xff51, 0xff53, 0xff0d, 0xff1b, 0xff09, 'w', 'a', 's', 'd', ' ', 'j', 'p'];
    /// <summary>
    /// Kept out of Keys so that it gets its own roll of one in a hundred.
    /// </summary>
    private const ulong F11 = 0xffc8;

    public static int Run(int seconds, int seed, string[] program)
    {
        var random = new Random(seed);
        var dir = Directory.CreateTempSubdirectory("koril-window-").FullName;
        var faults = new List<string>();
        var actions = 0;
        var starts = 0;
        var clock = Stopwatch.StartNew();
        using var x = new XDriver();
        try
        {
            while (clock.Elapsed.TotalSeconds < seconds && faults.Count == 0)
            {
                starts++;
                // The count has already gone up, so with seed 7 the first start gets 8 and the
                // next 9, while the input sequence runs on from 7.
                using var game = Start(program, dir, seed + starts);
                // The callback ends the wait early if the process dies before showing a window.
                var window = x.WaitForWindow("Koril", game.Process.Id, TimeSpan.FromSeconds(60), () => game.Process.HasExited);
                if (window == 0)
                {
                    faults.Add($"start {starts}: no window appeared (exit {(game.Process.HasExited ? game.Process.ExitCode : -1)}): {game.Stderr}");
                    break;
                }

                while (clock.Elapsed.TotalSeconds < seconds && !game.Process.HasExited)
                {
                    // Read again before each action, since the window may have moved or changed
                    // size.
                    var (wx, wy, w, h) = x.Place(window);
                    var roll = random.Next(100);
                    // Of 100 rolls, 0-54 tap a key, 55 taps F11, 56-79 click and 80-99 drag.
                    if (roll < 55) x.Tap(Keys[random.Next(Keys.Length)]);
                    else if (roll < 56) x.Tap(F11);
                    else
                    {
                        int px = wx + random.Next(Math.Max(1, w)), py = wy + random.Next(Math.Max(1, h));
                        var drag = roll < 80 ? 0 : 250;
                        // With drag 0 both offsets are 0, which makes a click; with 250 they run
                        // from -250 to 250, so a drag can end outside the window.
                        x.Drag(px, py, px + random.Next(-drag, drag + 1), py + random.Next(-drag, drag + 1));
                    }

                    actions++;
                    Thread.Sleep(random.Next(20, 120));
                }

                // Skipped when the game ended by itself; its exit code is still checked below.
                if (!game.Process.HasExited)
                {
                    x.AskToClose(window);
                    if (!game.Process.WaitForExit(30_000))
                    {
                        game.Process.Kill();
                        faults.Add($"start {starts}: the close request did not end the game within 30 s");
                    }
                }

                // Kill returns before the process is gone, and ExitCode can be read only after the
                // exit. A killed game also adds a nonzero exit fault.
                game.Process.WaitForExit();
                if (game.Process.ExitCode != 0) faults.Add($"start {starts}: exit {game.Process.ExitCode}: {game.Stderr}");
            }

            var save = SaveFolder.Read(dir);
            if (save.Main == null) faults.Add("prefs.json is missing or not whole after the run");
            var log = Path.Combine(dir, "koril.log");
            // At most three log lines are reported, to keep the output short.
            var thrown = File.Exists(log) ? File.ReadLines(log).Where(l => l.Contains("Exception", StringComparison.Ordinal)).Take(3).ToList() : [];
            faults.AddRange(thrown.Select(l => "log: " + l));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"window run: {clock.Elapsed.TotalSeconds:0} s, {starts} starts ({starts - 1} ended by the game's own Quit), {actions} keys, clicks and drags, faults {faults.Count}"));
            foreach (var f in faults) Console.WriteLine("  FAULT " + f);
            if (faults.Count > 0) Console.WriteLine("  the folder is kept: " + dir);
            return faults.Count == 0 ? 0 : 1;
        }
        finally
        {
            if (faults.Count == 0) Directory.Delete(dir, recursive: true);
        }
    }

    private static Game Start(string[] program, string dir, int seed)
    {
        var start = new ProcessStartInfo(program[0]) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in program.Skip(1)) start.ArgumentList.Add(a);
        foreach (var a in new[] { "--mute", "--windowed", "1280x720", "--seed", seed.ToString(CultureInfo.InvariantCulture), "--data-dir", dir }) start.ArgumentList.Add(a);
        return new Game(Process.Start(start)!);
    }

    private sealed class Game : IDisposable
    {
        private readonly Task<string> stderr;
        private readonly Task<string> stdout;

        public Game(Process process)
        {
            Process = process;
            // Both pipes are drained from the start, because a full one would block the game on
            // its next write.
            stdout = process.StandardOutput.ReadToEndAsync();
            stderr = process.StandardError.ReadToEndAsync();
        }

        public Process Process { get; }

        /// <summary>
        /// Empty while the game runs, as Result would block until the stream closes.
        /// </summary>
        public string Stderr => Process.HasExited ? stderr.Result.Trim() : "";

        public void Dispose()
        {
            // Reached with a live process when no window appeared or the loop threw, so no game
            // outlives its turn.
            if (!Process.HasExited) Process.Kill();
            Process.WaitForExit();
            _ = stdout.Result;
            Process.Dispose();
        }
    }
}
