using System.Runtime.InteropServices;
using Koril.Platform.Diagnostics;

namespace Koril.Desktop.Input;

/// <summary>
/// The left mouse button read from X's raw input events (XInput 2), on a connection of our own beside Raylib's: raw
/// events reach every client that asks, whichever window has focus, and each press and release is its own event, so a
/// click shorter than a frame still shows as both. Linux with X11 only; where a library, the display or the extension
/// is missing, <see cref="TryOpen"/> says so in one log line and returns null.
/// </summary>
internal sealed unsafe class XInputRawButtons : IRawButtonSource, IDisposable
{
    private const int GenericEvent = 35;
    private const int MappingNotify = 34;
    private const int XIAllMasterDevices = 1;
    private const int XIRawButtonPress = 15;
    private const int XIRawButtonRelease = 16;
    private const int LeftButton = 1;

    private nint display;
    private readonly int opcode;
    private readonly delegate* unmanaged<nint, int> xPending;
    private readonly delegate* unmanaged<nint, XEvent*, int> xNextEvent;
    private readonly delegate* unmanaged<nint, XGenericEventCookie*, int> xGetEventData;
    private readonly delegate* unmanaged<nint, XGenericEventCookie*, void> xFreeEventData;
    private readonly delegate* unmanaged<nint, byte*, int, int> xGetPointerMapping;
    private readonly delegate* unmanaged<nint, int> xCloseDisplay;

    // Raw events carry the device's own button number, before the user's button map (a left-handed mouse swaps 1 and 3).
    private int leftDevice = LeftButton;

    private XInputRawButtons(nint x11, nint display, int opcode)
    {
        this.display = display;
        this.opcode = opcode;
        xPending = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XPending");
        xNextEvent = (delegate* unmanaged<nint, XEvent*, int>)NativeLibrary.GetExport(x11, "XNextEvent");
        xGetEventData = (delegate* unmanaged<nint, XGenericEventCookie*, int>)NativeLibrary.GetExport(x11, "XGetEventData");
        xFreeEventData = (delegate* unmanaged<nint, XGenericEventCookie*, void>)NativeLibrary.GetExport(x11, "XFreeEventData");
        xGetPointerMapping = (delegate* unmanaged<nint, byte*, int, int>)NativeLibrary.GetExport(x11, "XGetPointerMapping");
        xCloseDisplay = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
        ReadButtonMap();
    }

    /// <summary>Opens the watcher, or returns null (after one log line saying why) where it cannot work.</summary>
    public static XInputRawButtons? TryOpen(Log log)
    {
        var why = TryOpen(out var watcher);
        if (why != null) log.Debug($"Quick clicks: raw mouse events are off ({why}); a click shorter than a frame may be lost.");
        return watcher;
    }

    private static string? TryOpen(out XInputRawButtons? watcher)
    {
        watcher = null;
        if (!OperatingSystem.IsLinux()) return "not Linux";
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return "no X display";
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) return "libX11.so.6 not found";
        if (!NativeLibrary.TryLoad("libXi.so.6", out var xi)) return "libXi.so.6 not found";

        // The libraries stay loaded: Raylib's window needs libX11 anyway, and both are small.
        return Connect(x11, xi, out watcher);
    }

    private static string? Connect(nint x11, nint xi, out XInputRawButtons? watcher)
    {
        watcher = null;
        foreach (var name in new[] { "XOpenDisplay", "XDefaultRootWindow", "XQueryExtension", "XFlush", "XPending", "XNextEvent", "XGetEventData", "XFreeEventData", "XGetPointerMapping", "XCloseDisplay" })
        {
            if (!NativeLibrary.TryGetExport(x11, name, out _)) return $"libX11 lacks {name}";
        }

        if (!NativeLibrary.TryGetExport(xi, "XIQueryVersion", out var queryVersion) || !NativeLibrary.TryGetExport(xi, "XISelectEvents", out var selectEvents)) return "libXi lacks XInput 2";

        var display = ((delegate* unmanaged<byte*, nint>)NativeLibrary.GetExport(x11, "XOpenDisplay"))(null);
        if (display == 0) return "cannot open the X display";

        int opcode, firstEvent, firstError;
        var extension = "XInputExtension\0"u8;
        fixed (byte* name = extension)
        {
            if (((delegate* unmanaged<nint, byte*, int*, int*, int*, int>)NativeLibrary.GetExport(x11, "XQueryExtension"))(display, name, &opcode, &firstEvent, &firstError) == 0)
            {
                ((delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XCloseDisplay"))(display);
                return "the X server has no XInput";
            }
        }

        // Master devices send raw events from XInput 2.1 on; asking the slaves too would count each click twice.
        int major = 2, minor = 2;
        if (((delegate* unmanaged<nint, int*, int*, int>)queryVersion)(display, &major, &minor) != 0 || major < 2 || (major == 2 && minor < 1))
        {
            ((delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XCloseDisplay"))(display);
            return "the X server has no XInput 2.1";
        }

        var bits = stackalloc byte[4];
        bits[XIRawButtonPress >> 3] |= 1 << (XIRawButtonPress & 7);
        bits[XIRawButtonRelease >> 3] |= 1 << (XIRawButtonRelease & 7);
        var mask = new XIEventMask { DeviceId = XIAllMasterDevices, MaskLength = 4, Mask = bits };
        var root = ((delegate* unmanaged<nint, nuint>)NativeLibrary.GetExport(x11, "XDefaultRootWindow"))(display);
        ((delegate* unmanaged<nint, nuint, XIEventMask*, int, int>)selectEvents)(display, root, &mask, 1);
        ((delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XFlush"))(display);
        watcher = new XInputRawButtons(x11, display, opcode);
        return null;
    }

    /// <inheritdoc />
    public bool TryRead(out bool pressed)
    {
        pressed = false;
        if (display == 0) return false;
        XEvent e;
        while (xPending(display) > 0)
        {
            xNextEvent(display, &e);
            var cookie = (XGenericEventCookie*)&e;
            if (cookie->Type == MappingNotify) ReadButtonMap();
            if (cookie->Type != GenericEvent || cookie->Extension != opcode || xGetEventData(display, cookie) == 0) continue;
            var left = ((XIRawEvent*)cookie->Data)->Detail == leftDevice;
            var type = cookie->EvType;
            xFreeEventData(display, cookie);
            if (!left || (type != XIRawButtonPress && type != XIRawButtonRelease)) continue;
            pressed = type == XIRawButtonPress;
            return true;
        }

        return false;
    }

    /// <summary>Closes the connection.</summary>
    public void Dispose()
    {
        if (display == 0) return;
        xCloseDisplay(display);
        display = 0;
    }

    private void ReadButtonMap()
    {
        var map = stackalloc byte[32];
        var count = xGetPointerMapping(display, map, 32);
        for (var i = 0; i < count; i++)
        {
            if (map[i] != LeftButton) continue;
            leftDevice = i + 1;
            return;
        }
    }

    // Xlib's event union is 24 longs.
    [StructLayout(LayoutKind.Sequential)]
    private struct XEvent
    {
        private fixed long pad[24];
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XGenericEventCookie
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public nint Display;
        public int Extension;
        public int EvType;
        public uint Cookie;
        public void* Data;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIRawEvent
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public nint Display;
        public int Extension;
        public int EvType;
        public nuint Time;
        public int DeviceId;
        public int SourceId;
        public int Detail;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }
}
