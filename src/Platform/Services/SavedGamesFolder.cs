using System.Diagnostics;
using Koril.Platform.Diagnostics;
using Koril.Platform.Storage;

namespace Koril.Platform.Services;

/// <summary>
/// Game services whose cloud is a folder of saved games the player chose: any folder, and so any folder a sync tool
/// (a cloud drive, a file share) carries between machines. Signing in is having chosen a folder that exists.
/// </summary>
/// <remarks>
/// <para>
/// Each machine writes only its own file per saved game, <c>&lt;name&gt;.&lt;device&gt;.ksave</c> (see
/// <see cref="SavedGameFile"/>), by write-to-temp, flush and rename, so a crash, a full disk or a sync tool
/// caught mid-write leaves a whole file. Opening a saved game reads every <c>.ksave</c> file in the folder that
/// holds a version of that name (another machine's, or the copy a sync tool makes of a conflict) and opens the one
/// with the longest played time; the others stay where they are, so nothing any machine wrote is ever deleted.
/// </para>
/// <para>
/// The played time of a commit is the opened version's plus the time this game ran since its last commit of that
/// saved game, so each machine's play is counted once and the version with the most play behind it wins.
/// </para>
/// <para>
/// Answers come in a later frame, as the phone's do: each request is carried out and answered in the
/// <see cref="DeliverAnswers"/> after it was made. Faults can be put on any step with <see cref="Inject"/>.
/// </para>
/// </remarks>
public sealed class SavedGamesFolder : IGameServices
{
    /// <summary>How long an injected time-out keeps its request waiting before it answers <see cref="GameServicesStatus.TimeoutError"/>.</summary>
    public const double DefaultTimeoutSeconds = 10;

    private readonly Log log;
    private readonly Func<string?> chosenFolder;
    private readonly Func<TimeSpan> clock;
    private readonly string device;
    private readonly ServiceAnswers answers;
    private readonly IPreferenceFiles files;
    private readonly Dictionary<SavedGameStep, GameServicesStatus> faults = new();
    private readonly Dictionary<string, TimeSpan> lastCommitAt = new(StringComparer.Ordinal);
    private readonly HashSet<string> told = new(StringComparer.Ordinal);
    private readonly HashSet<string> skipped = new(StringComparer.Ordinal);
    private string? signedInFolder;

    /// <summary>Creates the provider.</summary>
    /// <param name="log">Where sign-in outcomes and failures go (each distinct failure once until things work again).</param>
    /// <param name="chosenFolder">The folder the player chose, read at every call; null or empty for none.</param>
    /// <param name="device">This machine's name in the folder's file names: letters, digits, '-' and '_'.</param>
    /// <param name="clock">Time this game has run; defaults to a stopwatch started now.</param>
    public SavedGamesFolder(Log log, Func<string?> chosenFolder, string device, Func<TimeSpan>? clock = null)
        : this(log, chosenFolder, device, clock, DiskPreferenceFiles.Instance)
    {
    }

    // The file operations go through the preferences store's seam, so tests can make a folder refuse writes.
    internal SavedGamesFolder(Log log, Func<string?> chosenFolder, string device, Func<TimeSpan>? clock, IPreferenceFiles files)
    {
        this.files = files;
        ArgumentNullException.ThrowIfNull(log);
        ArgumentNullException.ThrowIfNull(chosenFolder);
        if (!IsPlainName(device)) throw new ArgumentException("A device name is 1 to 64 letters, digits, '-' or '_'.", nameof(device));
        this.log = log;
        this.chosenFolder = chosenFolder;
        this.device = device;
        if (clock == null)
        {
            var watch = Stopwatch.StartNew();
            clock = () => watch.Elapsed;
        }

        this.clock = clock;
        answers = new ServiceAnswers(log);
    }

    /// <summary>How long an injected time-out waits before answering.</summary>
    public double TimeoutSeconds { get; set; } = DefaultTimeoutSeconds;

    /// <summary>Answers still to come.</summary>
    public int PendingAnswers => answers.Count;

    /// <inheritdoc/>
    public bool IsSignedIn => signedInFolder != null && SameFolder(signedInFolder, Chosen());

    /// <summary>
    /// Makes every later request of <paramref name="step"/> fail with <paramref name="status"/> (a
    /// <see cref="GameServicesStatus.TimeoutError"/> answers only after <see cref="TimeoutSeconds"/>), or, with
    /// <see cref="GameServicesStatus.Success"/>, work again. The folder is not touched by a failed step.
    /// </summary>
    public void Inject(SavedGameStep step, GameServicesStatus status)
    {
        if (status == GameServicesStatus.Success) faults.Remove(step);
        else faults[step] = status;
    }

    /// <inheritdoc/>
    public void SignIn(Action<bool> onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        if (Fault(SavedGameStep.SignIn, () =>
        {
            signedInFolder = null;
            onComplete(false);
        }))
        {
            return;
        }

        answers.Post(() => onComplete(TrySignIn()));
    }

    /// <inheritdoc/>
    public void OpenSavedGame(string name, Action<GameServicesStatus, SavedGameHandle?> onOpened)
    {
        ArgumentNullException.ThrowIfNull(onOpened);
        if (Fault(SavedGameStep.Open, status => onOpened(status, null))) return;
        answers.Post(() =>
        {
            var status = Open(name, out SavedGameHandle? handle);
            onOpened(status, handle);
        });
    }

    /// <inheritdoc/>
    public void ReadSavedGame(SavedGameHandle game, Action<GameServicesStatus, byte[]> onRead)
    {
        ArgumentNullException.ThrowIfNull(onRead);
        if (Fault(SavedGameStep.Read, status => onRead(status, []))) return;
        answers.Post(() =>
        {
            var status = Read(game, out byte[] data);
            onRead(status, data);
        });
    }

    /// <inheritdoc/>
    public void CommitSavedGame(SavedGameHandle game, SavedGameChanges changes, byte[] data, Action<GameServicesStatus> onCommitted)
    {
        ArgumentNullException.ThrowIfNull(onCommitted);

        // The bytes as they are now: the caller may reuse its buffer before the answer.
        byte[]? copy = data == null ? null : [.. data];
        if (Fault(SavedGameStep.Commit, onCommitted)) return;
        answers.Post(() => onCommitted(Commit(game, changes, copy)));
    }

    /// <inheritdoc/>
    public void DeliverAnswers(double now) => answers.Deliver(now);

    // ---- the steps, carried out when their answer is delivered ----------------------------------------

    private bool TrySignIn()
    {
        string? folder = Chosen();
        signedInFolder = null;
        if (string.IsNullOrEmpty(folder))
        {
            log.Info("game services: no saved-games folder chosen; sign-in declined (choose one in Settings)");
            return false;
        }

        if (!Path.IsPathFullyQualified(folder) || !Directory.Exists(folder))
        {
            log.Warning("game services: the saved-games folder \"" + folder + "\" is not there; sign-in failed");
            return false;
        }

        signedInFolder = folder;
        told.Clear();
        log.Info("game services: signed in to the saved-games folder \"" + folder + "\"");
        return true;
    }

    private GameServicesStatus Open(string name, out SavedGameHandle? handle)
    {
        handle = null;
        var status = Usable(name, out string folder);
        if (status != GameServicesStatus.Success) return status;

        SavedGameFile? best = null;
        string bestFile = "";
        try
        {
            foreach (string path in files.List(folder, ""))
            {
                string file = Path.GetFileName(path);
                if (!IsVersionFile(file)) continue;
                var version = ReadVersion(path, out string? problem);
                if (version == null)
                {
                    if (skipped.Add(file)) log.Warning("game services: skipped \"" + file + "\" in the saved-games folder: " + problem);
                    continue;
                }

                if (version.Name != name || !Wins(version, file, best, bestFile)) continue;
                best = version;
                bestFile = file;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Failed("open", "could not list the saved-games folder: " + e.Message);
        }

        handle = best == null
            ? new SavedGameHandle(name)
            : new SavedGameHandle(name) { Description = best.Description, PlayedTime = best.PlayedTime, LastModified = best.LastModified, Version = bestFile };
        return GameServicesStatus.Success;
    }

    private GameServicesStatus Read(SavedGameHandle? game, out byte[] data)
    {
        data = [];
        if (game == null) return GameServicesStatus.BadInputError;
        var status = Usable(game.Name, out string folder);
        if (status != GameServicesStatus.Success) return status;

        // A new saved game has nothing to read yet.
        if (game.Version.Length == 0) return GameServicesStatus.Success;
        if (!IsVersionFile(game.Version)) return GameServicesStatus.BadInputError;

        var version = ReadVersion(Path.Combine(folder, game.Version), out string? problem);
        if (version == null || version.Name != game.Name) return Failed("read", "could not read \"" + game.Version + "\": " + (problem ?? "another saved game"));

        data = version.Data;
        return GameServicesStatus.Success;
    }

    private GameServicesStatus Commit(SavedGameHandle? game, SavedGameChanges? changes, byte[]? data)
    {
        if (game == null || changes == null || data == null || data.Length > SavedGameFile.MaxDataBytes) return GameServicesStatus.BadInputError;
        var status = Usable(game.Name, out string folder);
        if (status != GameServicesStatus.Success) return status;

        TimeSpan now = clock();
        TimeSpan since = lastCommitAt.TryGetValue(game.Name, out TimeSpan last) ? last : TimeSpan.Zero;
        TimeSpan played = changes.PlayedTime ?? game.PlayedTime + (now - since);
        var version = new SavedGameFile(game.Name, device, changes.Description ?? game.Description, played, DateTimeOffset.UtcNow, data);

        string file = game.Name + "." + device + SavedGameFile.Extension;
        string target = Path.Combine(folder, file);
        string temp = Path.Combine(folder, "." + file + ".tmp");
        try
        {
            using (Stream stream = files.Create(temp))
            {
                stream.Write(version.ToBytes());
                files.FlushToDisk(stream);
            }

            files.Move(temp, target, overwrite: true);
            files.FlushDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(temp);
            return Failed("commit", "could not write \"" + file + "\": " + e.Message);
        }

        lastCommitAt[game.Name] = now;
        told.Clear();
        return GameServicesStatus.Success;
    }

    // ---- helpers ---------------------------------------------------------------------------------------

    private GameServicesStatus Usable(string? name, out string folder)
    {
        folder = "";
        if (!IsSignedIn) return GameServicesStatus.AuthenticationError;
        if (!IsPlainName(name)) return GameServicesStatus.BadInputError;
        folder = signedInFolder!;
        if (!Directory.Exists(folder)) return Failed("folder", "the saved-games folder \"" + folder + "\" is gone");
        return GameServicesStatus.Success;
    }

    // Longest played time first; then the newest, then the file name, so every machine picks the same one.
    private static bool Wins(SavedGameFile version, string file, SavedGameFile? best, string bestFile)
    {
        if (best == null) return true;
        int byTime = version.PlayedTime.CompareTo(best.PlayedTime);
        if (byTime != 0) return byTime > 0;
        int byDate = version.LastModified.CompareTo(best.LastModified);
        if (byDate != 0) return byDate > 0;
        return string.CompareOrdinal(file, bestFile) < 0;
    }

    // A fault answers instead of the step, at once (next delivery) or, as a time-out, after the time-out.
    private bool Fault(SavedGameStep step, Action<GameServicesStatus> answer)
    {
        if (!faults.TryGetValue(step, out var status)) return false;
        answers.Post(() => answer(status), status == GameServicesStatus.TimeoutError ? TimeoutSeconds : 0);
        return true;
    }

    private bool Fault(SavedGameStep step, Action answer) => Fault(step, _ => answer());

    private GameServicesStatus Failed(string key, string message)
    {
        Tell(key, "game services: " + message);
        return GameServicesStatus.InternalError;
    }

    private void Tell(string key, string message)
    {
        if (told.Add(key)) log.Warning(message);
    }

    private string? Chosen()
    {
        string? folder = chosenFolder();
        return string.IsNullOrWhiteSpace(folder) ? null : folder.Trim();
    }

    private static bool SameFolder(string a, string? b) =>
        b != null && string.Equals(Path.TrimEndingDirectorySeparator(Path.GetFullPath(a)), Path.TrimEndingDirectorySeparator(Path.GetFullPath(b)),
            OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal);

    // A handle's version names a file of the folder itself, never a path elsewhere.
    private static bool IsVersionFile(string file) =>
        file.EndsWith(SavedGameFile.Extension, StringComparison.Ordinal) && Path.GetFileName(file) == file && file.IndexOfAny(['/', '\\']) < 0 && file != SavedGameFile.Extension && !file.StartsWith('.');

    /// <summary>Whether <paramref name="name"/> may name a saved game or a device: 1 to 64 letters, digits, '-' or '_'.</summary>
    public static bool IsPlainName(string? name)
    {
        if (string.IsNullOrEmpty(name) || name.Length > 64) return false;
        foreach (char c in name)
        {
            if (!char.IsAsciiLetterOrDigit(c) && c != '-' && c != '_') return false;
        }

        return true;
    }

    private SavedGameFile? ReadVersion(string path, out string? problem)
    {
        byte[]? bytes;
        try
        {
            bytes = files.ReadAll(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return null;
        }

        if (bytes == null)
        {
            problem = "it is gone";
            return null;
        }

        return SavedGameFile.TryParse(bytes, out problem);
    }

    private void TryDelete(string path)
    {
        try
        {
            if (files.Exists(path)) files.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A temp file left behind is skipped by every open and replaced by the next commit.
        }
    }
}
