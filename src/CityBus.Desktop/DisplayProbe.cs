/*
 * Checks by really connecting, since a set variable does not prove that a server is running. X11
 * is tried first, through libX11 loaded at run time, and its answer is final: Wayland is tried
 * only when DISPLAY is empty. The connection made is closed again at once.
 */
using System.Net.Sockets;
using System.Runtime.InteropServices;

namespace CityBus.Desktop;

/// <summary>
/// Tells whether a display answers before the window is opened: opening a window with no X server
/// crashes the process inside the native library, so we ask first.
/// </summary>
public static class DisplayProbe
{
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr XOpenDisplay(IntPtr name);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int XCloseDisplay(IntPtr display);

    /// <summary>Null when a display answers; otherwise one line saying why not.</summary>
    public static string? WhyNoDisplay()
    {
        // Other systems are not probed and count as having a display.
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(display))
        {
            if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) return "No display: libX11 is not installed.";
            // The library must stay loaded while the two delegates are in use, as they point into
            // it; the finally block unloads it on every way out.
            try
            {
                var open = Marshal.GetDelegateForFunctionPointer<XOpenDisplay>(NativeLibrary.GetExport(x11, "XOpenDisplay"));
                var close = Marshal.GetDelegateForFunctionPointer<XCloseDisplay>(NativeLibrary.GetExport(x11, "XCloseDisplay"));
                // A null name makes Xlib use DISPLAY itself.
                var handle = open(IntPtr.Zero);
                if (handle == IntPtr.Zero) return $"No display: the X server at DISPLAY={display} does not answer.";
                close(handle);
                return null;
            }
            finally
            {
                NativeLibrary.Free(x11);
            }
        }
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(wayland) && !string.IsNullOrEmpty(runtime))
        {
            // The variable may hold a full path or a bare name: wayland-0 with /run/user/1000
            // gives /run/user/1000/wayland-0.
            var socketPath = Path.IsPathRooted(wayland) ? wayland : Path.Combine(runtime, wayland);
            try
            {
                using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
                // Connecting is the whole test; no protocol message is sent.
                socket.Connect(new UnixDomainSocketEndPoint(socketPath));
                return null;
            }
            catch (SocketException)
            {
                return $"No display: the Wayland compositor at {socketPath} does not answer.";
            }
        }
        return "No display: neither DISPLAY nor WAYLAND_DISPLAY is set (use --headless to run without a window).";
    }
}
