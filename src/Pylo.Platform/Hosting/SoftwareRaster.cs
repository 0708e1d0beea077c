using System.Runtime.InteropServices;

namespace Pylo.Platform.Hosting;

/// <summary>
/// How many threads Mesa's software rasterizer (llvmpipe) draws with. By default it starts one a
/// processor, and for a picture of this game's size most of them only add synchronisation: on a
/// 15-processor machine a 540 × 960 match drew its frames in 5 ms with 4 threads as with 15, for
/// about a sixth less CPU. The count follows the screen, as the window may go fullscreen (where
/// 1280 × 1024 held 60 frames a second with 4 threads, not with 2): a thread per 350,000 pixels, at
/// least two. The rasterizer reads it from the environment when the GL context is made, so it is
/// chosen before the first window opens; a count already set is left alone.
/// </summary>
public static class SoftwareRaster
{
    /// <summary>The environment setting the rasterizer reads.</summary>
    public const string Setting = "LP_NUM_THREADS";

    const long PixelsPerThread = 350_000;

    static bool _chosen;

    /// <summary>
    /// The X screen's size where the start already asked the server (each new connection costs
    /// tens of milliseconds of the start); unset, <see cref="Choose"/> asks itself.
    /// </summary>
    public static (int Width, int Height)? KnownScreen { get; set; }

    /// <summary>The thread count for a screen of <paramref name="screenPixels"/> on <paramref name="processors"/> processors.</summary>
    public static int ThreadsFor(long screenPixels, int processors) =>
        Math.Min(Math.Max(1, processors), (int)Math.Clamp((screenPixels + PixelsPerThread - 1) / PixelsPerThread, 2, 64));

    /// <summary>
    /// Sets <see cref="Setting"/> for this process where GL will render in software
    /// (<paramref name="software"/> is asked only then) and nobody set it; once per process, on Linux.
    /// Returns the count set, or null.
    /// </summary>
    public static int? Choose(Func<bool> software)
    {
        if (_chosen || !OperatingSystem.IsLinux()) return null;
        _chosen = true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable(Setting)) || !software()) return null;
        var (w, h) = KnownScreen ?? ScreenSize() ?? (1920, 1080);
        int threads = ThreadsFor((long)w * h, Environment.ProcessorCount);
        // The runtime keeps its own copy of the environment: the native library reads the C one.
        if (setenv(Setting, threads.ToString(System.Globalization.CultureInfo.InvariantCulture), 0) != 0) return null;
        Environment.SetEnvironmentVariable(Setting, threads.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Log.Info($"software GL: {threads} rasterizer threads for a {w}×{h} screen ({Setting} sets another count)");
        return threads;
    }

    /// <summary>The X screen's size in pixels, or null without an X display.</summary>
    static unsafe (int Width, int Height)? ScreenSize()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)
            || !NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open)
            || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close)) return null;
        nint display = ((delegate* unmanaged<nint, nint>)open)(0);
        if (display == 0) return null;
        try { return ScreenOf(x11, display); }
        finally { ((delegate* unmanaged<nint, int>)close)(display); }
    }

    /// <summary>The default screen's size of an open X connection <paramref name="display"/>, through the loaded <paramref name="x11"/>; null where it cannot be read.</summary>
    public static unsafe (int Width, int Height)? ScreenOf(nint x11, nint display)
    {
        if (!NativeLibrary.TryGetExport(x11, "XDefaultScreen", out var screen)
            || !NativeLibrary.TryGetExport(x11, "XDisplayWidth", out var width)
            || !NativeLibrary.TryGetExport(x11, "XDisplayHeight", out var height)) return null;
        int n = ((delegate* unmanaged<nint, int>)screen)(display);
        int w = ((delegate* unmanaged<nint, int, int>)width)(display, n), h = ((delegate* unmanaged<nint, int, int>)height)(display, n);
        return w > 0 && h > 0 ? (w, h) : null;
    }

    [DllImport("libc", SetLastError = true)]
    static extern int setenv([MarshalAs(UnmanagedType.LPUTF8Str)] string name, [MarshalAs(UnmanagedType.LPUTF8Str)] string value, int overwrite);
}
