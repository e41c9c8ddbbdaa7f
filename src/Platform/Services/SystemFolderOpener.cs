using System.ComponentModel;
using System.Diagnostics;
using Koril.Platform.Diagnostics;

namespace Koril.Platform.Services;

/// <summary>
/// Opens folders in the system's file manager: <c>xdg-open</c> on Linux and other Unix systems, <c>open</c> on
/// macOS, <c>explorer</c> on Windows, with the folder's full path as the one argument, never through a shell.
/// </summary>
public sealed class SystemFolderOpener : IFolderOpener
{
    private readonly Log log;
    private readonly Func<ProcessStartInfo, bool> start;

    /// <summary>Creates the opener for the current platform, logging refusals and failures to <paramref name="log"/>.</summary>
    public SystemFolderOpener(Log log)
        : this(log, StartProcess)
    {
    }

    internal SystemFolderOpener(Log log, Func<ProcessStartInfo, bool> start)
    {
        ArgumentNullException.ThrowIfNull(log);
        this.log = log;
        this.start = start;
    }

    /// <summary>Whether <paramref name="folder"/> is a full path to an existing folder (a full path never reads as an option).</summary>
    public static bool IsOpenable(string? folder) =>
        !string.IsNullOrWhiteSpace(folder) && Path.IsPathFullyQualified(folder) && Directory.Exists(folder);

    /// <inheritdoc/>
    public bool Open(string folder)
    {
        if (!IsOpenable(folder))
        {
            log.Warning("folders: refused to open \"" + folder + "\": only existing folders given by their full path are opened");
            return false;
        }

        ProcessStartInfo info = StartInfo(folder);
        try
        {
            if (start(info)) return true;
            log.Warning("folders: " + info.FileName + " did not start for " + folder);
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException or IOException)
        {
            log.Warning("folders: could not start " + info.FileName + " for " + folder + " (" + e.Message + ")");
        }

        return false;
    }

    internal static ProcessStartInfo StartInfo(string folder)
    {
        string opener = OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        var info = new ProcessStartInfo(opener) { UseShellExecute = false };
        info.ArgumentList.Add(folder);
        return info;
    }

    private static bool StartProcess(ProcessStartInfo info)
    {
        using Process? process = Process.Start(info);
        return process is not null;
    }
}
