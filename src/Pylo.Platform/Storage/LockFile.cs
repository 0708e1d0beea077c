namespace Pylo.Platform.Storage;

/// <summary>
/// An exclusive lock between processes, held on a small file beside the file it guards (an advisory
/// lock on Unix, a share lock on Windows; either way released when the process ends).
/// </summary>
public sealed class LockFile : IDisposable
{
    readonly FileStream _stream;

    LockFile(FileStream stream) { _stream = stream; }

    /// <summary>
    /// Waits up to <paramref name="timeout"/> for the lock on <paramref name="path"/> (made when missing);
    /// null when the file cannot be made (a read-only folder). Throws <see cref="IOException"/> on time-out,
    /// as <paramref name="clock"/> (default: the system's) tells it.
    /// </summary>
    public static LockFile? TryAcquire(string path, TimeSpan timeout, TimeProvider? clock = null)
    {
        clock ??= TimeProvider.System;
        var until = clock.GetUtcNow() + timeout;
        while (true)
        {
            try
            {
                // Read access is enough for the lock, and works where the file exists but cannot be written.
                return new LockFile(new FileStream(path, FileMode.OpenOrCreate, FileAccess.Read, FileShare.None));
            }
            catch (UnauthorizedAccessException) { return null; }
            catch (IOException) when (!File.Exists(path)) { return null; }
            catch (IOException e) when (clock.GetUtcNow() >= until)
            {
                throw new IOException($"'{path}' stayed locked by another process for {timeout.TotalSeconds:0} s", e);
            }
            catch (IOException) { Thread.Sleep(Random.Shared.Next(5, 25)); }
        }
    }

    public void Dispose() => _stream.Dispose();
}
