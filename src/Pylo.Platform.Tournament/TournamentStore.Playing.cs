using Pylo.Platform.Storage;

namespace Pylo.Platform.Tournament;

public sealed partial class TournamentStore
{
    // Several programs may share the data folder: a match in progress belongs to the process that
    // plays it, which holds a lock file named after the match for as long as it plays. The lock is
    // the operating system's, so it goes when that process ends or dies, and only then may another
    // start record the match as unfinished.
    readonly Dictionary<ulong, LockFile> _playing = new();

    string PlayingLockPath(ulong id) => $"{Path}.match-{id:x16}.lock";

    /// <summary>Takes the lock that tells other processes this one plays match <paramref name="id"/> (before its row exists).</summary>
    void HoldPlaying(ulong id)
    {
        if (_playing.ContainsKey(id)) return;
        // A fresh random id: nobody else holds it. A folder that cannot take the file cannot take the row either.
        if (LockFile.TryAcquire(PlayingLockPath(id), TimeSpan.FromSeconds(1)) is { } held) _playing[id] = held;
    }

    /// <summary>Lets go of match <paramref name="id"/> once its row no longer says in progress.</summary>
    void ReleasePlaying(ulong id)
    {
        if (!_playing.Remove(id, out var held)) return;
        held.Dispose();
        DeleteQuietly(PlayingLockPath(id));
    }

    /// <summary>
    /// True when match <paramref name="id"/>, in progress in the store, has no live process left:
    /// its lock could be taken (and is let go at once). False while another process plays it, and
    /// when the lock cannot be tried at all (a folder that cannot be written).
    /// </summary>
    bool IsOrphaned(ulong id)
    {
        if (_playing.ContainsKey(id)) return false;
        string path = PlayingLockPath(id);
        LockFile? taken;
        try { taken = LockFile.TryAcquire(path, TimeSpan.Zero); }
        catch (IOException) { return false; } // held: its process still plays it
        if (taken == null) return false;
        taken.Dispose();
        DeleteQuietly(path);
        return true;
    }

    static void DeleteQuietly(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    void ReleaseAllPlaying()
    {
        foreach (var id in _playing.Keys.ToList()) ReleasePlaying(id);
    }
}
