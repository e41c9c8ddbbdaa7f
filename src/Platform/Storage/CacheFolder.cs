namespace Koril.Platform.Storage;

/// <summary>The game's temporary cache: files it may lose at any time (the shared screenshot), kept apart from the data folder.</summary>
public static class CacheFolder
{
    /// <summary>
    /// <c>$XDG_CACHE_HOME/koril</c>, else <c>~/.cache/koril</c> on Linux; the local application-data folder's
    /// <c>Koril/Cache</c> elsewhere. Like the phone's cache, it is the player's own, never a folder other users write in.
    /// </summary>
    public static string Default() => Default(
        OperatingSystem.IsLinux(),
        Environment.GetEnvironmentVariable("XDG_CACHE_HOME"),
        Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
        Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData));

    internal static string Default(bool isLinux, string? xdgCacheHome, string home, string localAppData)
    {
        if (!isLinux) return Path.Combine(localAppData, "Koril", "Cache");
        if (!string.IsNullOrEmpty(xdgCacheHome) && Path.IsPathRooted(xdgCacheHome)) return Path.Combine(xdgCacheHome, "koril");
        return Path.Combine(home, ".cache", "koril");
    }

    /// <summary>A fresh folder of this process under the system's temporary folder: for tests and tools.</summary>
    public static string ForTools() => Path.Combine(Path.GetTempPath(), "koril-cache-" + Environment.ProcessId);

    /// <summary>Makes <paramref name="folder"/> if it is missing: on Unix readable by the player alone.</summary>
    public static void Ensure(string folder)
    {
        if (Directory.Exists(folder)) return;
        if (OperatingSystem.IsWindows()) Directory.CreateDirectory(folder);
        else Directory.CreateDirectory(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }
}
