namespace Pylo.Platform.Tournament;

/// <summary>
/// An exclusive lock on a small file, shared by threads and processes alike (an open with no
/// sharing; on Unix the runtime takes an advisory lock for it). The file itself stays: removing
/// a lock file races with the next taker.
/// </summary>
sealed class FolderLock : IDisposable
{
    readonly FileStream _file;

    FolderLock(FileStream file) { _file = file; }

    public static FolderLock Take(string path, TimeSpan wait)
    {
        var until = DateTime.UtcNow + wait;
        while (true)
        {
            try { return new FolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None)); }
            catch (IOException) when (DateTime.UtcNow < until) { Thread.Sleep(20); }
        }
    }

    public void Dispose() => _file.Dispose();
}
