using System.Runtime.InteropServices;

namespace Pylo;

/// <summary>Checks made before anything starts, each answering null (fine) or what is wrong.</summary>
public static class StartChecks
{
    /// <summary>Null when <paramref name="dir"/> is (or can be made) a folder that can be written; else what is wrong.</summary>
    public static string? FolderProblem(string dir)
    {
        try
        {
            if (File.Exists(dir)) return "is a file, not a folder";
            for (var up = Path.GetDirectoryName(Path.GetFullPath(dir)); up != null; up = Path.GetDirectoryName(up))
                if (File.Exists(up)) return $"cannot be made: '{up}' is a file";
            Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"cannot be made: {e.Message.TrimEnd('.')}";
        }
        try
        {
            // Only made, not filled: a full disk is no fault of the path.
            using var probe = new FileStream(Path.Combine(dir, $".pylo-write-test-{Guid.NewGuid():N}"),
                FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The message names the probe file; the reason before it is what matters.
            var why = e.Message;
            int at = why.IndexOf(" : '", StringComparison.Ordinal);
            return $"cannot be written: {(at > 0 ? why[..at] : why).TrimEnd('.')}";
        }
        return null;
    }

    /// <summary>
    /// Null when a window can be opened. On Linux the window library crashes the process when it
    /// finds no X server, so the connection is tried here first (through libX11, which it uses too,
    /// so the library stays loaded for it).
    /// </summary>
    public static string? DisplayProblem(Func<string, string?>? env = null)
    {
        if (!OperatingSystem.IsLinux()) return null;
        env ??= Environment.GetEnvironmentVariable;
        string? display = env("DISPLAY");
        if (string.IsNullOrEmpty(display))
            return "no display to open a window on (DISPLAY is not set)";
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)
            || !NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open)
            || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close))
            return null; // cannot tell; let the window try
        return Answers(x11, open, close, display) ? null : $"no X server answers on DISPLAY '{display}'";
    }

    // Called through plain function pointers: no marshalling stubs to make at start-up.
    static unsafe bool Answers(nint x11, nint open, nint close, string display)
    {
        var name = System.Text.Encoding.UTF8.GetBytes(display + "\0");
        nint connection;
        fixed (byte* p = name) connection = ((delegate* unmanaged<byte*, nint>)open)(p);
        if (connection == 0) return false;
        // The window's software GL sizes its drawing threads by the screen: this saves it a connection of its own.
        Pylo.Platform.Hosting.SoftwareRaster.KnownScreen = Pylo.Platform.Hosting.SoftwareRaster.ScreenOf(x11, connection);
        ((delegate* unmanaged<nint, int>)close)(connection);
        return true;
    }
}
