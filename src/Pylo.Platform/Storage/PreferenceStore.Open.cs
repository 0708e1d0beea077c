using System.Diagnostics;
using Microsoft.Data.Sqlite;

namespace Pylo.Platform.Storage;

public sealed partial class PreferenceStore
{
    /// <summary>"PYLO" in the header's application id: marks a file as this store's.</summary>
    const long ApplicationId = 0x50594C4F;
    const int SchemaVersion = 1;

    /// <summary>Seconds to wait for another process's write lock (at open and at every write).</summary>
    const int BusySeconds = 5;

    // SQLite result codes.
    const int SqliteReadOnly = 8;

    const string CreateTable = "CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value ANY) STRICT";

    static readonly string[] Sidecars = { "-wal", "-shm", "-journal" };

    /// <summary>
    /// Opens the store at <paramref name="path"/>, under the folder's lock file. A file that is
    /// certainly not a store of ours is moved aside. The lock matters for the move: a connection
    /// still open on the old file would take the new store's write-ahead log (found by name) for its
    /// own and copy the new store into the moved file; under the lock no other process has the old
    /// file open, since each one either waits or has closed it after finding it foreign.
    /// </summary>
    static (SqliteConnection, string? movedAside) OpenOrReplace(string path)
    {
        using var folderLock = LockFile.TryAcquire(path + ".lock", TimeSpan.FromSeconds(BusySeconds));
        var c = OpenChecked(path, out string? reason);
        if (c != null) return (c, null);
        // A folder that cannot hold the lock file cannot take a new store either.
        if (folderLock == null)
            throw new PreferenceStoreException(path, $"{reason}; the folder cannot be written, so the file is left as it is");
        string aside = MoveAside(path);
        Log.Warning($"Preference file '{path}' is not a readable preference database ({reason}); " +
                    $"moved it to '{aside}' and started a new store.");
        return (OpenChecked(path, out reason) ?? throw new PreferenceStoreException(path,
            $"a new preference file could not be started: {reason}"), aside);
    }

    /// <summary>
    /// An open connection to a valid (possibly just made) store, or null with the reason the file is
    /// certainly not one. Anything else (no access, a lock held too long) throws <see cref="PreferenceStoreException"/>.
    /// </summary>
    static SqliteConnection? OpenChecked(string path, out string? reason)
    {
        if ((reason = SqliteFile.NotADatabaseReason(path)) != null) return null;
        SqliteConnection c;
        try { c = SqliteFile.Open(path, BusySeconds); }
        catch (SqliteException e) { throw new PreferenceStoreException(path, e.Message, e); }
        try
        {
            reason = ValidateOrCreate(c);
            if (reason == null)
            {
                if (!IsReadOnly(c)) UseWriteAheadLog(c, path);
                Scalar(c, "PRAGMA synchronous = NORMAL");
                return c;
            }
        }
        catch (SqliteException e) when (e.SqliteErrorCode is SqliteFile.Corrupt or SqliteFile.NotADatabase)
        {
            c.Dispose();
            reason = e.Message;
            return null;
        }
        catch (SqliteException e)
        {
            c.Dispose();
            throw new PreferenceStoreException(path, e.Message, e);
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
    /// Null when the file is this store's; an empty file gets the schema first. An existing file is
    /// checked under a read snapshot (which never waits for a writer); an empty one is checked again and
    /// made under SQLite's write lock (BEGIN IMMEDIATE), so that a process never takes another's
    /// half-made store for a foreign file and two never make one twice.
    /// </summary>
    static string? ValidateOrCreate(SqliteConnection c)
    {
        string? reason;
        using (var r = c.BeginTransaction(deferred: true))
            if (Inspect(c, r, out reason)) return reason;
        if (IsReadOnly(c)) throw new SqliteException("the file is empty and read-only", SqliteReadOnly);
        using var t = c.BeginTransaction(deferred: false);
        if (Inspect(c, t, out reason)) return reason;
        Scalar(c, CreateTable, t);
        Scalar(c, $"PRAGMA application_id = {ApplicationId}", t);
        Scalar(c, $"PRAGMA user_version = {SchemaVersion}", t);
        t.Commit();
        return null;
    }

    /// <summary>False for an empty file; else true, with null (ours) or why it is not a store of ours.</summary>
    static bool Inspect(SqliteConnection c, SqliteTransaction t, out string? reason)
    {
        var check = Scalar(c, "PRAGMA quick_check", t)?.ToString();
        reason = check == "ok" ? null : $"integrity check: {check}";
        if (reason != null) return true;
        long appId = Convert.ToInt64(Scalar(c, "PRAGMA application_id", t));
        long objects = Convert.ToInt64(Scalar(c, "SELECT count(*) FROM sqlite_schema", t));
        if (appId == 0 && objects == 0) return false;
        if (appId != ApplicationId)
        {
            reason = $"application id {appId:X}, not a preference store";
            return true;
        }
        var columns = Scalar(c, "SELECT group_concat(name, ',') FROM (SELECT name FROM pragma_table_info('prefs') ORDER BY cid)", t)?.ToString();
        if (columns == "key,kind,value") return true;
        long version = Convert.ToInt64(Scalar(c, "PRAGMA user_version", t));
        // Ours, but from a newer build: left alone rather than moved aside.
        if (version > SchemaVersion)
            throw new SqliteException($"the file was written by a newer version (schema {version})", SqliteReadOnly);
        reason = $"unexpected table layout '{columns}'";
        return true;
    }

    static bool IsReadOnly(SqliteConnection c) => SQLitePCL.raw.sqlite3_db_readonly(c.Handle, "main") == 1;

    /// <summary>
    /// Switches the file to a write-ahead log. The switch needs a moment when no other connection
    /// reads, and SQLite answers the old mode instead of waiting, so it is retried for a while.
    /// </summary>
    static void UseWriteAheadLog(SqliteConnection c, string path)
    {
        var watch = Stopwatch.StartNew();
        while (!string.Equals(Scalar(c, "PRAGMA journal_mode = WAL")?.ToString(), "wal", StringComparison.OrdinalIgnoreCase))
        {
            if (watch.Elapsed > TimeSpan.FromSeconds(BusySeconds))
                throw new PreferenceStoreException(path, "the file cannot use a write-ahead log");
            Thread.Sleep(10);
        }
    }

    /// <summary>
    /// Copies the store in <paramref name="path"/> into <paramref name="target"/> when it can be read
    /// as ours without writing anything (opened as immutable: no locks, no log files made).
    /// </summary>
    static void CopyReadable(string path, SqliteConnection target)
    {
        if (!File.Exists(path)) return;
        try
        {
            using var c = new SqliteConnection(new SqliteConnectionStringBuilder
            {
                DataSource = new Uri(path).AbsoluteUri + "?immutable=1",
                Mode = SqliteOpenMode.ReadOnly,
                Pooling = false,
            }.ToString());
            c.Open();
            using var t = c.BeginTransaction(deferred: true);
            if (!Inspect(c, t, out var reason) || reason != null) return;
            t.Commit();
            c.BackupDatabase(target);
        }
        catch (SqliteException e)
        {
            Log.Warning($"Preference file '{path}' could not be read either ({e.Message}); starting from defaults.");
        }
    }

    static object? Scalar(SqliteConnection c, string sql, SqliteTransaction? t = null)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.Transaction = t;
        return cmd.ExecuteScalar();
    }

    /// <summary>Renames the file and its log files (which belong to it) to a new, unused name.</summary>
    static string MoveAside(string path)
    {
        SqliteConnection.ClearAllPools();
        string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        string target = $"{path}.unreadable-{stamp}";
        for (int n = 2; Sidecars.Prepend("").Any(s => File.Exists(target + s)); n++)
            target = $"{path}.unreadable-{stamp}-{n}";
        // Log files first: once the main file has gone, a new store may start its own under these names.
        foreach (var s in Sidecars)
            if (File.Exists(path + s)) File.Move(path + s, target + s);
        File.Move(path, target);
        return target;
    }
}

/// <summary>The preference file cannot be opened or used; <see cref="FilePath"/> names it.</summary>
public sealed class PreferenceStoreException(string filePath, string reason, Exception? inner = null)
    : IOException($"The preference file '{filePath}' cannot be used: {reason.TrimEnd('.')}", inner)
{
    public string FilePath { get; } = filePath;
    public string Reason { get; } = reason;
}
