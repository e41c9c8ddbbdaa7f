/*
 * Tests the preferences store for what survives restarts, damaged files and writes cut short. A
 * restart is played by constructing a second Preferences on the same folder, which can know only
 * what reached the disk. InterruptingFiles stands in for the disk where a write must fail: it
 * stops at a chosen stage or at the n-th change and stays dead until Revive, while reads keep
 * working. The clock is passed in as well, because it decides both when a failed write is retried
 * and how a damaged file is named when it is kept aside.
 */
using System.Text;
using Koril.Platform.Diagnostics;
using Koril.Platform.Storage;

namespace Koril.Tests.Storage;

public sealed class PreferencesTests : IDisposable
{
    /// <summary>
    /// Fixed so that the name of a kept-aside file is known in advance: the stamp 20300506T070809Z
    /// is this moment in UTC, to the second.
    /// </summary>
    private static readonly DateTime fixedNow = new(2030, 5, 6, 7, 8, 9, DateTimeKind.Utc);

    /// <summary>
    /// Only a path at this point; the constructor below creates the folder before each test.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "koril-prefs-" + Guid.NewGuid().ToString("N"));
    private readonly Log log = Log.InMemory();

    public PreferencesTests() => Directory.CreateDirectory(folder);

    private string PrefsPath => Path.Combine(folder, Preferences.FileName);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    // A long progress string of the kind the game keeps under "Law", with characters from every plane.
    private static string LongProgress() =>
        string.Concat(Enumerable.Range(0, 1000).Select(i => new[] { "é", "😀", "\"", "\\", "\n" }[i % 5] + (i % 7).ToString() + "ж"))
        + new string('9', 3000);

    /// <summary>
    /// Covers what JSON has to escape (quote, backslash, control characters, NUL), text beyond
    /// ASCII, a surrogate pair, and markup that some encoders escape. The empty key and the empty
    /// value are both legal entries.
    /// </summary>
    [Theory]
    [InlineData("Law", "plain")]
    [InlineData("quote\"key", "back\\slash")]
    [InlineData("line\nbreak", "tab\tand\r\nreturn")]
    [InlineData("nul\0key", "nul\0value")]
    [InlineData("ключ", "значение ✓")]
    [InlineData("😀", "😀 outside the basic plane")]
    [InlineData("", "empty key")]
    [InlineData("empty value", "")]
    [InlineData("</script>", "<!-- & -->")]
    public void Texts_with_any_characters_survive_a_restart(string key, string value)
    {
        var before = new Preferences(folder, log);
        before.SetString(key, value);
        Assert.True(before.Flush());

        var after = new Preferences(folder, log);

        // The default differs from all the stored values, so an empty text that was lost shows up
        // as "missing" and not as empty.
        Assert.Equal(value, after.GetString(key, "missing"));
        // A log line here would mean that the store took its own output for damage.
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void Every_entry_survives_a_restart()
    {
        // Mixes two-byte and four-byte characters with escapes and runs to thousands of
        // characters, so it also tests texts longer than a small buffer.
        string progress = LongProgress();
        var before = new Preferences(folder, log);
        before.SetInt("coins", 1234);
        before.SetInt("min", int.MinValue);
        before.SetInt("max", int.MaxValue);
        before.SetString("Law", progress);
        before.SetString("gone", "soon");
        // Set and deleted before the flush, so this entry must not reach the file at all.
        before.DeleteKey("gone");
        before.Flush();

        var after = new Preferences(folder, log);

        Assert.Equal(1234, after.GetInt("coins"));
        Assert.Equal(int.MinValue, after.GetInt("min"));
        Assert.Equal(int.MaxValue, after.GetInt("max"));
        Assert.Equal(progress, after.GetString("Law"));
        Assert.False(after.HasKey("gone"));
        // Loading is not a change; a dirty store would rewrite the file at each start.
        Assert.False(after.IsDirty);
    }

    [Fact]
    public void A_key_holds_one_value_so_setting_a_number_replaces_a_text()
    {
        var prefs = Preferences.InMemory();
        prefs.SetString("k", "text");
        prefs.SetInt("k", 5);

        // The text must be gone and not merely hidden: asking for the other type gives the
        // caller's default, as for an absent key.
        Assert.Equal("fallback", prefs.GetString("k", "fallback"));
        Assert.Equal(5, prefs.GetInt("k", -1));
        Assert.Equal(-1, prefs.GetInt("absent", -1));
    }

    [Fact]
    public void Flush_writes_nothing_when_nothing_changed()
    {
        var prefs = new Preferences(folder, log);
        prefs.SetInt("coins", 1);
        prefs.Flush();
        // Removing the file behind the store's back makes a needless write visible, because the
        // file would then reappear.
        File.Delete(PrefsPath);

        // Setting what is already there, or deleting what is not, is no change.
        prefs.SetInt("coins", 1);
        prefs.DeleteKey("never there");
        Assert.False(prefs.IsDirty);
        // True means that nothing is left unsaved, and not that something was written.
        Assert.True(prefs.Flush());
        Assert.False(File.Exists(PrefsPath));

        prefs.SetInt("coins", 2);
        Assert.True(prefs.IsDirty);
        prefs.Flush();
        Assert.Equal(2, new Preferences(folder, log).GetInt("coins"));
    }

    [Fact]
    public void DeleteAll_empties_the_store_on_disk_too()
    {
        var prefs = new Preferences(folder, log);
        prefs.SetInt("a", 1);
        prefs.SetString("b", "two");
        prefs.Flush();

        // Emptying the store must count as a change, or the flush would skip the write and the old
        // entries would return at the next start.
        prefs.DeleteAll();
        prefs.Flush();

        var after = new Preferences(folder, log);
        Assert.False(after.HasKey("a"));
        Assert.False(after.HasKey("b"));
    }

    [Fact]
    public void A_missing_folder_is_an_empty_store_created_at_the_first_write()
    {
        // Two levels are missing, so the first write has to create the parent folder too.
        string nested = Path.Combine(folder, "not", "yet");
        var prefs = new Preferences(nested, log);
        Assert.False(prefs.HasKey("coins"));

        prefs.SetInt("coins", 3);

        Assert.True(prefs.Flush());
        Assert.Equal(3, new Preferences(nested, log).GetInt("coins"));
        // A store that does not exist yet is the normal first start and must not be reported as
        // damage.
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void An_in_memory_store_writes_nothing_and_is_clean_after_a_flush()
    {
        var prefs = Preferences.InMemory(log);
        prefs.SetInt("coins", 3);

        Assert.True(prefs.Flush());
        Assert.False(prefs.IsDirty);
        // No path marks a store without a disk. Its flush still succeeds and clears the dirty
        // flag, so callers need no special case.
        Assert.Null(prefs.FilePath);
        Assert.Equal(3, prefs.GetInt("coins"));
    }

    /// <summary>
    /// The fractions say how much of the new file gets written, from nothing to nearly all. The
    /// folder flush has no row because by then the rename is done and the old file is no longer the
    /// one in place.
    /// </summary>
    [Theory]
    [InlineData(WriteStage.Create, 0.0)]
    [InlineData(WriteStage.Write, 0.0)]
    [InlineData(WriteStage.Write, 0.001)]
    [InlineData(WriteStage.Write, 0.5)]
    [InlineData(WriteStage.Write, 0.999)]
    [InlineData(WriteStage.FlushToDisk, 0.0)]
    [InlineData(WriteStage.Move, 0.0)]
    public void An_interrupted_write_leaves_the_old_file_whole_and_a_later_flush_writes_the_new(WriteStage stage, double fractionWritten)
    {
        var files = new InterruptingFiles();
        // With no delay the later flush can try again at once, although the clock stands still.
        var prefs = new Preferences(folder, log, files, () => fixedNow) { RetryDelay = TimeSpan.Zero };
        prefs.SetString("Law", "old");
        prefs.SetInt("coins", 1);
        Assert.True(prefs.Flush());
        byte[] oldFile = File.ReadAllBytes(PrefsPath);

        prefs.SetString("Law", LongProgress());
        // Both entries change, so a file mixing old and new would be caught by one of the two
        // checks below.
        prefs.SetInt("coins", 2);
        files.FailAt = stage;
        // Half of a 10,000-byte file would be 5,000 bytes. The fake counts per stream, so a
        // shorter file written first can pass whole before the limit is met.
        files.BytesBeforeFailure = (long)(fractionWritten * NewFileLength(prefs));

        Assert.False(prefs.Flush());
        // The store must stay dirty after a failure, or the retry below would find nothing to do
        // and the new values would be lost at exit.
        Assert.True(prefs.IsDirty);
        Assert.Equal(oldFile, File.ReadAllBytes(PrefsPath));
        // Reads the folder while the first store still holds unsaved values, as a start after a
        // crash would.
        var reloaded = new Preferences(folder, Log.InMemory());
        Assert.Equal("old", reloaded.GetString("Law"));
        Assert.Equal(1, reloaded.GetInt("coins"));
        Assert.Equal(1, log.Count("could not be written"));

        // Also ends the dead state; clearing only the stage would leave each later call throwing.
        files.Revive();
        Assert.True(prefs.Flush());
        var afterRetry = new Preferences(folder, Log.InMemory());
        Assert.Equal(LongProgress(), afterRetry.GetString("Law"));
        Assert.Equal(2, afterRetry.GetInt("coins"));
        Assert.False(prefs.IsDirty);
    }

    [Fact]
    public void A_failing_write_is_reported_once_retried_after_a_pause_and_its_recovery_noted()
    {
        var files = new InterruptingFiles { FailAt = WriteStage.Create };
        // The store reads this variable through the closure, so adding to it moves the store's
        // clock.
        DateTime now = fixedNow;
        var prefs = new Preferences(folder, log, files, () => now) { RetryDelay = TimeSpan.FromSeconds(1) };
        prefs.SetInt("coins", 7);

        // Frames within the pause do not touch the disk; each one after it tries again.
        Assert.False(prefs.Flush());
        // Calls are counted before the fake throws, so a failed try is counted too. An unchanged
        // number therefore proves that the disk was left alone.
        int callsAfterFailure = files.Calls;
        // Half of the one-second pause: too early for another try.
        now += TimeSpan.FromSeconds(0.5);
        Assert.False(prefs.Flush());
        Assert.Equal(callsAfterFailure, files.Calls);
        for (int frame = 0; frame < 5; frame++)
        {
            int callsBefore = files.Calls;
            // Each failed try starts a new pause, and exactly one second is enough to end it.
            now += TimeSpan.FromSeconds(1);
            Assert.False(prefs.Flush());
            Assert.True(files.Calls > callsBefore, "a write is tried again once the pause is over");
        }

        Assert.True(prefs.IsDirty);
        Assert.Equal(7, prefs.GetInt("coins"));
        // Six tries have failed by now and only the first was logged, so a full disk does not fill
        // the log as well.
        Assert.Equal(1, log.Count("could not be written"));

        files.Revive();
        // The last failure started another pause, so a working disk alone is not enough: the clock
        // has to move as well.
        now += TimeSpan.FromSeconds(1);
        Assert.True(prefs.Flush());
        Assert.Equal(1, log.Count("written again"));
        Assert.Equal(7, new Preferences(folder, Log.InMemory()).GetInt("coins"));
    }

    /// <summary>
    /// Each row holds a label, the file's bytes, and the numbers and texts expected back as
    /// "key=value" pairs joined by commas. An entry counts only when it is complete: "12" at the
    /// end of a cut file may be the start of 1234 and is dropped. Numbers must be whole and fit an
    /// int, and of a repeated key the last one wins. Byte C3 opens a two-byte character that 28
    /// cannot continue, so that text is dropped.
    /// </summary>
    public static TheoryData<string, byte[], string, string> DamagedFiles => new()
    {
        { "garbage", [0x00, 0xFF, 0x13, 0x37, (byte)'{'], "", "" },
        { "empty file", [], "", "" },
        { "not an object", Encoding.UTF8.GetBytes("[1, 2, 3]"), "", "" },
        { "cut inside a text", Encoding.UTF8.GetBytes("{\"ints\":{\"coins\":1234,\"gems\":5},\"strings\":{\"name\":\"Ann\",\"Law\":\"abc"), "coins=1234,gems=5", "name=Ann" },
        { "cut inside a number", Encoding.UTF8.GetBytes("{\"ints\":{\"gems\":5,\"coins\":12"), "gems=5", "" },
        { "cut after a comma", Encoding.UTF8.GetBytes("{\"ints\":{\"gems\":5,"), "gems=5", "" },
        { "wrong types", Encoding.UTF8.GetBytes("{\"ints\":{\"coins\":\"many\",\"gems\":5,\"huge\":1e40,\"half\":1.5,\"list\":[1]},\"strings\":{\"name\":\"Ann\",\"n\":3,\"o\":{\"x\":1}}}"), "gems=5", "name=Ann" },
        { "section of the wrong type", Encoding.UTF8.GetBytes("{\"ints\":[1,2],\"strings\":{\"name\":\"Ann\"}}"), "", "name=Ann" },
        { "unknown section", Encoding.UTF8.GetBytes("{\"ints\":{\"gems\":5},\"floats\":{\"speed\":1.5}}"), "gems=5", "" },
        { "text after the object", Encoding.UTF8.GetBytes("{\"ints\":{\"gems\":5}} trailing"), "gems=5", "" },
        { "key twice", Encoding.UTF8.GetBytes("{\"ints\":{\"gems\":5,\"gems\":6}}"), "gems=6", "" },
        { "invalid UTF-8", [.. Encoding.UTF8.GetBytes("{\"strings\":{\"name\":\""), 0xC3, 0x28, .. Encoding.UTF8.GetBytes("\"}}")], "", "" },
        { "lone surrogate escape", Encoding.UTF8.GetBytes("{\"ints\":{\"gems\":5},\"strings\":{\"name\":\"\\uD800\"}}"), "gems=5", "" },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_kept_aside_reported_once_and_its_sound_entries_recovered(string damage, byte[] content, string ints, string strings)
    {
        File.WriteAllBytes(PrefsPath, content);

        var prefs = new Preferences(folder, log, new DiskPreferenceFiles(), () => fixedNow);

        string kept = Path.Combine(folder, "prefs.json.broken-20300506T070809Z");
        // The damaged file has to survive byte for byte, since it may hold more than the recovery
        // could read.
        Assert.Equal(content, File.ReadAllBytes(kept));
        Assert.Contains("prefs.json.broken-20300506T070809Z", Assert.Single(log.Lines));
        AssertHolds(prefs, ints, strings);

        // The recovered entries are already on disk in a fresh file when loading returns, not at some later frame.
        Assert.False(prefs.IsDirty, damage);
        // Loads the recovered file from disk, which shows that it is sound and holds the same
        // entries.
        AssertHolds(new Preferences(folder, Log.InMemory()), ints, strings);
        Assert.Equal(content, File.ReadAllBytes(kept));
        // Just these two: no temporary file is left, and the damaged file was not turned into a
        // backup either.
        Assert.Equal(["prefs.json", "prefs.json.broken-20300506T070809Z"], Directory.GetFiles(folder).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    /// <summary>
    /// Sound JSON that the store need not have written itself, for example after editing by hand: a
    /// byte order mark, missing sections and extra white space are not damage.
    /// </summary>
    [Theory]
    [InlineData("byte order mark", "\uFEFF{\"ints\":{\"gems\":5}}")]
    [InlineData("no sections", "{}")]
    [InlineData("spaced out", "  \n{ \"strings\" : { } ,\n \"ints\" : { \"gems\" : 5 } }\n\n")]
    public void A_sound_file_in_another_layout_loads_without_complaint(string layout, string content)
    {
        // The encoder adds no byte order mark of its own, so only the first row, which has it in
        // its content, starts with one.
        File.WriteAllText(PrefsPath, content, new UTF8Encoding(false));

        var prefs = new Preferences(folder, log);

        Assert.Empty(log.Lines);
        Assert.False(prefs.IsDirty, layout);
        // Without the entry GetInt falls back to its default of 0.
        Assert.Equal(content.Contains("gems") ? 5 : 0, prefs.GetInt("gems"));
        Assert.Single(Directory.GetFiles(folder));
    }

    [Fact]
    public void Files_kept_aside_never_replace_one_kept_earlier()
    {
        string[] damaged = ["first damage", "second damage"];
        // Takes the very name that the fixed clock gives to the next kept-aside file, so both
        // damages below have to find other names.
        File.WriteAllText(Path.Combine(folder, "prefs.json.broken-20300506T070809Z"), "kept by hand");
        foreach (string content in damaged)
        {
            File.WriteAllText(PrefsPath, content);
            _ = new Preferences(folder, log, new DiskPreferenceFiles(), () => fixedNow);
        }

        // Sorted by content, so the assert does not depend on how a clash of names is resolved.
        string[] keptContents = Directory.GetFiles(folder, "prefs.json.broken-*").Select(File.ReadAllText).Order().ToArray();
        Assert.Equal(["first damage", "kept by hand", "second damage"], keptContents);
        Assert.Equal(2, log.Lines.Count);
    }

    [Fact]
    public void Only_the_newest_kept_aside_files_stay()
    {
        DateTime now = fixedNow;
        // Shares the prefix but has no time stamp, so the clean-up must neither delete it nor
        // count it.
        File.WriteAllText(Path.Combine(folder, "prefs.json.broken-notes.txt"), "not one of ours");
        for (int damage = 1; damage <= 6; damage++)
        {
            File.WriteAllText(PrefsPath, "damage " + damage);
            _ = new Preferences(folder, log, new DiskPreferenceFiles(), () => now);

            // Two damages within one second share a stamp and are told apart by a counter.
            if (damage % 2 == 0)
            {
                // Damages 1 and 2 share a stamp, as do 3 and 4, and 5 and 6. Three files stay, so
                // the cut falls between 3 and 4: the counter has to order files within one second
                // too.
                now += TimeSpan.FromMinutes(1);
            }
        }

        string[] keptContents = Directory.GetFiles(folder, "prefs.json.broken-*").Select(File.ReadAllText).Order().ToArray();
        Assert.Equal(["damage 4", "damage 5", "damage 6", "not one of ours"], keptContents);
    }

    [Fact]
    public void A_damaged_file_that_cannot_be_moved_aside_is_never_written_over()
    {
        File.WriteAllText(PrefsPath, "{\"ints\":{\"gems\":5},\"strings\":{\"Law\":");
        // Only the rename to a kept-aside name fails, and it does not kill the fake. An ordinary
        // write would succeed, so the store itself must hold back.
        var files = new InterruptingFiles { FailKeepAside = true };

        var prefs = new Preferences(folder, log, files, () => fixedNow) { RetryDelay = TimeSpan.Zero };
        prefs.SetInt("coins", 9);

        Assert.Contains("could not be kept aside", Assert.Single(log.Lines));
        Assert.Equal(5, prefs.GetInt("gems"));
        // Writing now would replace the only copy of the damaged file, so the flush has to refuse
        // until that file can be moved.
        Assert.False(prefs.Flush());
        Assert.Equal("{\"ints\":{\"gems\":5},\"strings\":{\"Law\":", File.ReadAllText(PrefsPath));

        files.Revive();
        Assert.True(prefs.Flush());
        // The delayed move happens as part of this flush: the damage gets its kept-aside name, and
        // the entry recovered earlier is saved with the one set since.
        Assert.Equal("{\"ints\":{\"gems\":5},\"strings\":{\"Law\":", File.ReadAllText(Path.Combine(folder, "prefs.json.broken-20300506T070809Z")));
        var after = new Preferences(folder, Log.InMemory());
        Assert.Equal(5, after.GetInt("gems"));
        Assert.Equal(9, after.GetInt("coins"));
    }

    // The progress string cut in the middle, as a torn write leaves it; the entries before it are sound.
    private static readonly byte[] CutInsideLaw = Encoding.UTF8.GetBytes("{\"ints\":{\"coins\":50},\"strings\":{\"Law\":\"gold=900;skins=1");

    /// <summary>
    /// Loads what is there, changes both entries and flushes, so the file it replaces becomes the
    /// backup. Values equal to the stored ones would be no change and make no new generation.
    /// </summary>
    private void WriteGoodGeneration(int coins, string law)
    {
        var prefs = new Preferences(folder, Log.InMemory());
        prefs.SetInt("coins", coins);
        prefs.SetString("Law", law);
        Assert.True(prefs.Flush());
    }

    [Fact]
    public void A_cut_inside_the_progress_string_falls_back_to_the_last_good_generation()
    {
        WriteGoodGeneration(40, "gold=800;skins=1,2;high=12");
        WriteGoodGeneration(50, "gold=900;skins=1,2;high=15");
        // The backup now holds the first generation (40 coins), and the second one (50 coins) is
        // overwritten with the damage.
        File.WriteAllBytes(PrefsPath, CutInsideLaw);

        var prefs = new Preferences(folder, log, new DiskPreferenceFiles(), () => fixedNow);

        // The backup is one write older than the damaged file: the whole of it comes back, not the torn part.
        Assert.Equal("gold=800;skins=1,2;high=12", prefs.GetString("Law"));
        // The damaged file still shows 50 coins legibly, but they must not be mixed with the older
        // text: an entry from each would be a state the game was never in.
        Assert.Equal(40, prefs.GetInt("coins"));
        Assert.Contains("last good copy", Assert.Single(log.Lines));
        Assert.Equal(CutInsideLaw, File.ReadAllBytes(Path.Combine(folder, "prefs.json.broken-20300506T070809Z")));
        Assert.Equal("gold=800;skins=1,2;high=12", new Preferences(folder, Log.InMemory()).GetString("Law"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_kill_at_any_point_of_the_recovery_never_loses_what_could_be_recovered(bool withBackup)
    {
        // First count the changes a whole recovery makes, then stop it at each of them in turn.
        int changes = RecoverDamagedFile(withBackup, failAtChange: null);
        // Without a backup too there are at least six: the move aside, then create, write, flush,
        // rename and folder flush for the fresh file.
        Assert.True(changes >= 6, "keep aside, write, rename and flush the folder, each a change");
        // Counts from 1, as FailAtChange does, and includes the last change.
        for (int n = 1; n <= changes; n++)
        {
            RecoverDamagedFile(withBackup, failAtChange: n);

            // The next start, on the real disk, finds the same entries as the first would have.
            var restarted = new Preferences(folder, Log.InMemory(), new DiskPreferenceFiles(), () => fixedNow.AddHours(1));
            // With a backup its 40 coins win. Without one the 50 from the damaged file are used,
            // and the text that was cut gives the empty default.
            Assert.True(restarted.GetInt("coins") == (withBackup ? 40 : 50), "killed at change " + n);
            Assert.Equal(withBackup ? "gold=800" : "", restarted.GetString("Law"));
            // Where the bytes are depends on the kill: before the move they are still in
            // prefs.json, and afterwards in a kept-aside file.
            bool damageKept = Directory.GetFiles(folder, "prefs.json.broken-*").Any(f => File.ReadAllBytes(f).AsSpan().SequenceEqual(CutInsideLaw))
                || File.ReadAllBytes(PrefsPath).AsSpan().SequenceEqual(CutInsideLaw);
            Assert.True(damageKept, "the damaged file is kept somewhere after a kill at change " + n);
        }
    }

    /// <summary>
    /// Sets up the same damaged folder from scratch, so kills do not add up over the rounds.
    /// Returns how many changes the recovery made or tried, which gives the loop above its upper
    /// limit.
    /// </summary>
    private int RecoverDamagedFile(bool withBackup, int? failAtChange)
    {
        foreach (string file in Directory.GetFiles(folder))
        {
            File.Delete(file);
        }

        if (withBackup)
        {
            File.WriteAllText(PrefsPath + ".bak", "{\"ints\":{\"coins\":40},\"strings\":{\"Law\":\"gold=800\"}}");
        }

        File.WriteAllBytes(PrefsPath, CutInsideLaw);
        var files = new InterruptingFiles { FailAtChange = failAtChange };
        // Recovery runs inside the constructor, so no flush is needed, and a kill in the middle
        // must not make the constructor throw.
        _ = new Preferences(folder, Log.InMemory(), files, () => fixedNow);
        return files.Changes;
    }

    [Fact]
    public void A_kill_at_any_point_of_a_write_leaves_the_old_or_the_new_store_and_a_whole_backup()
    {
        var whole = WriteThirdGeneration(failAtChange: null);
        // The old store is published as the backup before the new one is started. Within each half
        // the data is flushed before the rename, so the final name cannot point to contents that
        // are not on disk, and the folder flush then makes the rename itself last.
        Assert.Equal(["create prefs.json.bak.tmp", "write prefs.json.bak.tmp", "flush prefs.json.bak.tmp", "move prefs.json.bak.tmp -> prefs.json.bak", "flush folder",
            "create prefs.json.tmp", "write prefs.json.tmp", "flush prefs.json.tmp", "move prefs.json.tmp -> prefs.json", "flush folder"], whole.Journal);
        for (int n = 1; n <= whole.Changes; n++)
        {
            WriteThirdGeneration(failAtChange: n);

            var restartLog = Log.InMemory();
            var restarted = new Preferences(folder, restartLog, new DiskPreferenceFiles(), () => fixedNow);
            int coins = restarted.GetInt("coins");
            // A change is stopped before it takes effect. Up to change 9, the rename of the new
            // file, 2 coins are found; at change 10 the rename is done and it is 3.
            Assert.True(coins is 2 or 3, "killed at change " + n + ": coins " + coins);
            // The text has to belong to the same generation as the number.
            Assert.Equal(coins == 3 ? LongProgress() : "second", restarted.GetString("Law"));
            // A temporary file left by the kill must not be reported as damage.
            Assert.Empty(restartLog.Lines);
            // A null result means that the reader found nothing wrong. The backup exists in each
            // round because writing the second generation has already made one.
            Assert.Null(PreferencesJson.Read(File.ReadAllBytes(PrefsPath + ".bak"), new Dictionary<string, int>(), new Dictionary<string, string>()));
        }
    }

    /// <summary>
    /// Builds two good generations on the real disk, then writes a third through the fake, whose
    /// journal and count are returned. The folder is emptied first, so each kill starts from the
    /// same state.
    /// </summary>
    private InterruptingFiles WriteThirdGeneration(int? failAtChange)
    {
        foreach (string file in Directory.GetFiles(folder))
        {
            File.Delete(file);
        }

        WriteGoodGeneration(1, "first");
        WriteGoodGeneration(2, "second");
        var files = new InterruptingFiles();
        var prefs = new Preferences(folder, Log.InMemory(), files, () => fixedNow);
        prefs.SetInt("coins", 3);
        prefs.SetString("Law", LongProgress());
        // Set after loading, and loading a sound file changes nothing on disk, so the n-th change
        // is the n-th step of this write.
        files.FailAtChange = failAtChange;
        // A kill at the last step reports failure too, although the new file is already in place
        // by then.
        Assert.Equal(failAtChange is null, prefs.Flush());
        return files;
    }

    /// <summary>
    /// The codes for a full disk and a read-only file system get words of their own; another code,
    /// such as 5, falls back to the general sentence.
    /// </summary>
    [Theory]
    [InlineData(28, "the disk is full")]
    [InlineData(30, "the folder is read-only")]
    [InlineData(5, "the file could not be written")]
    public void A_failed_save_tells_the_player_once_in_plain_words_and_the_final_save_still_runs(int errno, string why)
    {
        var files = new InterruptingFiles { FailAt = WriteStage.Create, Errno = errno };
        DateTime now = fixedNow;
        var prefs = new Preferences(folder, log, files, () => now) { RetryDelay = TimeSpan.FromMinutes(1) };
        // There is nothing to tell before the first failure. Taking a notice also removes it, so
        // it is shown once.
        Assert.Null(prefs.TakePlayerNotice());

        prefs.SetInt("coins", 7);
        Assert.False(prefs.Flush());
        Assert.Equal("Can't save to " + folder + ": " + why + ". Your progress is kept while the game runs.", prefs.TakePlayerNotice());
        prefs.SetInt("coins", 8);
        // Past the one-minute pause, so this is a second real failure and not a skipped try, and
        // still it brings no new notice.
        now += TimeSpan.FromMinutes(2);
        Assert.False(prefs.Flush());
        Assert.Null(prefs.TakePlayerNotice());

        // Right after a failure the next try waits, but the last save at quit does not.
        files.Revive();
        prefs.SetInt("coins", 9);
        // The disk works again, but the clock has not moved since the last failure, so the
        // ordinary flush still waits.
        Assert.False(prefs.Flush());
        // At quit there is no later frame to retry in, so the final save ignores the pause.
        Assert.True(prefs.FlushFinal());
        Assert.Equal(9, new Preferences(folder, Log.InMemory()).GetInt("coins"));

        // Saving worked again, so a new failure is a new thing to tell.
        files.FailAt = WriteStage.Create;
        prefs.SetInt("coins", 10);
        Assert.False(prefs.FlushFinal());
        Assert.NotNull(prefs.TakePlayerNotice());
    }

    [Fact]
    public void A_full_disk_while_recovering_leaves_the_damaged_file_in_place_and_the_entries_in_memory()
    {
        File.WriteAllBytes(PrefsPath, CutInsideLaw);
        // Lets three bytes of the fresh file through and then reports a full disk.
        var files = new InterruptingFiles { FailAt = WriteStage.Write, BytesBeforeFailure = 3, Errno = 28 };

        var prefs = new Preferences(folder, log, files, () => fixedNow) { RetryDelay = TimeSpan.Zero };

        Assert.Equal(50, prefs.GetInt("coins"));
        Assert.True(prefs.IsDirty);
        // The fake refuses renames once it has failed, so nothing could have put the file back:
        // the fresh copy has to be written before the damaged file is moved.
        Assert.Equal(CutInsideLaw, File.ReadAllBytes(PrefsPath));
        Assert.Contains("the disk is full", prefs.TakePlayerNotice());

        // A restart on the still full disk recovers the same entries again.
        Assert.Equal(50, new Preferences(folder, Log.InMemory(), new InterruptingFiles { FailAt = WriteStage.Create }, () => fixedNow).GetInt("coins"));

        files.Revive();
        Assert.True(prefs.Flush());
        Assert.Equal(50, new Preferences(folder, Log.InMemory()).GetInt("coins"));
        // The move aside is caught up on by the later flush, and the damage is still complete.
        Assert.Equal(CutInsideLaw, File.ReadAllBytes(Path.Combine(folder, "prefs.json.broken-20300506T070809Z")));
    }

    [Fact]
    public void A_folder_flush_works_on_a_real_folder_and_shrugs_at_a_missing_one()
    {
        // No assert is needed: the test passes if neither call throws. A missing folder has to be
        // tolerated just like one that exists.
        DiskPreferenceFiles.Instance.FlushDirectory(folder);
        DiskPreferenceFiles.Instance.FlushDirectory(Path.Combine(folder, "missing"));
    }

    /// <summary>
    /// On Linux an absolute XDG_DATA_HOME is used; when it is empty, missing or relative, the
    /// folder under the home directory takes its place. Elsewhere the variable is ignored even if
    /// set, and the folder name starts with a capital.
    /// </summary>
    [Theory]
    [InlineData(true, "/data/home", "/data/home/koril")]
    [InlineData(true, "", "/home/ann/.local/share/koril")]
    [InlineData(true, null, "/home/ann/.local/share/koril")]
    [InlineData(true, "relative/dir", "/home/ann/.local/share/koril")]
    [InlineData(false, "/data/home", "/appdata/Koril")]
    public void The_default_data_folder_follows_the_platform(bool isLinux, string? xdgDataHome, string expected)
    {
        Assert.Equal(expected, Preferences.DefaultDataFolder(isLinux, xdgDataHome, "/home/ann", "/appdata"));
    }

    /// <summary>
    /// Asks the store's own JSON writer how long the new file will be, so the byte limits follow
    /// the format. It knows just the two keys which that test sets; a third one there would make
    /// the length too short.
    /// </summary>
    private static int NewFileLength(Preferences prefs)
    {
        var ints = new Dictionary<string, int> { ["coins"] = prefs.GetInt("coins") };
        var strings = new Dictionary<string, string> { ["Law"] = prefs.GetString("Law") };
        return PreferencesJson.Write(ints, strings).Length;
    }

    private static void AssertHolds(Preferences prefs, string ints, string strings)
    {
        // "coins=1234,gems=5" gives two pairs, and an empty text gives none. Keys and values must
        // not contain a comma or an equals sign.
        foreach (string pair in ints.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            string[] parts = pair.Split('=');
            // The default of -1 is used by no row, so an entry that was lost cannot pass for a
            // stored number.
            Assert.Equal(int.Parse(parts[1]), prefs.GetInt(parts[0], -1));
        }

        foreach (string pair in strings.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            string[] parts = pair.Split('=');
            Assert.Equal(parts[1], prefs.GetString(parts[0], "missing"));
        }

        // Keys that appear in some damaged file but may not be recovered from it. A new row with
        // another key that must be dropped needs that key added here, or its recovery would go
        // unnoticed.
        foreach (string key in new[] { "coins", "huge", "half", "list", "n", "o", "Law", "speed" })
        {
            if (!ints.Contains(key + "=", StringComparison.Ordinal) && !strings.Contains(key + "=", StringComparison.Ordinal))
            {
                Assert.False(prefs.HasKey(key), key + " should not have been recovered");
            }
        }
    }
}
