using System.Diagnostics;
using System.Globalization;
using Koril.Platform.Diagnostics;
using Koril.Platform.Storage;

namespace Koril.Proof;

/// <summary>
/// Starts the game on one data folder again and again and kills it with SIGKILL at a random moment: any time at all,
/// in the middle of a save (just after a temp file appears), or just after a damaged prefs.json was recovered. After
/// every kill the folder must hold the old save or a newer whole one: prefs.json never missing once written, never
/// half written, no progress lost, and the game's own next start must find nothing to recover.
/// </summary>
public static class CrashLoop
{
    private enum Moment { Any, InSave, AfterRecovery }

    public static int Run(int iterations, int seed, string[] program)
    {
        var dir = Directory.CreateTempSubdirectory("koril-crash-").FullName;
        var random = new Random(seed);
        var faults = new List<string>();
        var counts = new Dictionary<string, int>(StringComparer.Ordinal);
        void Count(string what) => counts[what] = counts.GetValueOrDefault(what) + 1;
        var anyWindowMs = 2500;
        try
        {
            SaveContent? old = null;

            // The damaged file a start met, while it is still in place: a kill before the recovered store replaced
            // it leaves it for the next start to recover from again.
            byte[]? damaged = null;
            var starts = 0;
            for (var i = 0; i < iterations && faults.Count < 5; i++, starts++)
            {
                // Every fifth start meets a damaged file (once there is a save to damage); the rest split between
                // the two kinds of moment.
                var moment = old != null && i % 5 == 4 ? Moment.AfterRecovery : random.Next(2) == 0 ? Moment.Any : Moment.InSave;
                if (moment == Moment.AfterRecovery && damaged == null)
                {
                    // The backup is made the same generation as the main file, so the recovered store is known exactly.
                    File.Copy(Path.Combine(dir, SaveFolder.Prefs), Path.Combine(dir, SaveFolder.Backup), overwrite: true);
                    damaged = Damage(File.ReadAllBytes(Path.Combine(dir, SaveFolder.Prefs)), random);
                    File.WriteAllBytes(Path.Combine(dir, SaveFolder.Prefs), damaged);
                }

                var (finished, code, ms, stderr) = StartAndKill(program, dir, i, moment, random, anyWindowMs);
                if (finished)
                {
                    Count("finished before the kill");
                    if (code != 0) faults.Add($"start {i}: the program exited {code} by itself after {ms} ms ({moment}): {stderr.Trim()}");
                    anyWindowMs = Math.Max(anyWindowMs, ms + 200);
                }
                else
                {
                    Count("killed " + moment switch { Moment.Any => "at any moment", Moment.InSave => "in a save", _ => "just after recovery" });
                }

                // A temp file left behind is the mark of a kill in the middle of a save.
                if (Directory.GetFiles(dir, "*.tmp").Length > 0) Count("left a temp file");
                var now = Check(dir, i, old, damaged, faults);
                if (now != null) old = now;
                var left = SaveFolder.Read(dir).MainBytes;
                if (damaged != null && (left == null || !left.AsSpan().SequenceEqual(damaged))) damaged = null;
            }

            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"crash loop: {starts} starts, {string.Join(", ", counts.OrderBy(c => c.Key).Select(c => $"{c.Value} {c.Key}"))}, faults {faults.Count}"));
            foreach (var f in faults) Console.WriteLine("  FAULT " + f);
            if (faults.Count > 0) Console.WriteLine("  the folder is kept: " + dir);
            return faults.Count == 0 ? 0 : 1;
        }
        finally
        {
            if (faults.Count == 0) Directory.Delete(dir, recursive: true);
        }
    }

    private static (bool Finished, int Code, int Ms, string Stderr) StartAndKill(string[] program, string dir, int i, Moment moment, Random random, int anyWindowMs)
    {
        using var saves = new SemaphoreSlim(0);
        using var watcher = new FileSystemWatcher(dir) { IncludeSubdirectories = false, NotifyFilter = NotifyFilters.FileName };
        watcher.Created += (_, e) =>
        {
            if (e.Name != null && e.Name.EndsWith(".tmp", StringComparison.Ordinal)) saves.Release();
        };
        watcher.EnableRaisingEvents = true;

        var start = new ProcessStartInfo(program[0]) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in program.Skip(1)) start.ArgumentList.Add(a);
        foreach (var a in new[] { "--headless", "--bot", "--seconds", "120", "--seed", i.ToString(CultureInfo.InvariantCulture), "--data-dir", dir }) start.ArgumentList.Add(a);
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(start)!;
        var outputs = Task.WhenAll(process.StandardOutput.ReadToEndAsync(), process.StandardError.ReadToEndAsync());

        switch (moment)
        {
            case Moment.Any:
                process.WaitForExit(random.Next(anyWindowMs));
                break;
            case Moment.InSave:
                // The first or the second save of the run (the one at start, or the one at the end), then 0-3 ms on.
                var nth = random.Next(1, 3);
                for (var k = 0; k < nth; k++)
                {
                    while (!process.HasExited && !saves.Wait(20)) { }
                }

                Spin(random.NextDouble() * 3);
                break;
            case Moment.AfterRecovery:
                // The recovery writes at once: its first temp file, then up to 30 ms, across the keep-aside and the rename.
                while (!process.HasExited && !saves.Wait(50)) { }
                Spin(random.NextDouble() * 30);
                break;
        }

        var finished = process.HasExited;
        if (!finished)
        {
            try
            {
                process.Kill(); // SIGKILL: no end-of-life hook, no last save
            }
            catch (InvalidOperationException)
            {
                finished = true;
            }
        }

        process.WaitForExit();
        outputs.Wait();
        finished = finished || process.ExitCode == 0;
        return (finished, process.ExitCode, (int)clock.ElapsedMilliseconds, outputs.Result[1]);
    }

    // Checks the folder after a start; returns the generation it now holds, or null after a fault.
    private static SaveContent? Check(string dir, int i, SaveContent? old, byte[]? damaged, List<string> faults)
    {
        var folder = SaveFolder.Read(dir);
        SaveContent? now;
        if (!folder.MainExists)
        {
            if (old != null) faults.Add($"start {i}: prefs.json is missing");
            now = null;
        }
        else if (folder.Main != null)
        {
            now = folder.Main;
        }
        else if (damaged != null && folder.MainBytes!.AsSpan().SequenceEqual(damaged) && folder.BackupContent != null)
        {
            // Killed before the recovered store was renamed into place: the damaged file is still there as it was,
            // and the whole backup beside it is what the next start recovers.
            now = folder.BackupContent;
        }
        else
        {
            faults.Add($"start {i}: prefs.json is not a whole store file ({folder.MainBytes!.Length} bytes)");
            return null;
        }

        if (folder.BackupBytes != null && folder.BackupContent == null) faults.Add($"start {i}: prefs.json.bak is not a whole store file");
        if (old != null && now != null)
        {
            var lost = old.Entries.Keys.Where(k => !now.Entries.ContainsKey(k)).ToList();
            if (lost.Count > 0) faults.Add($"start {i}: keys lost: {string.Join(", ", lost)}");
            if (old.Progress != null && (now.Progress == null || !now.Progress.NoLessThan(old.Progress)))
            {
                faults.Add($"start {i}: progress went back (gold {old.Progress.Gold} -> {now.Progress?.Gold})");
            }
        }

        // The game's own reader on a copy: a start after this kill must find a whole file, or the damaged one it
        // recovers from again.
        var copy = Directory.CreateTempSubdirectory("koril-crash-check-").FullName;
        try
        {
            foreach (var f in Directory.GetFiles(dir)) File.Copy(f, Path.Combine(copy, Path.GetFileName(f)));
            var log = Log.InMemory();
            _ = new Preferences(copy, log);
            var stillDamaged = damaged != null && folder.Main == null;
            if (!stillDamaged && log.Lines.Count > 0) faults.Add($"start {i}: the next start would say: {log.Lines[0]}");
        }
        finally
        {
            Directory.Delete(copy, recursive: true);
        }

        return now;
    }

    // A damaged file of the three kinds a disk or a hand leaves: cut short, a flipped bit, or garbage.
    private static byte[] Damage(byte[] bytes, Random random)
    {
        switch (random.Next(3))
        {
            case 0:
                return bytes[..random.Next(bytes.Length)];
            case 1:
                var flipped = (byte[])bytes.Clone();
                // A flip in a digit can leave valid JSON with another number: flip structure instead, a quote or a brace.
                var marks = Enumerable.Range(0, bytes.Length).Where(k => bytes[k] is (byte)'"' or (byte)'{' or (byte)'}' or (byte)':').ToArray();
                var at = marks[random.Next(marks.Length)];
                flipped[at] ^= (byte)(1 << random.Next(8));
                return flipped;
            default:
                var garbage = new byte[random.Next(1, 64)];
                random.NextBytes(garbage);
                garbage[0] = (byte)'x';
                return garbage;
        }
    }

    private static void Spin(double ms)
    {
        var until = Stopwatch.GetTimestamp() + (long)(ms * Stopwatch.Frequency / 1000);
        while (Stopwatch.GetTimestamp() < until) Thread.SpinWait(20);
    }
}
