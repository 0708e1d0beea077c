using System.Runtime.InteropServices;

namespace Pylo.Testing;

/// <summary>
/// Holds one connection to this process's X display (xvfb-run's) for the whole test run. An X server
/// resets when its last client leaves and refuses a window that connects meanwhile; the window tests
/// of this process open and close one window after another, each a last client, so without this the
/// next one fails now and then.
/// </summary>
public static class DisplayKeeper
{
    static nint _connection;

    /// <summary>Connects once, where there is a display and libX11; does nothing otherwise.</summary>
    public static void Hold()
    {
        if (_connection != 0 || !WindowTests.HasDisplay || !OperatingSystem.IsLinux()) return;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11) || !NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open)) return;
        unsafe { _connection = ((delegate* unmanaged<nint, nint>)open)(0); }
    }
}
