using System.Runtime.InteropServices;

namespace CityBus.Desktop;

/// <summary>
/// Counts left-button presses as the X server sends them, on a connection of our own. The graphics
/// library keeps only the button's state at each poll, so a click pressed and released between two
/// polls (a quick tap, a slow frame) leaves no trace there; the server's raw button events still tell
/// of it. Where X11 or its input extension is missing, the watcher counts nothing and the game works
/// as before.
/// </summary>
internal sealed unsafe class QuickClickWatcher : IDisposable
{
    private const int GenericEvent = 35;
    private const int XIRawButtonPress = 15;
    private const int XIAllMasterDevices = 1;

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XGenericEventCookie
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public IntPtr Display;
        public int Extension;
        public int EventType;
        public uint Cookie;
        public void* Data;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIRawEvent
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public IntPtr Display;
        public int Extension;
        public int EventType;
        public nuint Time;
        public int DeviceId;
        public int SourceId;
        public int Detail;
    }

    private readonly IntPtr x11, xi, display;
    private readonly delegate* unmanaged[Cdecl]<IntPtr, int> pending;
    private readonly delegate* unmanaged[Cdecl]<IntPtr, void*, int> nextEvent;
    private readonly delegate* unmanaged[Cdecl]<IntPtr, XGenericEventCookie*, int> getEventData;
    private readonly delegate* unmanaged[Cdecl]<IntPtr, XGenericEventCookie*, void> freeEventData;
    private readonly delegate* unmanaged[Cdecl]<IntPtr, int> closeDisplay;
    // An XEvent is a union of 24 longs.
    private readonly long[] eventBuffer = new long[24];

    /// <summary>Left presses seen since the watcher started.</summary>
    public long Presses { get; private set; }

    public bool Active => display != IntPtr.Zero;

    public QuickClickWatcher()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return;
        if (!NativeLibrary.TryLoad("libX11.so.6", out x11)) return;
        if (!NativeLibrary.TryLoad("libXi.so.6", out xi))
        {
            NativeLibrary.Free(x11);
            x11 = IntPtr.Zero;
            return;
        }
        var open = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr>)NativeLibrary.GetExport(x11, "XOpenDisplay");
        var rootOf = (delegate* unmanaged[Cdecl]<IntPtr, nuint>)NativeLibrary.GetExport(x11, "XDefaultRootWindow");
        var flush = (delegate* unmanaged[Cdecl]<IntPtr, int>)NativeLibrary.GetExport(x11, "XFlush");
        var queryExtension = (delegate* unmanaged[Cdecl]<IntPtr, byte*, int*, int*, int*, int>)NativeLibrary.GetExport(x11, "XQueryExtension");
        var select = (delegate* unmanaged[Cdecl]<IntPtr, nuint, XIEventMask*, int, int>)NativeLibrary.GetExport(xi, "XISelectEvents");
        pending = (delegate* unmanaged[Cdecl]<IntPtr, int>)NativeLibrary.GetExport(x11, "XPending");
        nextEvent = (delegate* unmanaged[Cdecl]<IntPtr, void*, int>)NativeLibrary.GetExport(x11, "XNextEvent");
        getEventData = (delegate* unmanaged[Cdecl]<IntPtr, XGenericEventCookie*, int>)NativeLibrary.GetExport(x11, "XGetEventData");
        freeEventData = (delegate* unmanaged[Cdecl]<IntPtr, XGenericEventCookie*, void>)NativeLibrary.GetExport(x11, "XFreeEventData");
        closeDisplay = (delegate* unmanaged[Cdecl]<IntPtr, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");

        var d = open(IntPtr.Zero);
        if (d == IntPtr.Zero) return;
        int opcode, firstEvent, firstError;
        var name = "XInputExtension\0"u8;
        fixed (byte* n = name)
        {
            if (queryExtension(d, n, &opcode, &firstEvent, &firstError) == 0)
            {
                closeDisplay(d);
                return;
            }
        }
        byte* bits = stackalloc byte[4];
        bits[0] = bits[1] = bits[2] = bits[3] = 0;
        bits[XIRawButtonPress / 8] |= (byte)(1 << (XIRawButtonPress % 8));
        var mask = new XIEventMask { DeviceId = XIAllMasterDevices, MaskLength = 4, Mask = bits };
        select(d, rootOf(d), &mask, 1);
        flush(d);
        display = d;
    }

    /// <summary>Reads what the server sent since the last call; returns the total of left presses so far.</summary>
    public long Poll()
    {
        if (display == IntPtr.Zero) return 0;
        fixed (long* buffer = eventBuffer)
        {
            while (pending(display) > 0)
            {
                nextEvent(display, buffer);
                var cookie = (XGenericEventCookie*)buffer;
                if (cookie->Type != GenericEvent || getEventData(display, cookie) == 0) continue;
                if (cookie->EventType == XIRawButtonPress && ((XIRawEvent*)cookie->Data)->Detail == 1) Presses++;
                freeEventData(display, cookie);
            }
        }
        return Presses;
    }

    public void Dispose()
    {
        if (display != IntPtr.Zero) closeDisplay(display);
        if (xi != IntPtr.Zero) NativeLibrary.Free(xi);
        if (x11 != IntPtr.Zero) NativeLibrary.Free(x11);
    }
}
