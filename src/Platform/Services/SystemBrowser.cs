using System.ComponentModel;
using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;
using Koril.Platform.Diagnostics;

namespace Koril.Platform.Services;

/// <summary>
/// Opens web pages in the player's browser through the platform's opener: <c>xdg-open</c> on Linux and other
/// Unix systems, <c>open</c> on macOS, the shell's URL handler on Windows.
/// </summary>
/// <remarks>
/// Only absolute http and https addresses are opened; anything else (a file path, <c>file:</c>, <c>javascript:</c>,
/// a relative address) is refused with a log line. On Linux and macOS the address is passed to the opener as
/// one argument, never through a shell, so nothing in it is ever read as a command or an option.
/// </remarks>
public sealed class SystemBrowser : IBrowser
{
    private readonly Log log;
    private readonly Func<ProcessStartInfo, bool> start;
    private readonly OpenerKind opener;

    /// <summary>Creates the browser opener for the current platform, logging refusals and failures to <paramref name="log"/>.</summary>
    public SystemBrowser(Log log)
        : this(log, StartProcess, CurrentOpener())
    {
    }

    internal SystemBrowser(Log log, Func<ProcessStartInfo, bool> start, OpenerKind opener)
    {
        ArgumentNullException.ThrowIfNull(log);
        this.log = log;
        this.start = start;
        this.opener = opener;
    }

    internal enum OpenerKind
    {
        XdgOpen,
        MacOpen,
        WindowsShell,
    }

    /// <summary>Whether <paramref name="url"/> is an absolute http or https address with a host; gives it back parsed.</summary>
    public static bool TryGetWebAddress(string? url, [NotNullWhen(true)] out Uri? address)
    {
        address = null;
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url, UriKind.Absolute, out Uri? parsed))
        {
            return false;
        }

        if ((parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps) || string.IsNullOrEmpty(parsed.Host))
        {
            return false;
        }

        address = parsed;
        return true;
    }

    /// <inheritdoc/>
    public bool Open(string url)
    {
        if (!TryGetWebAddress(url, out Uri? address))
        {
            log.Warning("browser: refused to open \"" + url + "\": only absolute http and https addresses are opened");
            return false;
        }

        ProcessStartInfo info = StartInfo(address, opener);
        try
        {
            if (start(info))
            {
                return true;
            }

            log.Warning("browser: " + info.FileName + " did not start for " + address.AbsoluteUri);
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException or IOException)
        {
            log.Warning("browser: could not start " + info.FileName + " for " + address.AbsoluteUri + " (" + e.Message + ")");
        }

        return false;
    }

    // The escaped form goes out, so spaces and the like arrive percent-encoded as browsers expect.
    internal static ProcessStartInfo StartInfo(Uri address, OpenerKind opener)
    {
        if (opener == OpenerKind.WindowsShell)
        {
            // The shell's URL handler looks the scheme up in the registry; no command interpreter is involved.
            return new ProcessStartInfo(address.AbsoluteUri) { UseShellExecute = true };
        }

        var info = new ProcessStartInfo(opener == OpenerKind.MacOpen ? "open" : "xdg-open") { UseShellExecute = false };
        info.ArgumentList.Add(address.AbsoluteUri);
        return info;
    }

    private static OpenerKind CurrentOpener() =>
        OperatingSystem.IsWindows() ? OpenerKind.WindowsShell
        : OperatingSystem.IsMacOS() ? OpenerKind.MacOpen
        : OpenerKind.XdgOpen;

    private static bool StartProcess(ProcessStartInfo info)
    {
        using Process? process = Process.Start(info);
        return process is not null || info.UseShellExecute;
    }
}
