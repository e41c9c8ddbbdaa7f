using System.Runtime.InteropServices;

namespace Koril.Desktop;

/// <summary>
/// Whether a window can be opened at all. Raylib's window library is built for X11 and crashes the process
/// (a segmentation fault after one raw library line) when there is no X server, so on Linux the program asks
/// the X library itself first. Elsewhere the platform always has a desktop.
/// </summary>
public static unsafe class DisplayCheck
{
    /// <summary>Null when a display answers; otherwise what the player reads, saying how to get one.</summary>
    public static string? Problem() => OperatingSystem.IsLinux() ? LinuxProblem(Environment.GetEnvironmentVariable("DISPLAY")) : null;

    internal static string? LinuxProblem(string? display)
    {
        string what;
        if (string.IsNullOrEmpty(display))
        {
            what = "no display was found (DISPLAY is not set)";
        }
        else if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
        {
            what = "the X11 library (libX11.so.6) is not installed";
        }
        else
        {
            try
            {
                var open = (delegate* unmanaged<byte*, nint>)NativeLibrary.GetExport(x11, "XOpenDisplay");
                var close = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
                var connection = open(null);
                if (connection != 0)
                {
                    close(connection);
                    return null;
                }

                what = $"the display \"{display}\" does not answer";
            }
            finally
            {
                NativeLibrary.Free(x11);
            }
        }

        return $"Koril needs a display to open its window, but {what}. " +
            "Start it from a desktop session (under Wayland, with XWayland), or on a virtual display with " +
            "xvfb-run -a followed by the same command, or play without a window with --headless --seconds S.";
    }
}
