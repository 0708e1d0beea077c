using System.Runtime.InteropServices;

namespace Pylo.Platform.Hosting;

/// <summary>
/// Whether the window asks for 4× multisampling. On a software GL renderer (Mesa's llvmpipe or
/// softpipe) it doubles the cost of even a bare frame, so the automatic choice turns it off
/// there. The choice must be made before the window opens (it is a property of the GL context),
/// so a cheap probe guesses first; <see cref="WindowHost"/> then reads the renderer's name and
/// reopens the window plainly if the guess was wrong.
/// </summary>
public static class Multisampling
{
    /// <summary>The environment setting: "0" (off) or "4" (4× multisampling); unset: automatic.</summary>
    public const string Setting = "PYLO_MSAA";

    /// <summary>"0" → 0, "4" → 4; anything else → null.</summary>
    public static int? Parse(string? text) => text?.Trim() switch { "0" => 0, "4" => 4, _ => null };

    /// <summary>The setting's sample count, or null when unset; throws <see cref="InvalidOperationException"/> naming a malformed value.</summary>
    public static int? FromEnvironment()
    {
        var text = Environment.GetEnvironmentVariable(Setting);
        if (string.IsNullOrEmpty(text)) return null;
        return Parse(text) ?? throw new InvalidOperationException($"{Setting} is 0 or 4, not '{text}'");
    }

    /// <summary>True for the names software renderers give as GL_RENDERER.</summary>
    public static bool IsSoftwareRenderer(string renderer) =>
        renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("Software Rasterizer", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("Basic Render Driver", StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// A guess, before any window exists, that GL will be software: Mesa told to be (its
    /// environment), no GPU device node on Linux, or an X server without direct rendering (Xvfb).
    /// </summary>
    public static bool ProbeSoftware()
    {
        if (Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE") is { Length: > 0 } always && always != "0" && always != "false")
            return true;
        if (Environment.GetEnvironmentVariable("GALLIUM_DRIVER") is { } driver
            && (driver.Equals("llvmpipe", StringComparison.OrdinalIgnoreCase) || driver.Equals("softpipe", StringComparison.OrdinalIgnoreCase)))
            return true;
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            if (!Directory.Exists("/dev/dri") || !Directory.EnumerateFileSystemEntries("/dev/dri", "renderD*").Any()) return true;
        }
        catch (IOException) { return false; }
        catch (UnauthorizedAccessException) { return false; }
        return WaylandAbsent() && XServerLacksDirectRendering();
    }

    static bool WaylandAbsent() => string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    // Mesa renders in software on an X server that offers neither DRI3 nor DRI2 (as Xvfb).
    static bool XServerLacksDirectRendering()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return false;
        // Left loaded: the window library loads it anyway.
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) return false;
        if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open)
            || !NativeLibrary.TryGetExport(x11, "XQueryExtension", out var query)
            || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close)) return false;
        return Query(open, query, close);
    }

    static unsafe bool Query(nint open, nint query, nint close)
    {
        nint display = ((delegate* unmanaged<nint, nint>)open)(0);
        if (display == 0) return false;
        try
        {
            return !Has(display, query, "DRI3") && !Has(display, query, "DRI2");
        }
        finally { ((delegate* unmanaged<nint, int>)close)(display); }
    }

    static unsafe bool Has(nint display, nint query, string name)
    {
        int opcode, evt, err;
        var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
        fixed (byte* p = bytes)
            return ((delegate* unmanaged<nint, byte*, int*, int*, int*, int>)query)(display, p, &opcode, &evt, &err) != 0;
    }
}
