/*
 * Sends a real window the message a window manager uses to ask for closing, and checks that the
 * host notices and stops its run early. The test finds the window's X id by its unique title, then
 * SendDeleteWindow delivers the message over an X connection of its own.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using Pylo.Platform.Hosting;

namespace Pylo.Platform.Tests.Hosting;

/// <summary>The window manager's close (its title-bar button, Alt+F4) ends the run.</summary>
[Collection("Window")]
public class WindowCloseTests
{
    [WindowFact]
    public void A_close_request_from_the_window_manager_ends_the_run_within_a_few_frames()
    {
        Skip.IfNot(WindowInputTests.HasXdotool, "no xdotool");
        // Must come before the window, which opens on whatever DISPLAY names at that moment.
        // Disposal runs in reverse, so the window closes before its server is killed.
        using var display = PrivateDisplay.Start();
        Skip.If(display == null, "no Xvfb for a private display");
        string title = "pylo-close-" + Guid.NewGuid().ToString("N")[..8];
        using var host = new WindowHost(title, 270, 480, multisample: false);
        ulong id = ulong.Parse(WindowInputTests.WindowId(host, title));
        host.Run(5);
        Assert.False(host.CloseRequested);

        // At 60 frames a second the host polls the window many times a frame, between frames too.
        Assert.Equal(60, Application.TargetFrameRate);
        SendDeleteWindow(id);
        var watch = Stopwatch.StartNew();
        int frames = 0;
        // 300 frames is only the upper bound if the request goes unnoticed; the callback counts
        // those really run, and at most 30 are accepted.
        host.Run(300, _ => frames++);
        Assert.True(host.CloseRequested, $"still open after {frames} frames ({watch.ElapsedMilliseconds} ms)");
        Assert.InRange(frames, 0, 30);
    }

    /// <summary>What a window manager sends when the player closes the window: WM_DELETE_WINDOW in a WM_PROTOCOLS message.</summary>
    static unsafe void SendDeleteWindow(ulong window)
    {
        // A null name makes Xlib use DISPLAY, here the private server.
        var d = X11.XOpenDisplay(IntPtr.Zero);
        Assert.NotEqual(IntPtr.Zero, d);
        try
        {
            var ev = stackalloc byte[192]; // sizeof(XEvent)
            // Stack memory may hold leftovers; clearing it leaves the fields not set below at
            // zero.
            new Span<byte>(ev, 192).Clear();
            var m = (XClientMessageEvent*)ev;
            m->Type = 33; // ClientMessage
            m->Window = (nuint)window;
            m->MessageType = X11.XInternAtom(d, "WM_PROTOCOLS", false);
            m->Format = 32;
            m->Data0 = (nint)X11.XInternAtom(d, "WM_DELETE_WINDOW", false);
            // With an event mask of 0, X delivers the event to the client that created the window.
            // A result of 0 means that it could not be sent.
            Assert.NotEqual(0, X11.XSendEvent(d, (nuint)window, false, 0, ev));
            X11.XFlush(d);
        }
        finally { X11.XCloseDisplay(d); }
    }

    /// <summary>
    /// Field order and widths follow Xlib's C struct, with nuint and nint standing for its longs;
    /// reordering them would put values at the wrong offsets.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    struct XClientMessageEvent
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public IntPtr Display;
        public nuint Window;
        public nuint MessageType;
        public int Format;
        public nint Data0, Data1, Data2, Data3, Data4;
    }
}
