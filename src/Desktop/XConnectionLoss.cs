using System.Runtime.InteropServices;

namespace Koril.Desktop;

/// <summary>
/// A window killed by force (xkill, a window manager's "force quit") breaks the X connection, and Xlib's default
/// answer prints a line and exits with status 1 from inside whatever call noticed, skipping the last save. This
/// handler runs the program's own ending first, then exits with 0: the player asked for the game to go.
/// </summary>
public static unsafe class XConnectionLoss
{
    private static Action? onLost;

    /// <summary>Runs <paramref name="ending"/> (save, close the log) when the X connection is lost; Linux only, after the window opened.</summary>
    public static void Install(Action ending)
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libX11.so.6", out var x11)) return;
        if (!NativeLibrary.TryGetExport(x11, "XSetIOErrorHandler", out var set)) return;
        onLost = ending;
        _ = ((delegate* unmanaged<delegate* unmanaged<nint, int>, nint>)set)(&OnIoError);
    }

    // Xlib treats a handler that returns as fatal anyway, so this one never returns.
    [UnmanagedCallersOnly]
    private static int OnIoError(nint display)
    {
        var ending = onLost;
        onLost = null;
        try
        {
            ending?.Invoke();
        }
        catch (Exception e)
        {
            Console.Error.WriteLine("Koril could not finish cleanly after its window was closed: " + e.Message);
            Environment.Exit(1);
        }

        Environment.Exit(0);
        return 0;
    }
}
