using System.Globalization;

namespace Koril.Platform.Storage;

// Reading the store at start, and what happens when the file on disk is damaged: fall back to the backup,
// keep the damaged file aside (only the newest few), and get a whole file back on disk at once.
public sealed partial class Preferences
{
    private void Load()
    {
        string path = FilePath!;
        string? problem;
        byte[]? bytes = null;
        try
        {
            bytes = files.ReadAll(path);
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
            lastGood = bytes;
            return;
        }

        string from = RecoverFromBackup(path + BackupSuffix);
        int recovered = ints.Count + strings.Count;
        string start = (recovered == 1 ? "the 1 entry" : "the " + recovered.ToString(CultureInfo.InvariantCulture) + " entries") + " " + from;

        // The recovered store goes to disk now, not at some later frame: a crash in the first second must not
        // find the damaged file gone and nothing in its place.
        dirty = true;
        mustKeepAside = true;
        damagedBytes = bytes;
        try
        {
            Write();
            log.Warning(path + " " + problem + "; kept it aside as " + Path.GetFileName(keptName) + " and started with " + start);
        }
        catch (Exception e) when (IsFileFailure(e))
        {
            if (mustKeepAside)
            {
                log.Error(path + " " + problem + " and could not be kept aside (" + e.Message + "); started with " + start + ", and the file will not be written over until it has been moved");
            }
            else
            {
                log.Error(path + " " + problem + "; kept it aside as " + Path.GetFileName(keptName) + " and started with " + start + ", but they could not be written yet (" + e.Message + ") and stay in memory");
            }

            Failed(e);
        }
    }

    // The backup is one write older than the damaged file. Whole, it replaces what was recovered, so the store
    // is one consistent generation; damaged too, it only fills in the keys the main file lost.
    private string RecoverFromBackup(string backupPath)
    {
        var backupInts = new Dictionary<string, int>(StringComparer.Ordinal);
        var backupStrings = new Dictionary<string, string>(StringComparer.Ordinal);
        string? backupProblem;
        try
        {
            byte[]? backup = files.ReadAll(backupPath);
            if (backup is null)
            {
                return "that could be recovered";
            }

            backupProblem = PreferencesJson.Read(backup, backupInts, backupStrings);
        }
        catch (Exception e) when (IsFileFailure(e))
        {
            return "that could be recovered";
        }

        if (backupProblem is null)
        {
            ints.Clear();
            strings.Clear();
            foreach (var (key, value) in backupInts)
            {
                ints[key] = value;
            }

            foreach (var (key, value) in backupStrings)
            {
                strings[key] = value;
            }

            return "of the last good copy (" + FileName + BackupSuffix + ")";
        }

        foreach (var (key, value) in backupInts)
        {
            if (!strings.ContainsKey(key))
            {
                ints.TryAdd(key, value);
            }
        }

        foreach (var (key, value) in backupStrings)
        {
            if (!ints.ContainsKey(key))
            {
                strings.TryAdd(key, value);
            }
        }

        return "that could be recovered from it and its backup";
    }

    // Copies the damaged file's bytes to a name no earlier kept file has (written to a temp, flushed, then
    // renamed without overwriting); returns the new path.
    private string KeepAside(string path, byte[] damaged)
    {
        string temp = path + ".broken.tmp";
        try
        {
            using (Stream stream = files.Create(temp))
            {
                stream.Write(damaged);
                files.FlushToDisk(stream);
            }

            for (int attempt = 1; ; attempt++)
            {
                string candidate = KeptAsideName(path, attempt);
                if (files.Exists(candidate))
                {
                    continue;
                }

                try
                {
                    files.Move(temp, candidate, overwrite: false);
                    files.FlushDirectory(folder!);
                    return candidate;
                }
                catch (IOException) when (files.Exists(candidate))
                {
                    // Someone took the name between the check and the rename: try the next one.
                }
            }
        }
        catch (Exception e) when (IsFileFailure(e))
        {
            TryDelete(temp);
            throw;
        }
    }

    // Renames a file that cannot be read to a name no earlier kept file has; returns the new path.
    private string KeepAsideByRename(string path)
    {
        for (int attempt = 1; ; attempt++)
        {
            string candidate = KeptAsideName(path, attempt);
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

    private string KeptAsideName(string path, int attempt)
    {
        string stamp = utcNow().ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string baseName = path + BrokenInfix + stamp;
        return attempt == 1 ? baseName : baseName + "-" + attempt.ToString(CultureInfo.InvariantCulture);
    }

    // Only the newest few kept-aside files stay: enough to look into a recent damage, not a pile that grows
    // with every one. Names that are not the store's own (a copy made by hand) are left alone.
    private void PruneKeptAside(string path)
    {
        try
        {
            string prefix = Path.GetFileName(path) + BrokenInfix;
            var kept = new List<(string Stamp, int Attempt, string Path)>();
            foreach (string file in files.List(folder!, prefix))
            {
                string rest = Path.GetFileName(file)[prefix.Length..];
                string stamp = rest.Length >= 16 ? rest[..16] : rest;
                int attempt = 1;
                bool ours = rest.Length >= 16
                    && DateTime.TryParseExact(stamp, "yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture, DateTimeStyles.None, out _)
                    && (rest.Length == 16 || (rest[16] == '-' && int.TryParse(rest.AsSpan(17), NumberStyles.None, CultureInfo.InvariantCulture, out attempt)));
                if (ours)
                {
                    kept.Add((stamp, attempt, file));
                }
            }

            kept.Sort((a, b) => a.Stamp != b.Stamp ? string.CompareOrdinal(a.Stamp, b.Stamp) : a.Attempt.CompareTo(b.Attempt));
            for (int i = 0; i < kept.Count - KeptBrokenFiles; i++)
            {
                files.Delete(kept[i].Path);
            }
        }
        catch (Exception e) when (IsFileFailure(e))
        {
            // An old kept file that stays is only clutter; the next damage tries again.
        }
    }
}
