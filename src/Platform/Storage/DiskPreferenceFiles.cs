using System.Runtime.InteropServices;

namespace Koril.Platform.Storage;

/// <summary>The real file system behind the preferences store.</summary>
internal sealed class DiskPreferenceFiles : IPreferenceFiles
{
    public static readonly DiskPreferenceFiles Instance = new();

    public byte[]? ReadAll(string path)
    {
        try
        {
            return File.ReadAllBytes(path);
        }
        catch (FileNotFoundException)
        {
            return null;
        }
        catch (DirectoryNotFoundException)
        {
            return null;
        }
    }

    public bool Exists(string path) => File.Exists(path);

    public Stream Create(string path) => new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);

    public void FlushToDisk(Stream stream)
    {
        if (stream is FileStream file)
        {
            file.Flush(flushToDisk: true);
        }
        else
        {
            stream.Flush();
        }
    }

    public void Move(string from, string to, bool overwrite) => File.Move(from, to, overwrite);

    public void FlushDirectory(string path)
    {
        // .NET cannot open a folder as a file, so the folder is synced through libc. Windows has no such call and
        // commits renames with the file system's own journal: there it is skipped.
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS() && !OperatingSystem.IsFreeBSD())
        {
            return;
        }

        int fd = Open(path, 0);
        if (fd < 0)
        {
            return;
        }

        try
        {
            // A failed folder sync (a file system that does not support it) leaves the rename as safe as the system makes it.
            _ = Fsync(fd);
        }
        finally
        {
            _ = Close(fd);
        }
    }

    public string[] List(string folder, string prefix)
    {
        try
        {
            return Directory.GetFiles(folder, prefix + "*");
        }
        catch (DirectoryNotFoundException)
        {
            return [];
        }
    }

    public void Delete(string path) => File.Delete(path);

    public void CreateDirectory(string path) => Directory.CreateDirectory(path);

    // Plain DllImport: the engine is built without unsafe code, which the generated kind needs. Paths are UTF-8 on Unix.
#pragma warning disable SYSLIB1054
    [DllImport("libc", EntryPoint = "open")]
    private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", EntryPoint = "fsync")]
    private static extern int Fsync(int fd);

    [DllImport("libc", EntryPoint = "close")]
    private static extern int Close(int fd);
#pragma warning restore SYSLIB1054
}
