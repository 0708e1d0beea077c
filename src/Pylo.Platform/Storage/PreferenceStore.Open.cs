using Microsoft.Data.Sqlite;

namespace Pylo.Platform.Storage;

public sealed partial class PreferenceStore
{
    /// <summary>"PYLO" in the header's application id: marks a file as this store's.</summary>
    const long ApplicationId = 0x50594C4F;
    const int SchemaVersion = 1;

    // SQLite result codes for a file that is not a usable database.
    const int SqliteCorrupt = 11, SqliteNotADatabase = 26;

    static readonly string[] Sidecars = { "-wal", "-shm", "-journal" };

    static (SqliteConnection, string? movedAside) OpenOrReplace(string path)
    {
        string? reason;
        try
        {
            var c = TryOpen(path, out reason);
            if (c != null) return (c, null);
        }
        catch (SqliteException e) when (e.SqliteErrorCode is SqliteCorrupt or SqliteNotADatabase)
        {
            reason = e.Message;
        }
        string aside = MoveAside(path);
        Log.Warning($"Preference file '{path}' is not a readable preference database ({reason}); " +
                    $"moved it to '{aside}' and started a new store.");
        return (TryOpen(path, out reason) ?? throw new InvalidOperationException(
            $"A new preference file at '{path}' could not be started: {reason}"), aside);
    }

    /// <summary>An open connection to a valid (possibly just made) store, or null with the reason it is not one.</summary>
    static SqliteConnection? TryOpen(string path, out string? reason)
    {
        var c = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false, // the file must really be closed before it can be moved aside
            DefaultTimeout = 5, // seconds to wait for another connection's write lock
        }.ToString());
        try
        {
            c.Open();
            reason = Validate(c);
            if (reason == null)
            {
                if (!string.Equals(Scalar(c, "PRAGMA journal_mode = WAL")?.ToString(), "wal", StringComparison.OrdinalIgnoreCase))
                    throw new InvalidOperationException($"'{path}' cannot use a write-ahead log.");
                Scalar(c, "PRAGMA synchronous = NORMAL");
                return c;
            }
        }
        catch
        {
            c.Dispose();
            throw;
        }
        c.Dispose();
        return null;
    }

    /// <summary>Null when the file is this store's (or empty, then the schema is made); else what is wrong.</summary>
    static string? Validate(SqliteConnection c)
    {
        var check = Scalar(c, "PRAGMA quick_check")?.ToString();
        if (check != "ok") return $"integrity check: {check}";
        long appId = Convert.ToInt64(Scalar(c, "PRAGMA application_id"));
        long objects = Convert.ToInt64(Scalar(c, "SELECT count(*) FROM sqlite_schema"));
        if (appId == 0 && objects == 0)
        {
            using var t = c.BeginTransaction();
            Scalar(c, "CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value ANY) STRICT", t);
            Scalar(c, $"PRAGMA application_id = {ApplicationId}", t);
            Scalar(c, $"PRAGMA user_version = {SchemaVersion}", t);
            t.Commit();
            return null;
        }
        if (appId != ApplicationId) return $"application id {appId:X}, not a preference store";
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT group_concat(name, ',') FROM (SELECT name FROM pragma_table_info('prefs') ORDER BY cid)";
        var columns = cmd.ExecuteScalar()?.ToString();
        return columns == "key,kind,value" ? null : $"unexpected table layout '{columns}'";
    }

    static object? Scalar(SqliteConnection c, string sql, SqliteTransaction? t = null)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.Transaction = t;
        return cmd.ExecuteScalar();
    }

    /// <summary>Renames the file (and its log files, which belong to it) to a new, unused name.</summary>
    static string MoveAside(string path)
    {
        SqliteConnection.ClearAllPools();
        string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        string target = $"{path}.unreadable-{stamp}";
        for (int n = 2; Sidecars.Prepend("").Any(s => File.Exists(target + s)); n++)
            target = $"{path}.unreadable-{stamp}-{n}";
        File.Move(path, target);
        foreach (var s in Sidecars)
            if (File.Exists(path + s)) File.Move(path + s, target + s);
        return target;
    }
}
