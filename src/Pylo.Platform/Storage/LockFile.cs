using System.Diagnostics;

namespace Pylo.Platform.Storage;

/// <summary>
/// An exclusive lock between processes, held on a small file beside the file it guards (an advisory
/// lock on Unix, a share lock on Windows; either way released when the process ends).
/// </summary>
public sealed class LockFile : IDisposable
{
    readonly FileStream _stream;

    LockFile(FileStream stream) { _stream = stream; }

    /// <summary>Waits up to <paramref name="timeout"/> for the lock on <paramref name="path"/> (made when missing).</summary>
    public static LockFile Acquire(string path, TimeSpan timeout)
    {
        var watch = Stopwatch.StartNew();
        while (true)
        {
            try
            {
                return new LockFile(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
            }
            catch (IOException) when (watch.Elapsed < timeout && !Directory.Exists(path))
            {
                Thread.Sleep(Random.Shared.Next(5, 25));
            }
        }
    }

    public void Dispose() => _stream.Dispose();
}
