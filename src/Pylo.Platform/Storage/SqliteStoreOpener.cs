using Microsoft.Data.Sqlite;

namespace Pylo.Platform.Storage;

/// <summary>What one store of the data folder tells <see cref="SqliteStoreOpener"/> about its file.</summary>
public interface ISqliteStoreFormat
{
    /// <summary>The header's application id that marks a file as this store's.</summary>
    long ApplicationId { get; }

    /// <summary>The word in the name a foreign file is moved aside under: NAME.MARK-YYYYMMDD-HHMMSS.</summary>
    string AsideMark { get; }

    /// <summary>The newest schema this build reads (the header's user version); a file of a newer one is left alone.</summary>
    int SchemaVersion { get; }

    /// <summary>Seconds to wait for the folder's lock and for another connection's write lock.</summary>
    int BusySeconds { get; }

    /// <summary>
    /// Looks at a file that carries this store's id and a schema this build reads (under a read
    /// snapshot, or under the write lock before <see cref="Upgrade"/>): null when it is usable, else
    /// why it is not a store of this kind (it is then moved aside).
    /// </summary>
    string? Check(SqliteConnection c, SqliteTransaction t);

    /// <summary>True when a usable file of ours lacks a table or column this build adds.</summary>
    bool NeedsUpgrade(SqliteConnection c, SqliteTransaction t);

    /// <summary>Makes (in an empty file) or completes the schema, under the write lock; the opener then stamps the id and the version.</summary>
    void Upgrade(SqliteConnection c, SqliteTransaction t);
}

/// <summary>
/// The one way the data folder's SQLite files are opened. Every opening holds the lock file
/// "NAME.lock" beside the file: a process still looking at a foreign file while another moves it
/// aside would find the new file's journal by name and write the old file's pages into it. A file
/// that is certainly not the store's (no SQLite header, another application's id, a failed
/// integrity check, a layout the format refuses) is moved aside with its journal files, never deleted;
/// making a file and checking it happen under SQLite's write lock, so no opener takes another's
/// half-made store for a foreign one. What cannot be opened at all throws <see cref="SqliteStoreException"/>
/// naming the file.
/// </summary>
public static class SqliteStoreOpener
{
    // Journal files first: once the main file has gone, a new store may start its own under these names.
    static readonly string[] Sidecars = { "-wal", "-shm", "-journal" };

    /// <summary>An open, unpooled connection to the store at <paramref name="path"/>, made when missing or empty.</summary>
    /// <param name="path">The store's file; its folder must exist.</param>
    /// <param name="format">The store's id, schema and checks.</param>
    /// <param name="movedAside">Where a foreign file found there was moved; null when none was.</param>
    /// <param name="readOnly">True when the file can be read but not written.</param>
    /// <param name="clock">The clock of the wait for another opener's lock; null: the system's.</param>
    public static SqliteConnection Open(string path, ISqliteStoreFormat format, out string? movedAside, out bool readOnly, TimeProvider? clock = null)
    {
        movedAside = null;
        try
        {
            using var folderLock = LockFile.TryAcquire(LockPath(path), TimeSpan.FromSeconds(format.BusySeconds), clock);
            var c = TryOpen(path, format, out string? reason);
            if (c == null)
            {
                // A folder that cannot hold the lock file cannot take a new store either.
                if (folderLock == null) throw new SqliteStoreException(path, $"{reason}; the folder cannot be written, so the file is left as it is");
                movedAside = MoveAside(path, format.AsideMark);
                Log.Warning($"'{path}' is not a usable store ({reason}); moved it to '{movedAside}' and started a new one.");
                c = TryOpen(path, format, out reason) ?? throw new SqliteStoreException(path, $"a new file could not be started: {reason}");
            }
            readOnly = IsReadOnly(c);
            return c;
        }
        catch (Exception e) when (e is UnauthorizedAccessException or (IOException and not SqliteStoreException))
        {
            throw new SqliteStoreException(path, e.Message, e);
        }
    }

    /// <summary>
    /// A connection to a usable (possibly just made) store, or null with the reason the file is
    /// certainly not one. Anything else (no access, a folder in its place, a lock held too long) throws.
    /// </summary>
    /// <summary>The lock file an opener holds beside <paramref name="path"/> while it checks or makes the store.</summary>
    public static string LockPath(string path) => path + ".lock";

    static SqliteConnection? TryOpen(string path, ISqliteStoreFormat format, out string? reason)
    {
        if ((reason = SqliteFile.NotADatabaseReason(path)) != null) return null;
        SqliteConnection c;
        try { c = SqliteFile.Open(path, format.BusySeconds); }
        catch (SqliteException e) { throw new SqliteStoreException(path, e.Message, e); }
        try
        {
            if ((reason = CheckOrMake(c, format)) == null) return c;
        }
        catch (SqliteException e) when (e.SqliteErrorCode is SqliteFile.Corrupt or SqliteFile.NotADatabase)
        {
            reason = e.Message;
        }
        catch (SqliteException e)
        {
            c.Dispose();
            throw new SqliteStoreException(path, e.Message, e);
        }
        catch
        {
            c.Dispose();
            throw;
        }
        c.Dispose();
        return null;
    }

    /// <summary>
    /// Null when the file is the store's. A file is first looked at under a read snapshot (which never
    /// waits for a writer); only an empty or outdated one is looked at again and written under the write
    /// lock (BEGIN IMMEDIATE), so a read-only store of ours still opens.
    /// </summary>
    static string? CheckOrMake(SqliteConnection c, ISqliteStoreFormat format)
    {
        string? reason;
        using (var r = c.BeginTransaction(deferred: true))
            if (Inspect(c, r, format, out reason) is var state && state is FileState.Ours or FileState.Foreign) return reason;
        if (IsReadOnly(c)) throw new SqliteException("the file is read-only and not a complete store yet", SqliteReadOnly);
        using var t = c.BeginTransaction(deferred: false);
        if (Inspect(c, t, format, out reason) is FileState.Ours or FileState.Foreign) return reason;
        format.Upgrade(c, t);
        Scalar(c, $"PRAGMA application_id = {format.ApplicationId}", t);
        Scalar(c, $"PRAGMA user_version = {format.SchemaVersion}", t);
        t.Commit();
        return null;
    }

    const int SqliteReadOnly = 8;

    enum FileState { Empty, Ours, Outdated, Foreign }

    /// <summary>What the file is; <paramref name="reason"/> says why a foreign one is not ours.</summary>
    static FileState Inspect(SqliteConnection c, SqliteTransaction t, ISqliteStoreFormat format, out string? reason)
    {
        var check = Scalar(c, "PRAGMA quick_check", t)?.ToString();
        reason = check == "ok" ? null : $"integrity check: {check}";
        if (reason != null) return FileState.Foreign;
        long appId = Convert.ToInt64(Scalar(c, "PRAGMA application_id", t));
        long objects = Convert.ToInt64(Scalar(c, "SELECT count(*) FROM sqlite_schema", t));
        if (appId == 0 && objects == 0) return FileState.Empty;
        // Ours always get the id in the transaction that makes their tables.
        if (appId != format.ApplicationId)
        {
            reason = appId == 0 ? "a database of another program (no application id)" : $"a database of another program (application id {appId:X})";
            return FileState.Foreign;
        }
        long version = Convert.ToInt64(Scalar(c, "PRAGMA user_version", t));
        // Ours, but from a newer build: left alone rather than moved aside.
        if (version > format.SchemaVersion)
            throw new SqliteException($"the file was written by a newer version (schema {version}; this one reads up to {format.SchemaVersion})", SqliteReadOnly);
        if ((reason = format.Check(c, t)) != null) return FileState.Foreign;
        return format.NeedsUpgrade(c, t) ? FileState.Outdated : FileState.Ours;
    }

    /// <summary>True when the file open on <paramref name="c"/> is a usable store of <paramref name="format"/> (read under a snapshot).</summary>
    public static bool IsStore(SqliteConnection c, ISqliteStoreFormat format)
    {
        using var t = c.BeginTransaction(deferred: true);
        return Inspect(c, t, format, out _) is FileState.Ours or FileState.Outdated;
    }

    /// <summary>True when <paramref name="c"/> can read its file but not write it.</summary>
    public static bool IsReadOnly(SqliteConnection c) => SQLitePCL.raw.sqlite3_db_readonly(c.Handle, "main") == 1;

    /// <summary>One statement's first value, inside <paramref name="t"/> when given.</summary>
    public static object? Scalar(SqliteConnection c, string sql, SqliteTransaction? t = null)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.Transaction = t;
        return cmd.ExecuteScalar();
    }

    /// <summary>Renames the file and its journal files (which belong to it) to a new, unused name.</summary>
    static string MoveAside(string path, string mark)
    {
        // A pooled connection of this process would keep the old file open under the new name.
        SqliteConnection.ClearAllPools();
        string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        string target = $"{path}.{mark}-{stamp}";
        for (int n = 2; Sidecars.Prepend("").Any(s => File.Exists(target + s)); n++)
            target = $"{path}.{mark}-{stamp}-{n}";
        foreach (var s in Sidecars)
            if (File.Exists(path + s)) File.Move(path + s, target + s);
        File.Move(path, target);
        return target;
    }
}

/// <summary>A store's file cannot be opened or used; <see cref="FilePath"/> names it, <see cref="Reason"/> says why.</summary>
public class SqliteStoreException(string filePath, string reason, Exception? inner = null)
    : IOException($"'{filePath}' cannot be used: {reason.TrimEnd('.')}", inner)
{
    public string FilePath { get; } = filePath;
    public string Reason { get; } = reason;
}
