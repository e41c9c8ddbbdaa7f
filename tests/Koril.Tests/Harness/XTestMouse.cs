using System.Runtime.InteropServices;

namespace Koril.Tests.Harness;

/// <summary>
/// Moves and clicks the X pointer the way a device would, through the XTest extension on a connection of its own
/// (Xvfb has it). Each call waits until the server has taken the events, so a press and release sent together reach
/// every client before its next read.
/// </summary>
public sealed class XTestMouse : IDisposable
{
    private const string X11 = "libX11.so.6";
    private const string Xtst = "libXtst.so.6";

    private nint display;

    /// <summary>Opens the display named by DISPLAY; throws if it cannot.</summary>
    public XTestMouse()
    {
        display = XOpenDisplay(0);
        if (display == 0) throw new InvalidOperationException("cannot open the X display");
    }

    /// <summary>Puts the pointer at <paramref name="x"/>, <paramref name="y"/> (screen pixels from the top-left).</summary>
    public void MoveTo(int x, int y)
    {
        XTestFakeMotionEvent(display, -1, x, y, 0);
        XSync(display, 0);
    }

    /// <summary>Presses (or releases) the left button.</summary>
    public void Left(bool press)
    {
        XTestFakeButtonEvent(display, 1, press ? 1 : 0, 0);
        XSync(display, 0);
    }

    /// <summary>A press and a release of the left button with no time between them.</summary>
    public void QuickClick()
    {
        XTestFakeButtonEvent(display, 1, 1, 0);
        XTestFakeButtonEvent(display, 1, 0, 0);
        XSync(display, 0);
    }

    /// <summary>Closes the connection.</summary>
    public void Dispose()
    {
        if (display == 0) return;
        XCloseDisplay(display);
        display = 0;
    }

    [DllImport(X11)]
    private static extern nint XOpenDisplay(nint name);

    [DllImport(X11)]
    private static extern int XSync(nint display, int discard);

    [DllImport(X11)]
    private static extern int XCloseDisplay(nint display);

    [DllImport(Xtst)]
    private static extern int XTestFakeMotionEvent(nint display, int screen, int x, int y, nuint delay);

    [DllImport(Xtst)]
    private static extern int XTestFakeButtonEvent(nint display, uint button, int isPress, nuint delay);
}
