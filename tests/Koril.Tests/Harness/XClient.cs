using System.Runtime.InteropServices;

namespace Koril.Tests.Harness;

/// <summary>
/// A small X client that does to the game's window what a window manager or xkill does: asks it to close
/// (WM_DELETE_WINDOW, the close button) or kills its connection outright.
/// </summary>
public sealed class XClient : IDisposable
{
    private readonly IntPtr display;

    public XClient()
    {
        display = XOpenDisplay(IntPtr.Zero);
        if (display == IntPtr.Zero) throw new InvalidOperationException("no X display");
    }

    /// <summary>The first top-level window with this title, waiting for it to appear; 0 if it never does.</summary>
    public ulong WaitForWindow(string title, TimeSpan timeout)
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
                        if (found) return window;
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
#pragma warning restore SYSLIB1054
}
