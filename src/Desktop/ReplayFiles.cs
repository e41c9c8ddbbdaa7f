using System.Globalization;
using Koril.Platform.Diagnostics;
using Koril.Platform.Replays;

namespace Koril.Desktop;

/// <summary>
/// Where finished runs' replays go: the "replays" folder in the data folder, newest last by name, keeping the last
/// <see cref="Kept"/>; and, on request, one more file the player named.
/// </summary>
public sealed class ReplayFiles
{
    public const string FolderName = "replays";

    public const string Extension = ".replay";

    /// <summary>How many replays the data folder keeps; older ones go as new ones come.</summary>
    public const int Kept = 10;

    private readonly string folder;
    private readonly string? requested;
    private readonly Log log;
    private int count;

    public ReplayFiles(string dataFolder, string? requested, Log log)
    {
        folder = Path.Combine(dataFolder, FolderName);
        this.requested = requested;
        this.log = log;
    }

    /// <summary>Writes <paramref name="replay"/> (a run that ended); a failure is logged, never thrown, as a run must end anyway.</summary>
    public void Save(Replay replay)
    {
        if (replay.Frames == 0) return;
        try
        {
            Directory.CreateDirectory(folder);
            var name = string.Create(CultureInfo.InvariantCulture, $"{DateTime.UtcNow:yyyyMMdd-HHmmss}-{Environment.ProcessId}-{count++:000}-{Safe(replay.Scene)}{Extension}");
            var path = Path.Combine(folder, name);
            replay.Save(path);
            log.Info($"Replay of the {replay.Scene} run written to {path}.");
            Prune();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"The replay of the {replay.Scene} run could not be written to {folder}: {e.Message}");
        }

        if (requested == null) return;
        try
        {
            replay.Save(requested);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Warning($"The replay could not be written to {requested}: {e.Message}");
        }
    }

    private void Prune()
    {
        var all = Directory.GetFiles(folder, "*" + Extension);
        if (all.Length <= Kept) return;
        Array.Sort(all, StringComparer.Ordinal);
        for (var i = 0; i < all.Length - Kept; i++) File.Delete(all[i]);
    }

    private static string Safe(string scene)
    {
        var chars = scene.ToCharArray();
        for (var i = 0; i < chars.Length; i++)
        {
            if (!char.IsAsciiLetterOrDigit(chars[i])) chars[i] = '_';
        }

        return new string(chars);
    }
}
