using System.Globalization;
using Koril.Platform.Diagnostics;

namespace Koril.Platform.Storage;

/// <summary>
/// The preferences store: whole numbers and texts by key, kept in memory and written to
/// <c>prefs.json</c> in the data folder by <see cref="Flush"/>, which the frame loop calls at the end of every frame.
/// </summary>
/// <remarks>
/// <para>
/// Keys share one space: setting an integer under a key that held a text replaces the text, and
/// <see cref="GetInt"/> on a key that holds a text returns the default. Keys and texts may hold any
/// characters; text that is not valid UTF-16 (a lone surrogate) is written with U+FFFD in its place.
/// </para>
/// <para>
/// The file is <c>{"ints":{"key":1,...},"strings":{"key":"text",...}}</c>, written to
/// <c>prefs.json.tmp</c> beside it, flushed to the device, renamed over <c>prefs.json</c>, and the folder flushed,
/// so a crash or a full disk leaves either the old file or the new one, never half of one. Before each write the
/// previous good file is kept the same way as <c>prefs.json.bak</c>, the generation read when prefs.json cannot be.
/// </para>
/// <para>
/// A file that cannot be read or understood is copied aside to <c>prefs.json.broken-&lt;UTC time&gt;</c> (never over
/// an earlier one; only the newest <see cref="KeptBrokenFiles"/> stay), the store starts from the backup if it is
/// whole, else from every entry it could still vouch for, writes that at once, and one log line says so.
/// A failed write logs one line, leaves the store dirty and is retried by a later <see cref="Flush"/>; it also
/// leaves one plain sentence for the player in <see cref="TakePlayerNotice"/>.
/// </para>
/// <para>All members are safe to call from any thread.</para>
/// </remarks>
public sealed partial class Preferences
{
    /// <summary>The name of the file in the data folder.</summary>
    public const string FileName = "prefs.json";

    /// <summary>Added to <see cref="FileName"/> for the previous good generation, read when prefs.json cannot be.</summary>
    public const string BackupSuffix = ".bak";

    /// <summary>How many kept-aside damaged files stay; older ones are deleted.</summary>
    public const int KeptBrokenFiles = 3;

    private const string BrokenInfix = ".broken-";

    private readonly object gate = new();
    private readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> strings = new(StringComparer.Ordinal);
    private readonly string? folder;
    private readonly Log log;
    private readonly IPreferenceFiles files;
    private readonly Func<DateTime> utcNow;
    private bool dirty;
    private bool mustKeepAside;
    private bool failing;
    private DateTime failedAt;

    // The bytes of the whole prefs.json now on disk (read or written by this store), which become the backup
    // at the next write; null while the file on disk is missing or damaged.
    private byte[]? lastGood;

    // A damaged file's bytes, waiting to be copied aside before anything is written over it.
    private byte[]? damagedBytes;
    private string? keptName;
    private string? pendingNotice;

    /// <summary>Loads the store from <c>prefs.json</c> in <paramref name="dataFolder"/> (a missing file or folder is an empty store).</summary>
    /// <param name="dataFolder">The folder that holds prefs.json; created at the first write.</param>
    /// <param name="log">Where the one line about a damaged file or a failed write goes.</param>
    public Preferences(string dataFolder, Log log)
        : this(dataFolder, log, DiskPreferenceFiles.Instance, () => DateTime.UtcNow)
    {
    }

    internal Preferences(string? dataFolder, Log log, IPreferenceFiles files, Func<DateTime> utcNow)
    {
        ArgumentNullException.ThrowIfNull(log);
        folder = dataFolder;
        this.log = log;
        this.files = files;
        this.utcNow = utcNow;
        if (folder is not null)
        {
            Load();
        }
    }

    /// <summary>A store that lives in memory only: <see cref="Flush"/> writes nothing. For tests and tools.</summary>
    public static Preferences InMemory(Log? log = null) =>
        new(null, log ?? Log.InMemory(), DiskPreferenceFiles.Instance, () => DateTime.UtcNow);

    /// <summary>The path of prefs.json, or null for an in-memory store.</summary>
    public string? FilePath => folder is null ? null : Path.Combine(folder, FileName);

    /// <summary>Whether something changed since the last successful <see cref="Flush"/>.</summary>
    public bool IsDirty
    {
        get
        {
            lock (gate)
            {
                return dirty;
            }
        }
    }

    /// <summary>How long a failed write waits before <see cref="Flush"/> tries again, so a full disk is not hit every frame.</summary>
    internal TimeSpan RetryDelay { get; set; } = TimeSpan.FromSeconds(1);

    /// <summary>
    /// The default data folder: <c>$XDG_DATA_HOME/koril</c>, else <c>~/.local/share/koril</c> on Linux;
    /// the application-data folder's <c>Koril</c> elsewhere. The command line's <c>--data-dir</c> overrides it.
    /// </summary>
    public static string DefaultDataFolder() => DefaultDataFolder(
        OperatingSystem.IsLinux(),
        Environment.GetEnvironmentVariable("XDG_DATA_HOME"),
        Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
        Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData));

    internal static string DefaultDataFolder(bool isLinux, string? xdgDataHome, string home, string appData)
    {
        if (!isLinux)
        {
            return Path.Combine(appData, "Koril");
        }

        // A relative XDG_DATA_HOME is invalid and is to be ignored, not resolved against the working folder.
        if (!string.IsNullOrEmpty(xdgDataHome) && Path.IsPathRooted(xdgDataHome))
        {
            return Path.Combine(xdgDataHome, "koril");
        }

        return Path.Combine(home, ".local", "share", "koril");
    }

    /// <summary>The integer stored under <paramref name="key"/>, or <paramref name="defaultValue"/> when there is none.</summary>
    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            return ints.TryGetValue(key, out int value) ? value : defaultValue;
        }
    }

    /// <summary>Stores an integer under <paramref name="key"/>, replacing whatever the key held.</summary>
    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            if (ints.TryGetValue(key, out int old) && old == value)
            {
                return;
            }

            strings.Remove(key);
            ints[key] = value;
            dirty = true;
        }
    }

    /// <summary>The text stored under <paramref name="key"/>, or <paramref name="defaultValue"/> when there is none.</summary>
    public string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            return strings.TryGetValue(key, out string? value) ? value : defaultValue;
        }
    }

    /// <summary>Stores a text under <paramref name="key"/>, replacing whatever the key held.</summary>
    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        lock (gate)
        {
            if (strings.TryGetValue(key, out string? old) && string.Equals(old, value, StringComparison.Ordinal))
            {
                return;
            }

            ints.Remove(key);
            strings[key] = value;
            dirty = true;
        }
    }

    /// <summary>Whether <paramref name="key"/> holds an integer or a text.</summary>
    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            return ints.ContainsKey(key) || strings.ContainsKey(key);
        }
    }

    /// <summary>Removes <paramref name="key"/> and its value, if any.</summary>
    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            if (ints.Remove(key) | strings.Remove(key))
            {
                dirty = true;
            }
        }
    }

    /// <summary>Removes every key.</summary>
    public void DeleteAll()
    {
        lock (gate)
        {
            if (ints.Count + strings.Count > 0)
            {
                ints.Clear();
                strings.Clear();
                dirty = true;
            }
        }
    }

    /// <summary>
    /// Writes prefs.json if anything changed; costs only a check when nothing did. Never throws for a file
    /// failure: it logs one line (once per run of failures), keeps the changes dirty in memory and returns false;
    /// a later call, no sooner than a short delay, tries again.
    /// </summary>
    /// <returns>True when the file now holds the store's contents (or there is no file to write).</returns>
    public bool Flush() => Save(final: false);

    /// <summary>
    /// The last save before the program ends: like <see cref="Flush"/>, but it tries at once even right after a
    /// failed write, since there is no later frame to retry in.
    /// </summary>
    public bool FlushFinal() => Save(final: true);

    /// <summary>
    /// A plain sentence for the player about a save that failed (the folder is read-only, the disk is full), given
    /// once per run of failures and then null until saving has worked again and failed anew.
    /// </summary>
    public string? TakePlayerNotice()
    {
        lock (gate)
        {
            string? notice = pendingNotice;
            pendingNotice = null;
            return notice;
        }
    }

    private bool Save(bool final)
    {
        lock (gate)
        {
            if (!dirty)
            {
                return true;
            }

            if (folder is null)
            {
                dirty = false;
                return true;
            }

            if (failing && !final && !RetryDue())
            {
                return false;
            }

            try
            {
                Write();
                if (failing)
                {
                    failing = false;
                    log.Info(FileName + " written again after earlier failures");
                }

                return true;
            }
            catch (Exception e) when (IsFileFailure(e))
            {
                if (!failing)
                {
                    log.Warning(FileName + " could not be written to " + folder + " (" + e.Message + "); the changes stay in memory and the write will be retried");
                }

                Failed(e);
                return false;
            }
        }
    }

    // 1. a damaged file still waiting is copied aside first, so it is never written over before it is kept;
    // 2. the good file now on disk becomes the backup generation;
    // 3. the store goes to prefs.json.
    // Each file is written to a temp name, flushed, renamed and its folder flushed, so at every moment the disk
    // holds a whole prefs.json and a whole backup (or none yet), never half of one.
    private void Write()
    {
        string path = FilePath!;
        files.CreateDirectory(folder!);
        bool keptAside = false;
        if (mustKeepAside && damagedBytes is not null)
        {
            keptName = KeepAside(path, damagedBytes);
            damagedBytes = null;
            mustKeepAside = false;
            keptAside = true;
        }

        byte[] bytes = PreferencesJson.Write(ints, strings);
        if (lastGood is not null && !lastGood.AsSpan().SequenceEqual(bytes))
        {
            WriteDurably(path + BackupSuffix, lastGood, keepAsideFirst: null);
        }

        // A file that could not even be read has no bytes to copy: it is renamed aside once the new one is ready.
        string? renameAside = mustKeepAside ? path : null;
        WriteDurably(path, bytes, renameAside);
        if (mustKeepAside)
        {
            mustKeepAside = false;
            keptAside = true;
        }

        lastGood = bytes;
        dirty = false;
        if (keptAside)
        {
            PruneKeptAside(path);
        }
    }

    private void WriteDurably(string target, byte[] bytes, string? keepAsideFirst)
    {
        string temp = target + ".tmp";
        try
        {
            using (Stream stream = files.Create(temp))
            {
                stream.Write(bytes);
                files.FlushToDisk(stream);
            }

            if (keepAsideFirst is not null && files.Exists(keepAsideFirst))
            {
                keptName = KeepAsideByRename(keepAsideFirst);
            }

            files.Move(temp, target, overwrite: true);
            files.FlushDirectory(folder!);
        }
        catch (Exception e) when (IsFileFailure(e))
        {
            TryDelete(temp);
            throw;
        }
    }

    private void Failed(Exception e)
    {
        if (!failing)
        {
            pendingNotice = PlayerNotice(folder!, e);
        }

        failing = true;
        failedAt = utcNow();
    }

    // What the player reads: what happened and where, in plain words, and that the game goes on.
    internal static string PlayerNotice(string folder, Exception e)
    {
        int code = e.HResult & 0xFFFF;
        bool unix = !OperatingSystem.IsWindows();
        string why;
        if ((unix && code == 28) || (!unix && code is 112 or 39))
        {
            why = "the disk is full";
        }
        else if (e is UnauthorizedAccessException || (unix && code is 30 or 13))
        {
            why = "the folder is read-only";
        }
        else
        {
            why = "the file could not be written";
        }

        return "Can't save to " + folder + ": " + why + ". Your progress is kept while the game runs.";
    }

    // A clock set back since the failure counts as due, so a retry is never put off for long.
    private bool RetryDue()
    {
        DateTime now = utcNow();
        return now < failedAt || now - failedAt >= RetryDelay;
    }

    private static bool IsFileFailure(Exception e) =>
        e is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException;

    private void TryDelete(string path)
    {
        try
        {
            files.Delete(path);
        }
        catch (Exception e) when (IsFileFailure(e))
        {
            // A stale temp file is harmless: the next write truncates it.
        }
    }
}
