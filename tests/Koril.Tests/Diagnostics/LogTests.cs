/*
 * Exercises Log through real files and through memory: which lines each output gets, how
 * DebugEnabled filters them, how files rotate by size, and what happens when the file cannot be
 * opened. xUnit builds a new instance of the class for each test case, so every case has its own
 * folder name, and Dispose clears the folder away afterwards. Some tests read the file while the
 * log is still open, so they also depend on each line being flushed at once and on the file being
 * open to readers.
 */
using Koril.Platform.Diagnostics;

namespace Koril.Tests.Diagnostics;

public sealed class LogTests : IDisposable
{
    /// <summary>
    /// Only a name is made here. The log has to create the folder itself, and the test that opens a
    /// closed log relies on nothing else having made it.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "koril-log-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Directory.Delete throws when the folder is missing, and the memory-only tests never
        // create one.
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Memory_keeps_only_the_latest_lines_oldest_first()
    {
        var log = Log.InMemory(memoryLines: 3);
        for (int i = 1; i <= 5; i++)
        {
            log.Info("line " + i);
        }

        // With room for three lines, writing the fourth and fifth pushes out the first and second.
        // Count looks only at what is still held, so it gives 3 although five lines were written.
        Assert.Equal(["Info: line 3", "Info: line 4", "Info: line 5"], log.Lines);
        Assert.False(log.Contains("line 2"));
        Assert.Equal(3, log.Count("line "));
    }

    [Theory]
    [InlineData(LogLevel.Debug, "Debug: ")]
    [InlineData(LogLevel.Info, "Info: ")]
    [InlineData(LogLevel.Warning, "Warning: ")]
    [InlineData(LogLevel.Error, "Error: ")]
    public void Each_line_starts_with_its_level(LogLevel level, string prefix)
    {
        var log = Log.InMemory();
        // Needed for the Debug case alone: without it that line is dropped and Assert.Single fails
        // on an empty list.
        log.DebugEnabled = true;
        log.Write(level, "something");

        Assert.Equal(prefix + "something", Assert.Single(log.Lines));
    }

    [Fact]
    public void The_player_reads_only_lines_at_the_stderr_level_and_the_file_keeps_every_line()
    {
        var stderr = new StringWriter();
        using var log = new Log(folder) { Stderr = stderr, StderrLevel = LogLevel.Warning, DebugEnabled = true };
        log.Debug("raylib: INIT: details");
        log.Info("PlayGamesScript: sign-in failed; progress stays on this device");
        log.Warning("No sound device: the game plays silently.");
        // Even with StderrLevel lowered to Debug, the next debug line is expected to stay out of
        // stderr, so the level alone does not let debug lines through.
        log.StderrLevel = LogLevel.Debug;
        log.Debug("still only in the file");

        // The cut drops everything up to and including the first space, so the text in front of
        // the level must not contain a space itself.
        Assert.Equal(["Warning: No sound device: the game plays silently."], stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l[(l.IndexOf(' ') + 1)..]));
        string file = File.ReadAllText(Path.Combine(folder, Log.FileName));
        Assert.Contains("Debug: raylib: INIT: details", file);
        Assert.Contains("Info: PlayGamesScript: sign-in failed", file);
        Assert.Contains("Debug: still only in the file", file);
    }

    [Fact]
    public void Debug_lines_are_dropped_until_switched_on_then_written_like_any_other()
    {
        using var log = new Log(folder, writeToStderr: false);
        log.Debug("dropped");
        log.Info("kept");
        // Switching on affects later lines only. The first message was discarded when it was
        // logged, not held back, so it is missing from memory and file alike.
        log.DebugEnabled = true;
        log.Write(LogLevel.Debug, "written");

        Assert.Equal(["Info: kept", "Debug: written"], log.Lines);
        Assert.Equal(2, File.ReadAllLines(Path.Combine(folder, Log.FileName)).Length);
        Assert.DoesNotContain("dropped", File.ReadAllText(Path.Combine(folder, Log.FileName)));
    }

    [Fact]
    public void A_message_with_line_breaks_stays_one_line_in_memory_and_in_the_file()
    {
        using var log = new Log(folder, writeToStderr: false);
        log.Error("threw\n   at A()\r\n   at B()");

        // Both \n and \r\n turn into the two characters backslash and n, so a Windows line break
        // leaves no stray carriage return behind.
        Assert.Equal("Error: threw\\n   at A()\\n   at B()", Assert.Single(log.Lines));
        Assert.Single(File.ReadAllLines(Path.Combine(folder, Log.FileName)));
    }

    [Fact]
    public void A_log_without_a_folder_writes_no_file()
    {
        string workingFolder = Environment.CurrentDirectory;
        // The working folder may already hold .log files, so the test compares the listing before
        // and after instead of expecting none.
        var before = Directory.GetFiles(workingFolder, "*.log");
        var log = Log.InMemory();
        log.Warning("no file for this");

        Assert.Null(log.FilePath);
        Assert.Equal(before, Directory.GetFiles(workingFolder, "*.log"));
        Assert.True(log.Contains("no file for this"));
    }

    [Fact]
    public void Lines_go_to_the_file_and_a_later_session_appends()
    {
        // The block closes the first log before the second one opens the same file.
        using (var first = new Log(folder, writeToStderr: false))
        {
            first.Info("first session");
        }

        using (var second = new Log(folder, writeToStderr: false))
        {
            second.Warning("second session");
        }

        string[] lines = File.ReadAllLines(Path.Combine(folder, Log.FileName));
        Assert.Equal(2, lines.Length);
        // File lines carry extra text in front of the level, which the lines in memory lack, so
        // only the end is compared.
        Assert.EndsWith("Info: first session", lines[0]);
        Assert.EndsWith("Warning: second session", lines[1]);
    }

    [Fact]
    public void A_full_file_rotates_keeping_three_older_files_in_order_and_none_beyond()
    {
        // An entry takes at least 17 bytes with its line break, so 200 of them need 3400 bytes or
        // more. Four files of 300 bytes hold 1200, which forces the oldest entries out.
        const int maxBytes = 300;
        using (var log = new Log(folder, writeToStderr: false, maxFileBytes: maxBytes, keptFiles: 3))
        {
            for (int i = 0; i < 200; i++)
            {
                // Four fixed digits let the number be read back from the last four characters of a
                // line: "entry 0007" gives 7.
                log.Info("entry " + i.ToString("D4"));
            }
        }

        string[] names = ["koril.3.log", "koril.2.log", "koril.1.log", "koril.log"];
        foreach (string name in names)
        {
            // The upper bound holds only if the log rotates before a line would cross the limit,
            // not after; the lower bound rules out an empty file.
            Assert.InRange(new FileInfo(Path.Combine(folder, name)).Length, 1, maxBytes);
        }

        Assert.False(File.Exists(Path.Combine(folder, "koril.4.log")));

        // Read oldest to newest, the kept files hold an unbroken run of entries ending with the last one.
        int[] entries = names
            .SelectMany(name => File.ReadAllLines(Path.Combine(folder, name)))
            .Select(line => int.Parse(line[^4..]))
            .ToArray();
        Assert.Equal(199, entries[^1]);
        // The run may start at any entry, since that depends on how many fit. A line lost at a
        // rotation, or two files in the wrong order, would break it.
        Assert.Equal(Enumerable.Range(entries[0], entries.Length), entries);
    }

    [Fact]
    public void A_full_file_left_by_an_earlier_session_rotates_before_the_first_new_line()
    {
        Directory.CreateDirectory(folder);
        // 299 characters and the line break make exactly 300 bytes, the limit set below, so there
        // is no room for even one more byte.
        File.WriteAllText(Path.Combine(folder, Log.FileName), new string('x', 299) + "\n");

        using (var log = new Log(folder, writeToStderr: false, maxFileBytes: 300))
        {
            log.Info("fresh");
        }

        Assert.Equal(300, new FileInfo(Path.Combine(folder, "koril.1.log")).Length);
        Assert.EndsWith("Info: fresh", Assert.Single(File.ReadAllLines(Path.Combine(folder, Log.FileName))));
    }

    // Opened early (as the program does at set-up) or at the first line: either way the first line reports it once.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task An_unwritable_file_never_throws_and_is_reported_once(bool openedEarly)
    {
        // A file where the folder should be: the log folder can never be created.
        File.WriteAllText(folder, "in the way");
        try
        {
            using var log = new Log(folder, writeToStderr: false);
            if (openedEarly) await log.OpenEarly();
            // A failed early opening must stay silent until a line is logged, so memory is still
            // empty in both cases.
            Assert.Empty(log.Lines);
            log.Info("one");
            log.Info("two");

            Assert.True(log.Contains("Info: one"));
            Assert.True(log.Contains("Info: two"));
            // Two lines were logged and both fail to reach the file, yet the failure is reported
            // once, not once per line.
            Assert.Equal(1, log.Count("cannot be written"));
        }
        finally
        {
            // The log is declared inside the try, so it is already closed here. The class's
            // Dispose would leave this path behind, because it is a file and Directory.Exists
            // returns false for it.
            File.Delete(folder);
        }
    }

    [Fact]
    public async Task A_file_opened_early_gets_only_the_lines_and_a_full_one_still_rotates_before_the_first()
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, Log.FileName), new string('x', 299) + "\n");

        using (var log = new Log(folder, writeToStderr: false, maxFileBytes: 300))
        {
            // Opening must add no text of its own: a header or a blank line would break the count
            // of two below. The rotated file must also keep its full 300 bytes.
            await log.OpenEarly();
            log.Info("fresh");
            log.Info("next");
        }

        Assert.Equal(300, new FileInfo(Path.Combine(folder, "koril.1.log")).Length);
        string[] lines = File.ReadAllLines(Path.Combine(folder, Log.FileName));
        Assert.Equal(2, lines.Length);
        Assert.EndsWith("Info: fresh", lines[0]);
        Assert.EndsWith("Info: next", lines[1]);
    }

    [Fact]
    public async Task Opening_early_after_the_log_is_closed_makes_no_file()
    {
        var log = new Log(folder, writeToStderr: false);
        // Closing comes first on purpose. A late OpenEarly must finish without throwing and
        // without creating the folder.
        log.Dispose();
        await log.OpenEarly();

        Assert.False(Directory.Exists(folder));
    }

    [Fact]
    public void Lines_from_many_threads_are_all_kept_whole()
    {
        const int threads = 8, perThread = 500;
        // Memory has room for all 8 * 500 = 4000 lines; with less, the count below would measure
        // the capacity instead of lost lines.
        using (var log = new Log(folder, writeToStderr: false, memoryLines: threads * perThread))
        {
            Parallel.For(0, threads, new ParallelOptions { MaxDegreeOfParallelism = threads }, t =>
            {
                for (int i = 0; i < perThread; i++)
                {
                    log.Info("thread " + t + " line " + i);
                }
            });

            Assert.Equal(threads * perThread, log.Count("Info: thread "));
        }

        string[] lines = File.ReadAllLines(Path.Combine(folder, Log.FileName));
        Assert.Equal(threads * perThread, lines.Length);
        // One \d is enough for the thread number because it runs from 0 to 7; ten threads or more
        // would need \d+.
        Assert.All(lines, line => Assert.Matches(@"Info: thread \d line \d+$", line));
    }
}
