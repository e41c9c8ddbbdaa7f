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
/// <c>prefs.json.tmp</c> beside it, flushed to the device, then renamed over <c>prefs.json</c>, so a crash or
/// a full disk leaves either the old file or the new one, never half of one.
/// </para>
/// <para>
/// A file that cannot be read or understood is renamed to <c>prefs.json.broken-&lt;UTC time&gt;</c> (never over an
/// earlier one), the store starts with every entry it could still vouch for, and one log line says so.
/// A failed write logs one line, leaves the store dirty and is retried by a later <see cref="Flush"/>.
/// </para>
/// <para>All members are safe to call from any thread.</para>
/// </remarks>
public sealed class Preferences
{
    /// <summary>The name of the file in the data folder.</summary>
    public const string FileName = "prefs.json";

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
    public bool Flush()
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

            if (failing && !RetryDue())
            {
                return false;
            }

            string path = FilePath!;
            string temp = path + ".tmp";
            try
            {
                // A damaged file that could not be moved aside at load time must still not be written over.
                if (mustKeepAside)
                {
                    if (files.Exists(path))
                    {
                        KeepAside(path);
                    }

                    mustKeepAside = false;
                }

                files.CreateDirectory(folder);
                byte[] bytes = PreferencesJson.Write(ints, strings);
                using (Stream stream = files.Create(temp))
                {
                    stream.Write(bytes);
                    files.FlushToDisk(stream);
                }

                files.Move(temp, path, overwrite: true);
                dirty = false;
                if (failing)
                {
                    failing = false;
                    log.Info(FileName + " written again after earlier failures");
                }

                return true;
            }
            catch (Exception e) when (IsFileFailure(e))
            {
                TryDelete(temp);
                if (!failing)
                {
                    log.Warning(FileName + " could not be written to " + folder + " (" + e.Message + "); the changes stay in memory and the write will be retried");
                }

                failing = true;
                failedAt = utcNow();
                return false;
            }
        }
    }

    // A clock set back since the failure counts as due, so a retry is never put off for long.
    private bool RetryDue()
    {
        DateTime now = utcNow();
        return now < failedAt || now - failedAt >= RetryDelay;
    }

    private static bool IsFileFailure(Exception e) =>
        e is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException;

    private void Load()
    {
        string path = FilePath!;
        string? problem;
        try
        {
            byte[]? bytes = files.ReadAll(path);
            if (bytes is null)
            {
                return;
            }

            problem = PreferencesJson.Read(bytes, ints, strings);
        }
        catch (Exception e) when (IsFileFailure(e))
        {
            problem = "cannot be read (" + e.Message + ")";
        }

        if (problem is null)
        {
            return;
        }

        // Whatever was recovered goes into a fresh file at the next flush.
        dirty = true;
        int recovered = ints.Count + strings.Count;
        string start = recovered == 1 ? "the 1 entry" : "the " + recovered.ToString(CultureInfo.InvariantCulture) + " entries";
        try
        {
            string kept = KeepAside(path);
            log.Warning(path + " " + problem + "; kept it aside as " + Path.GetFileName(kept) + " and started with " + start + " that could be recovered");
        }
        catch (Exception e) when (IsFileFailure(e))
        {
            mustKeepAside = true;
            log.Error(path + " " + problem + " and could not be kept aside (" + e.Message + "); started with " + start + " that could be recovered, and the file will not be written over until it has been moved");
        }
    }

    // Renames the damaged file to a name no earlier kept file has; returns the new path.
    private string KeepAside(string path)
    {
        string stamp = utcNow().ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string baseName = path + ".broken-" + stamp;
        for (int attempt = 1; ; attempt++)
        {
            string candidate = attempt == 1 ? baseName : baseName + "-" + attempt.ToString(CultureInfo.InvariantCulture);
            if (files.Exists(candidate))
            {
                continue;
            }

            try
            {
                files.Move(path, candidate, overwrite: false);
                return candidate;
            }
            catch (IOException) when (files.Exists(candidate))
            {
                // Someone took the name between the check and the rename: try the next one.
            }
        }
    }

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
