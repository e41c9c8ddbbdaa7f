using System.Runtime.InteropServices;

namespace Koril.Proof;

/// <summary>
/// A small X client that plays a person at the keyboard and mouse through the XTest extension (Xvfb has it): finds
/// the game's window, taps keys, clicks and drags inside it, and asks it to close as a window manager's close
/// button does.
/// </summary>
public sealed class XDriver : IDisposable
{
    private const string X11 = "libX11.so.6";
    private const string Xtst = "libXtst.so.6";

    // Xlib's default answer to an error (a window that closed meanwhile) ends the whole process; this one shrugs.
    private static readonly ErrorHandler IgnoreErrors = (_, _) => 0;

    private nint display;

    public XDriver()
    {
        display = XOpenDisplay(0);
        if (display == 0) throw new InvalidOperationException("no X display: run this under xvfb-run -a");
        XSetErrorHandler(IgnoreErrors);
    }

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int ErrorHandler(nint display, nint error);

    /// <summary>The top-level window titled <paramref name="title"/> that process <paramref name="pid"/> owns; 0 if none by the deadline.</summary>
    public ulong WaitForWindow(string title, int pid, TimeSpan timeout, Func<bool> gaveUp)
    {
        var until = DateTime.UtcNow + timeout;
        do
        {
            XQueryTree(display, XDefaultRootWindow(display), out _, out _, out var children, out var count);
            try
            {
                for (var i = 0; i < count; i++)
                {
                    var window = (ulong)Marshal.ReadIntPtr(children, i * IntPtr.Size);
                    if (XFetchName(display, window, out var name) == 0 || name == 0) continue;
                    var found = Marshal.PtrToStringUTF8(name) == title;
                    XFree(name);
                    if (found && OwnerPid(window) == pid) return window;
                }
            }
            finally
            {
                if (children != 0) XFree(children);
            }

            Thread.Sleep(100);
        }
        while (DateTime.UtcNow < until && !gaveUp());
        return 0;
    }

    /// <summary>The window's top-left corner on the screen and its size.</summary>
    public (int X, int Y, int Width, int Height) Place(ulong window)
    {
        XGetGeometry(display, window, out _, out _, out _, out var width, out var height, out _, out _);
        XTranslateCoordinates(display, window, XDefaultRootWindow(display), 0, 0, out var x, out var y, out _);
        return (x, y, (int)width, (int)height);
    }

    /// <summary>Presses and lets go of the key with this X keysym (XK_Up is 0xff52, a letter its lower-case code).</summary>
    public void Tap(ulong keysym)
    {
        var code = XKeysymToKeycode(display, keysym);
        if (code == 0) return;
        XTestFakeKeyEvent(display, code, 1, 0);
        XSync(display, 0);
        Thread.Sleep(15);
        XTestFakeKeyEvent(display, code, 0, 0);
        XSync(display, 0);
    }

    /// <summary>The left button pressed at one point and let go at another (the same point for a click).</summary>
    public void Drag(int fromX, int fromY, int toX, int toY)
    {
        XTestFakeMotionEvent(display, -1, fromX, fromY, 0);
        XTestFakeButtonEvent(display, 1, 1, 0);
        XSync(display, 0);
        Thread.Sleep(20);
        XTestFakeMotionEvent(display, -1, toX, toY, 0);
        XSync(display, 0);
        Thread.Sleep(20);
        XTestFakeButtonEvent(display, 1, 0, 0);
        XSync(display, 0);
    }

    /// <summary>Sends the close request a window manager's close button sends.</summary>
    public void AskToClose(ulong window)
    {
        var message = new ClientMessage
        {
            Type = 33,
            Window = window,
            MessageType = XInternAtom(display, "WM_PROTOCOLS", false),
            Format = 32,
            Data0 = (long)XInternAtom(display, "WM_DELETE_WINDOW", false),
        };
        XSendEvent(display, window, false, 0, ref message);
        XFlush(display);
    }

    public void Dispose()
    {
        if (display == 0) return;
        XCloseDisplay(display);
        display = 0;
    }

    private long OwnerPid(ulong window)
    {
        var atom = XInternAtom(display, "_NET_WM_PID", false);
        if (XGetWindowProperty(display, window, atom, 0, 1, false, 6, out _, out var format, out var items, out _, out var data) != 0 || data == 0) return -1;
        try
        {
            return format == 32 && items == 1 ? Marshal.ReadInt64(data) : -1;
        }
        finally
        {
            XFree(data);
        }
    }

    // XClientMessageEvent inside the 24-long XEvent union (LP64 layout).
    [StructLayout(LayoutKind.Explicit, Size = 192)]
    private struct ClientMessage
    {
        [FieldOffset(0)] public int Type;
        [FieldOffset(32)] public ulong Window;
        [FieldOffset(40)] public ulong MessageType;
        [FieldOffset(48)] public int Format;
        [FieldOffset(56)] public long Data0;
    }

#pragma warning disable SYSLIB1054 // no unsafe code here for generated imports
    [DllImport(X11)]
    private static extern nint XOpenDisplay(nint name);

    [DllImport(X11)]
    private static extern int XCloseDisplay(nint display);

    [DllImport(X11)]
    private static extern nint XSetErrorHandler(ErrorHandler handler);

    [DllImport(X11)]
    private static extern ulong XDefaultRootWindow(nint display);

    [DllImport(X11)]
    private static extern int XQueryTree(nint display, ulong window, out ulong root, out ulong parent, out nint children, out uint count);

    [DllImport(X11)]
    private static extern int XFetchName(nint display, ulong window, out nint name);

    [DllImport(X11)]
    private static extern int XFree(nint data);

    [DllImport(X11, CharSet = CharSet.Ansi)]
    private static extern ulong XInternAtom(nint display, string name, bool onlyIfExists);

    [DllImport(X11)]
    private static extern int XGetWindowProperty(nint display, ulong window, ulong property, long offset, long length, bool delete, ulong type,
        out ulong actualType, out int actualFormat, out ulong items, out ulong bytesAfter, out nint data);

    [DllImport(X11)]
    private static extern int XGetGeometry(nint display, ulong drawable, out ulong root, out int x, out int y, out uint width, out uint height, out uint border, out uint depth);

    [DllImport(X11)]
    private static extern bool XTranslateCoordinates(nint display, ulong from, ulong to, int x, int y, out int toX, out int toY, out ulong child);

    [DllImport(X11)]
    private static extern byte XKeysymToKeycode(nint display, ulong keysym);

    [DllImport(X11)]
    private static extern int XSendEvent(nint display, ulong window, bool propagate, long mask, ref ClientMessage message);

    [DllImport(X11)]
    private static extern int XSync(nint display, int discard);

    [DllImport(X11)]
    private static extern int XFlush(nint display);

    [DllImport(Xtst)]
    private static extern int XTestFakeKeyEvent(nint display, uint keycode, int isPress, ulong delay);

    [DllImport(Xtst)]
    private static extern int XTestFakeMotionEvent(nint display, int screen, int x, int y, ulong delay);

    [DllImport(Xtst)]
    private static extern int XTestFakeButtonEvent(nint display, uint button, int isPress, ulong delay);
#pragma warning restore SYSLIB1054
}
