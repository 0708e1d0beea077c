using Microsoft.Data.Sqlite;

namespace Pylo.Platform.Tournament;

public sealed partial class TournamentStore
{
    /// <summary>"PYTS" in the header's application id: marks a file as this store's.</summary>
    internal const long ApplicationId = 0x50595453;
    const int SchemaVersion = 1;
    /// <summary>Seconds to wait for another connection's write lock (another opener, another process).</summary>
    const int BusySeconds = 10;

    static readonly string[] Sidecars = { "-journal", "-wal", "-shm" };

    const string Schema = """
        CREATE TABLE IF NOT EXISTS profile (
            slot INTEGER PRIMARY KEY CHECK (slot = 1),
            player_id INTEGER NOT NULL,
            created_at TEXT NOT NULL);
        CREATE TABLE IF NOT EXISTS volumes (
            name TEXT PRIMARY KEY NOT NULL,
            value REAL NOT NULL);
        CREATE TABLE IF NOT EXISTS matches (
            id INTEGER PRIMARY KEY,
            template TEXT NOT NULL,
            environment TEXT NOT NULL,
            seed INTEGER NOT NULL,
            parameters TEXT NOT NULL,
            started_at TEXT NOT NULL,
            ended_at TEXT,
            status TEXT NOT NULL CHECK (status IN ('in_progress', 'pending', 'submitted', 'aborted')),
            score INTEGER,
            play_time INTEGER,
            attempts INTEGER NOT NULL DEFAULT 0,
            abort_reason TEXT,
            replay TEXT,
            verification TEXT);
        CREATE INDEX IF NOT EXISTS matches_by_status ON matches (status);
        CREATE INDEX IF NOT EXISTS matches_by_start ON matches (started_at);
        """;

    /// <summary>
    /// Opens (or makes) the store at <paramref name="path"/>. A file that is certainly not this
    /// store's (another program's database, or not a database at all) is moved aside, never deleted.
    /// </summary>
    public static TournamentStore Open(string path)
    {
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!);
        // Every opening holds a lock shared by all openers: one still looking at a foreign file
        // while another moves it aside would find the new store's journal by name and write the
        // old file's pages into it.
        using var guard = Storage.LockFile.TryAcquire(path + ".lock", TimeSpan.FromSeconds(BusySeconds));
        var (c, reason) = TryOpen(path);
        if (c != null) return new TournamentStore(c, path, null);
        string aside = MoveAside(path);
        Log.Warning($"'{path}' is not a tournament store ({reason}); moved it to '{aside}' and started a new one.");
        (c, reason) = TryOpen(path);
        return new TournamentStore(c ?? throw new InvalidOperationException($"A new tournament store at '{path}' could not be started: {reason}"), path, aside);
    }

    /// <summary>
    /// An open connection to the store, made if the file is empty; or null with the reason the
    /// file is not ours. Creation and the check are one write transaction, so another opener
    /// waits and then sees either no file contents or the whole schema with our id.
    /// </summary>
    static (SqliteConnection?, string?) TryOpen(string path)
    {
        if (Storage.SqliteFile.NotADatabaseReason(path) is { } why) return (null, why);
        var c = Storage.SqliteFile.Open(path, BusySeconds);
        try
        {
            string? reason;
            using (var t = c.BeginTransaction(deferred: false)) // BEGIN IMMEDIATE: the write lock
            {
                reason = CheckOrCreate(c, t);
                if (reason == null) t.Commit(); else t.Rollback();
            }
            if (reason == null)
            {
                Exec(c, "PRAGMA foreign_keys = ON");
                return (c, null);
            }
            c.Dispose();
            return (null, reason);
        }
        catch (SqliteException e) when (e.SqliteErrorCode is Storage.SqliteFile.Corrupt or Storage.SqliteFile.NotADatabase)
        {
            c.Dispose();
            return (null, e.Message);
        }
        catch
        {
            c.Dispose();
            throw;
        }
    }

    static string? CheckOrCreate(SqliteConnection c, SqliteTransaction t)
    {
        long appId = Convert.ToInt64(Scalar(c, t, "PRAGMA application_id"));
        if (appId == 0)
        {
            long objects = Convert.ToInt64(Scalar(c, t, "SELECT count(*) FROM sqlite_schema"));
            // Ours always get the id in the transaction that makes their tables.
            if (objects != 0) return "a database of another program (no application id)";
            Exec(c, Schema, t);
            Exec(c, $"PRAGMA application_id = {ApplicationId}", t);
            Exec(c, $"PRAGMA user_version = {SchemaVersion}", t);
            return null;
        }
        if (appId != ApplicationId) return $"a database of another program (application id {appId:X})";
        long version = Convert.ToInt64(Scalar(c, t, "PRAGMA user_version"));
        if (version > SchemaVersion)
            throw new InvalidOperationException($"The tournament store was written by a newer version (schema {version}); this one reads up to {SchemaVersion}.");
        if (Scalar(c, t, "PRAGMA quick_check")?.ToString() is var check && check != "ok")
            return $"integrity check: {check}";
        Exec(c, Schema, t);
        // Stores made before replays were checked lack the outcome's column.
        if (Convert.ToInt64(Scalar(c, t, "SELECT count(*) FROM pragma_table_info('matches') WHERE name = 'verification'")) == 0)
            Exec(c, "ALTER TABLE matches ADD COLUMN verification TEXT", t);
        return null;
    }

    static void Exec(SqliteConnection c, string sql, SqliteTransaction? t = null)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.Transaction = t;
        cmd.ExecuteNonQuery();
    }

    static object? Scalar(SqliteConnection c, SqliteTransaction? t, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.Transaction = t;
        return cmd.ExecuteScalar();
    }

    /// <summary>Renames the file (and its journal files, which belong to it) to a new, unused name.</summary>
    static string MoveAside(string path)
    {
        string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        string target = $"{path}.not-ours-{stamp}";
        for (int n = 2; Sidecars.Prepend("").Any(s => File.Exists(target + s)); n++)
            target = $"{path}.not-ours-{stamp}-{n}";
        File.Move(path, target);
        foreach (var s in Sidecars)
            if (File.Exists(path + s)) File.Move(path + s, target + s);
        return target;
    }
}
