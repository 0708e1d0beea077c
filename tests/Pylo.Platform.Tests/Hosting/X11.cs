/*
 * Binds the handful of libX11 calls with which a test can open its own display connection, send
 * events and read window properties.
 */
using System.Runtime.InteropServices;

namespace Pylo.Platform.Tests.Hosting;

/// <summary>The few Xlib calls the window tests make on a connection of their own, as another client would.</summary>
static unsafe class X11
{
    const string Lib = "libX11.so.6";
    [DllImport(Lib)] public static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(Lib)] public static extern int XCloseDisplay(IntPtr display);
    [DllImport(Lib)] public static extern nuint XInternAtom(IntPtr display, string name, bool onlyIfExists);
    [DllImport(Lib)] public static extern int XSendEvent(IntPtr display, nuint window, bool propagate, nint eventMask, byte* ev);
    [DllImport(Lib)] public static extern int XFlush(IntPtr display);
    /// <summary>
    /// On success, data points to memory Xlib allocated, to be released with XFree. Items of format
    /// 32 arrive as C longs, 8 bytes each on 64-bit Linux, hence nint*.
    /// </summary>
    [DllImport(Lib)]
    public static extern int XGetWindowProperty(IntPtr display, nuint window, nuint property, nint offset, nint length, bool delete,
        nuint reqType, out nuint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out nint* data);
    [DllImport(Lib)] public static extern int XFree(IntPtr data);
}
