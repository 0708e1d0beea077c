using System.Runtime.InteropServices;

namespace Pylo.Platform.Audio;

/// <summary>
/// Catches what native code prints straight to the process's standard error (the C library's
/// stream, not the game's log) while it runs: the sound system's back ends (ALSA above all) print
/// a few dozen lines on a machine without a sound card. The lines go to the log file instead.
/// </summary>
/// <remarks>
/// Descriptor 2 points at a temporary file for the duration, so anything else written to standard
/// error meanwhile (by any thread) lands in the log too. Windows has no such chatter: there the
/// action just runs.
/// </remarks>
internal static class NativeChatter
{
    const int StandardError = 2;

    /// <summary>Runs <paramref name="action"/> with standard error caught; each caught line is logged with <paramref name="prefix"/>.</summary>
    public static T Catch<T>(string prefix, Func<T> action)
    {
        if (OperatingSystem.IsWindows()) return action();
        string path = Path.Combine(Path.GetTempPath(), $"pylo-stderr-{Environment.ProcessId}-{Guid.NewGuid():N}");
        int saved = -1;
        FileStream? sink = null;
        try
        {
            sink = new FileStream(path, FileMode.CreateNew, FileAccess.ReadWrite, FileShare.ReadWrite, 1, FileOptions.DeleteOnClose);
            saved = dup(StandardError);
            if (saved < 0 || dup2((int)sink.SafeFileHandle.DangerousGetHandle(), StandardError) < 0)
            {
                if (saved >= 0) close(saved);
                saved = -1;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException)
        {
            saved = -1; // cannot catch it: let it print
        }
        try { return action(); }
        finally
        {
            if (saved >= 0)
            {
                fflush(IntPtr.Zero);
                dup2(saved, StandardError);
                close(saved);
                sink!.Position = 0;
                using var reader = new StreamReader(sink, leaveOpen: true);
                for (string? line = reader.ReadLine(); line != null; line = reader.ReadLine())
                    if (line.Length > 0) Log.Detail(prefix + line);
            }
            sink?.Dispose();
        }
    }

    [DllImport("libc", SetLastError = true)] static extern int dup(int fd);
    [DllImport("libc", SetLastError = true)] static extern int dup2(int from, int to);
    [DllImport("libc")] static extern int close(int fd);
    [DllImport("libc")] static extern int fflush(IntPtr stream);
}
