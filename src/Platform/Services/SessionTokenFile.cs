using System.Text;
using Koril.Platform.Diagnostics;

namespace Koril.Platform.Services;

/// <summary>
/// Keeps the online sign-in's bearer token between starts, in a file of its own beside the preferences rather than in
/// them: the preferences travel in every replay and may be copied around, the token must not. On Unix the file is
/// readable by the player alone (0600); elsewhere it sits in the player's own application-data folder. The token is
/// bound to the server that issued it and is never handed to another address. A password is never kept anywhere.
/// </summary>
public sealed class SessionTokenFile
{
    private const string Magic = "koril-session 1";
    private const int MaxFileBytes = 8 * 1024;

    private readonly string path;
    private readonly Log log;

    /// <summary>The token file at <paramref name="path"/>.</summary>
    public SessionTokenFile(string path, Log log)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(log);
        this.path = path;
        this.log = log;
    }

    /// <summary>The token kept for <paramref name="server"/>, or null (none kept, another server's, or a damaged file).</summary>
    public string? Read(Uri server)
    {
        ArgumentNullException.ThrowIfNull(server);
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists || info.Length > MaxFileBytes) return null;
            var lines = File.ReadAllText(path, Encoding.UTF8).Split('\n');
            if (lines.Length < 3 || lines[0] != Magic || lines[1] != server.AbsoluteUri || lines[2].Length == 0) return null;
            return lines[2];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"game services: the sign-in could not be read back ({e.GetType().Name}); sign in again");
            return null;
        }
    }

    /// <summary>Keeps <paramref name="token"/> for <paramref name="server"/>; null forgets it (the file goes).</summary>
    public void Write(Uri server, string? token)
    {
        ArgumentNullException.ThrowIfNull(server);
        try
        {
            if (string.IsNullOrEmpty(token) || token.AsSpan().ContainsAny('\n', '\r'))
            {
                File.Delete(path);
                return;
            }

            var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
            Directory.CreateDirectory(folder);
            var temp = path + ".tmp";
            File.Delete(temp);
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Options = FileOptions.WriteThrough };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            using (var stream = new FileStream(temp, options))
            {
                stream.Write(Encoding.UTF8.GetBytes($"{Magic}\n{server.AbsoluteUri}\n{token}\n"));
                stream.Flush(flushToDisk: true);
            }

            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The sign-in still holds for this start; the next one asks for it again.
            log.Warning($"game services: the sign-in could not be kept for the next start ({e.GetType().Name})");
        }
    }
}
