using System.Runtime.InteropServices;

namespace Koril.Tests.Harness;

/// <summary>
/// A small X client that does to the game's window what a window manager or xkill does: asks it to close
/// (WM_DELETE_WINDOW, the close button) or kills its connection outright.
/// </summary>
public sealed class XClient : IDisposable
{
    // Xlib's default answer to an error (a window that closed meanwhile) ends the whole test process; this one shrugs.
    private static readonly ErrorHandler ignoreErrors = (_, _) => 0;

    private readonly IntPtr display;

    public XClient()
    {
        display = XOpenDisplay(IntPtr.Zero);
        if (display == IntPtr.Zero) throw new InvalidOperationException("no X display");
        XSetErrorHandler(ignoreErrors);
    }

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int ErrorHandler(IntPtr display, IntPtr error);

    /// <summary>
    /// The top-level window with this title that process <paramref name="pid"/> owns (other tests may have their own
    /// windows open), waiting for it to appear; 0 if it never does.
    /// </summary>
    public ulong WaitForWindow(string title, int pid, TimeSpan timeout)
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
                    if (XFetchName(display, window, out var name) != 0 && name != IntPtr.Zero)
                    {
                        var found = Marshal.PtrToStringUTF8(name) == title;
                        XFree(name);
                        if (found && OwnerPid(window) == pid) return window;
                    }
                }
            }
            finally
            {
                if (children != IntPtr.Zero) XFree(children);
            }

            Thread.Sleep(100);
        }
        while (DateTime.UtcNow < until);
        return 0;
    }

    private long OwnerPid(ulong window)
    {
        var atom = XInternAtom(display, "_NET_WM_PID", false);
        if (XGetWindowProperty(display, window, atom, 0, 1, false, 6, out _, out var format, out var items, out _, out var data) != 0 || data == IntPtr.Zero) return -1;
        try
        {
            return format == 32 && items == 1 ? Marshal.ReadInt64(data) : -1;
        }
        finally
        {
            XFree(data);
        }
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

    /// <summary>Breaks the window owner's X connection, as xkill does.</summary>
    public void Kill(ulong window)
    {
        XKillClient(display, window);
        XFlush(display);
    }

    public void Dispose() => XCloseDisplay(display);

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

#pragma warning disable SYSLIB1054 // the test project has no unsafe code for generated imports
    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern ulong XDefaultRootWindow(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern int XQueryTree(IntPtr display, ulong window, out ulong root, out ulong parent, out IntPtr children, out uint count);

    [DllImport("libX11.so.6")]
    private static extern int XFetchName(IntPtr display, ulong window, out IntPtr name);

    [DllImport("libX11.so.6")]
    private static extern int XFree(IntPtr data);

    [DllImport("libX11.so.6", CharSet = CharSet.Ansi)]
    private static extern ulong XInternAtom(IntPtr display, string name, bool onlyIfExists);

    [DllImport("libX11.so.6")]
    private static extern int XSendEvent(IntPtr display, ulong window, bool propagate, long mask, ref ClientMessage message);

    [DllImport("libX11.so.6")]
    private static extern int XKillClient(IntPtr display, ulong resource);

    [DllImport("libX11.so.6")]
    private static extern int XFlush(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern IntPtr XSetErrorHandler(ErrorHandler handler);

    [DllImport("libX11.so.6")]
    private static extern int XGetWindowProperty(IntPtr display, ulong window, ulong property, long offset, long length, bool delete, ulong type,
        out ulong actualType, out int actualFormat, out ulong items, out ulong bytesAfter, out IntPtr data);
#pragma warning restore SYSLIB1054
}
