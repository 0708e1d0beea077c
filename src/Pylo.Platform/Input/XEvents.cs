using System.Runtime.InteropServices;

namespace Pylo.Platform.Input;

/// <summary>
/// The X server's own event stream, on a connection of our own, for what the window library
/// reduces to a current state: mouse button presses and releases (XInput 2 raw events), and the
/// window losing its focus or being unmapped (minimised, hidden). A press and release, or a focus
/// loss and return, that reach the library in one batch leave no trace there; here each event is
/// kept. Raw events are not tied to a window: the caller decides whether a press was meant for it.
/// </summary>
internal sealed unsafe class XEvents : IDisposable
{
    const string X11 = "libX11.so.6", Xi = "libXi.so.6";
    const int FocusOut = 10, UnmapNotify = 18, NotifyGrab = 1, NotifyUngrab = 2;
    const long FocusChangeMask = 1L << 21, StructureNotifyMask = 1L << 17;
    const int GenericEvent = 35, XI_RawButtonPress = 15, XI_RawButtonRelease = 16, XIAllMasterDevices = 1;

    IntPtr _display;
    readonly int _opcode;

    nuint _window;
    bool _lost;

    XEvents(IntPtr display, int opcode) { _display = display; _opcode = opcode; }

    /// <summary>The listener, or null where there is no X server with XInput 2.1.</summary>
    public static XEvents? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            var d = XOpenDisplay(IntPtr.Zero);
            if (d == IntPtr.Zero) return null;
            // 2.1 or later: raw events then reach every client even while another holds a grab
            // (the implicit grab of a press hides its release from a 2.0 client).
            int major = 2, minor = 2;
            if (XQueryExtension(d, "XInputExtension", out int opcode, out _, out _) == 0
                || XIQueryVersion(d, ref major, ref minor) != 0 || major < 2 || (major == 2 && minor < 1))
            {
                XCloseDisplay(d);
                return null;
            }
            byte* bits = stackalloc byte[4];
            for (int i = 0; i < 4; i++) bits[i] = 0;
            bits[XI_RawButtonPress >> 3] |= (byte)(1 << (XI_RawButtonPress & 7));
            bits[XI_RawButtonRelease >> 3] |= (byte)(1 << (XI_RawButtonRelease & 7));
            var mask = new XIEventMask { DeviceId = XIAllMasterDevices, MaskLen = 4, Mask = bits };
            XISelectEvents(d, XDefaultRootWindow(d), &mask, 1);
            XFlush(d);
            return new XEvents(d, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>
    /// Follows the focus and mapping of this process's top-level window (found by its
    /// _NET_WM_PID, under a reparenting window manager too); true when it was found.
    /// </summary>
    public bool WatchOwnWindow()
    {
        if (_display == IntPtr.Zero) return false;
        if (_window != 0) return true;
        // Other clients' windows may vanish during the walk. Xlib's default error handler ends
        // the process on such an error, so a quiet one stands in until the replies are in.
        var previous = XSetErrorHandler(&IgnoreError);
        try
        {
            var pidAtom = XInternAtom(_display, "_NET_WM_PID", false);
            _window = FindByPid(XDefaultRootWindow(_display), pidAtom, Environment.ProcessId, depth: 3);
            if (_window != 0) XSelectInput(_display, _window, (nint)(FocusChangeMask | StructureNotifyMask));
            XSync(_display, false);
        }
        finally { XSetErrorHandler(previous); }
        return _window != 0;
    }

    nuint FindByPid(nuint window, nuint pidAtom, int pid, int depth)
    {
        if (XGetWindowProperty(_display, window, pidAtom, 0, 1, false, 6 /* CARDINAL */,
                out _, out int format, out nuint count, out _, out byte* data) == 0 && data != null)
        {
            bool match = format == 32 && count == 1 && (int)*(nuint*)data == pid;
            XFree((IntPtr)data);
            if (match) return window;
        }
        if (depth == 0 || XQueryTree(_display, window, out _, out _, out nuint* children, out uint n) == 0) return 0;
        try
        {
            for (uint i = 0; i < n; i++)
            {
                var found = FindByPid(children[i], pidAtom, pid, depth - 1);
                if (found != 0) return found;
            }
            return 0;
        }
        finally { if (children != null) XFree((IntPtr)children); }
    }

    /// <summary>True once after the watched window lost its focus or was unmapped since the last call.</summary>
    public bool TakeLoss()
    {
        bool lost = _lost;
        _lost = false;
        return lost;
    }

    /// <summary>Calls <paramref name="edge"/> (button number, pressed) for each event since the last read, in order.</summary>
    public void Read(Action<int, bool> edge)
    {
        if (_display == IntPtr.Zero) return;
        byte* ev = stackalloc byte[192]; // sizeof(XEvent)
        while (XPending(_display) > 0)
        {
            XNextEvent(_display, ev);
            int kind = *(int*)ev;
            // XFocusChangeEvent: mode @40; grabs move the focus only for their duration.
            if (kind == FocusOut && *(int*)(ev + 40) is not (NotifyGrab or NotifyUngrab)) _lost = true;
            if (kind == UnmapNotify) _lost = true;
            // XGenericEventCookie: type @0, extension @32, evtype @36, data @48.
            if (*(int*)ev != GenericEvent || *(int*)(ev + 32) != _opcode) continue;
            if (XGetEventData(_display, ev) == 0) continue;
            try
            {
                int type = *(int*)(ev + 36);
                byte* raw = *(byte**)(ev + 48);
                // XIRawEvent: detail (the button) @56.
                if (raw != null && (type == XI_RawButtonPress || type == XI_RawButtonRelease))
                    edge(*(int*)(raw + 56), type == XI_RawButtonPress);
            }
            finally { XFreeEventData(_display, ev); }
        }
    }

    public void Dispose()
    {
        if (_display == IntPtr.Zero) return;
        XCloseDisplay(_display);
        _display = IntPtr.Zero;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(System.Runtime.CompilerServices.CallConvCdecl) })]
    static int IgnoreError(IntPtr display, IntPtr error) => 0;

    [StructLayout(LayoutKind.Sequential)]
    struct XIEventMask { public int DeviceId; public int MaskLen; public byte* Mask; }

    [DllImport(X11)] static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(X11)] static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] static extern nuint XDefaultRootWindow(IntPtr display);
    [DllImport(X11)] static extern int XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);
    [DllImport(X11)] static extern int XPending(IntPtr display);
    [DllImport(X11)] static extern int XNextEvent(IntPtr display, byte* ev);
    [DllImport(X11)] static extern int XGetEventData(IntPtr display, byte* cookie);
    [DllImport(X11)] static extern void XFreeEventData(IntPtr display, byte* cookie);
    [DllImport(X11)] static extern int XFlush(IntPtr display);
    [DllImport(X11)] static extern int XSelectInput(IntPtr display, nuint window, nint mask);
    [DllImport(X11)] static extern nuint XInternAtom(IntPtr display, string name, bool onlyIfExists);
    [DllImport(X11)] static extern int XQueryTree(IntPtr display, nuint window, out nuint root, out nuint parent, out nuint* children, out uint count);
    [DllImport(X11)]
    static extern int XGetWindowProperty(IntPtr display, nuint window, nuint property, nint offset, nint length, bool delete,
        nuint reqType, out nuint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out byte* data);
    [DllImport(X11)] static extern int XFree(IntPtr data);
    [DllImport(X11)] static extern int XSync(IntPtr display, bool discard);
    [DllImport(X11)] static extern delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int> XSetErrorHandler(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int> handler);
    [DllImport(Xi)] static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);
    [DllImport(Xi)] static extern int XISelectEvents(IntPtr display, nuint window, XIEventMask* masks, int count);
}
