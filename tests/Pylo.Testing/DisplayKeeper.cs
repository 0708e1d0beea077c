using System.Runtime.InteropServices;

namespace Pylo.Testing;

/// <summary>
/// What keeps the window tests of a process steady on a busy machine. <see cref="Hold"/> keeps one
/// connection to this process's X display (xvfb-run's) for the whole test run: an X server
/// resets when its last client leaves and refuses a window that connects meanwhile; the window tests
/// of this process open and close one window after another, each a last client, so without this the
/// next one fails now and then.
/// </summary>
public static class DisplayKeeper
{
    static nint _connection;

    /// <summary>
    /// The render threads Mesa's software renderer takes for each window here (its default is one per
    /// core). The tests run side by side on a machine often shared: a window drawn by a few threads
    /// finishes its frame sooner than one waiting for a dozen to be scheduled, and its input polls
    /// between frames keep their pace.
    /// </summary>
    public const string RenderThreads = "2";

    /// <summary>Sets LP_NUM_THREADS to <see cref="RenderThreads"/> for this process's windows unless it is set already.</summary>
    public static void LimitRenderThreads()
    {
        if (Environment.GetEnvironmentVariable("LP_NUM_THREADS") != null || !OperatingSystem.IsLinux()) return;
        Environment.SetEnvironmentVariable("LP_NUM_THREADS", RenderThreads);
        NativeSetEnv("LP_NUM_THREADS", RenderThreads, 0); // Mesa reads the native environment
    }

    [DllImport("libc", EntryPoint = "setenv")]
    static extern int NativeSetEnv(string name, string value, int overwrite);

    /// <summary>Connects once, where there is a display and libX11; does nothing otherwise.</summary>
    public static void Hold()
    {
        if (_connection != 0 || !WindowTests.HasDisplay || !OperatingSystem.IsLinux()) return;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11) || !NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open)) return;
        unsafe { _connection = ((delegate* unmanaged<nint, nint>)open)(0); }
    }
}
