using System.Runtime.InteropServices;
using System.Text;

namespace Pylo.Platform;

/// <summary>A file given from outside that cannot be read as asked; the message says why in one line.</summary>
public sealed class BoundedFileException(string message, Exception? inner = null) : IOException(message, inner);

/// <summary>
/// Reads a small text file named from outside (a replay, a templates file) so that no name can make
/// the reader hang or run out of memory: only a regular file is opened (a FIFO nobody writes would
/// block the open for ever, a device such as /dev/zero never ends), and at most a cap of bytes is read.
/// </summary>
public static class BoundedFile
{
    /// <summary>The cap for the small JSON files the game reads: far above any real one.</summary>
    public const int DefaultMaxBytes = 4 * 1024 * 1024;

    /// <summary>The UTF-8 text of <paramref name="path"/>; <see cref="BoundedFileException"/> when it cannot be read, is no regular file or is larger than <paramref name="maxBytes"/>.</summary>
    public static string ReadAllText(string path, int maxBytes = DefaultMaxBytes)
    {
        if (Directory.Exists(path)) throw new BoundedFileException("it is a folder, not a file");
        if (KindOf(path) is { } kind) throw new BoundedFileException($"it is {kind}, not a regular file");
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
            // A file may grow after the check: the read stops one byte past the cap whatever its length said.
            var buffer = new byte[Math.Min(maxBytes + 1L, Math.Max(stream.Length, 0) + 1)];
            int total = 0;
            while (true)
            {
                if (total == buffer.Length)
                {
                    if (buffer.Length > maxBytes) break;
                    Array.Resize(ref buffer, (int)Math.Min(maxBytes + 1L, buffer.Length * 2L));
                }
                int n = stream.Read(buffer, total, buffer.Length - total);
                if (n == 0) break;
                total += n;
            }
            if (total > maxBytes) throw new BoundedFileException($"it is larger than {Size(maxBytes)}");
            return new UTF8Encoding(false).GetString(buffer, 0, total).TrimStart('\uFEFF');
        }
        catch (Exception e) when (e is IOException and not BoundedFileException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new BoundedFileException(e.Message, e);
        }
    }

    static string Size(int bytes) => bytes % (1024 * 1024) == 0 ? $"{bytes / (1024 * 1024)} MB" : $"{bytes} bytes";

    /// <summary>What a path that is not a regular file is ("a FIFO", "a device"); null for a regular or missing file, or where the type cannot be asked.</summary>
    static string? KindOf(string path)
    {
        if (!OperatingSystem.IsLinux()) return null;
        int mode;
        try { mode = LinuxMode(path); }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException) { return null; }
        if (mode < 0) return null;
        return (mode & 0xF000) switch
        {
            0x8000 => null,
            0x1000 => "a FIFO",
            0x2000 => "a character device",
            0x6000 => "a block device",
            0xC000 => "a socket",
            0x4000 => "a folder",
            _ => "a special file",
        };
    }

    // statx's buffer has one layout on every Linux architecture (unlike struct stat); stx_mode is at byte 28.
    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    static extern unsafe int Statx(int dirfd, string path, int flags, uint mask, byte* buffer);

    static unsafe int LinuxMode(string path)
    {
        const int AtFdCwd = -100;
        const uint StatxType = 1;
        byte* buffer = stackalloc byte[256];
        if (Statx(AtFdCwd, path, 0, StatxType, buffer) != 0) return -1; // missing or unreachable: the open says why
        return *(ushort*)(buffer + 28);
    }
}
