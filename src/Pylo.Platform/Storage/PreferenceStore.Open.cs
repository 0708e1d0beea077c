using Microsoft.Data.Sqlite;

namespace Pylo.Platform.Storage;

public sealed partial class PreferenceStore
{
    /// <summary>"PYLO" in the header's application id: marks a file as this store's.</summary>
    const long ApplicationId = 0x50594C4F;
    const int SchemaVersion = 1;

    /// <summary>Seconds to wait for another process's write lock (at open and at every write).</summary>
    const int BusySeconds = 5;

    const string CreateTable = "CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value ANY) STRICT";

    /// <summary>The preference file as the data folder's opener sees it.</summary>
    sealed class FileFormat : ISqliteStoreFormat
    {
        public static readonly FileFormat Instance = new();
        public long ApplicationId => PreferenceStore.ApplicationId;
        public string AsideMark => "unreadable";
        public int BusySeconds => PreferenceStore.BusySeconds;

        int ISqliteStoreFormat.SchemaVersion => SchemaVersion;

        public string? Check(SqliteConnection c, SqliteTransaction t)
        {
            var columns = Scalar(c, "SELECT group_concat(name, ',') FROM (SELECT name FROM pragma_table_info('prefs') ORDER BY cid)", t)?.ToString();
            return columns == "key,kind,value" ? null : $"unexpected table layout '{columns}', not a preference store";
        }

        public bool NeedsUpgrade(SqliteConnection c, SqliteTransaction t) => false;

        public void Upgrade(SqliteConnection c, SqliteTransaction t)
        {
            Scalar(c, CreateTable, t);
        }
    }

    /// <summary>
    /// Opens the store at <paramref name="path"/> through the data folder's opener (which moves a
    /// foreign file aside); a file that can be written gets a write-ahead log.
    /// </summary>
    static (SqliteConnection, string? movedAside) OpenOrReplace(string path, TimeProvider clock)
    {
        SqliteConnection c;
        string? aside;
        bool readOnly;
        try { c = SqliteStoreOpener.Open(path, FileFormat.Instance, out aside, out readOnly, clock); }
        catch (SqliteStoreException e) { throw new PreferenceStoreException(path, e.Reason, e); }
        try
        {
            if (!readOnly) UseWriteAheadLog(c, path, clock);
            Scalar(c, "PRAGMA synchronous = NORMAL");
            return (c, aside);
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
    }

    /// <summary>
    /// Switches the file to a write-ahead log. The switch needs a moment when no other connection
    /// reads, and SQLite answers the old mode instead of waiting, so it is retried for a while.
    /// </summary>
    static void UseWriteAheadLog(SqliteConnection c, string path, TimeProvider clock)
    {
        var until = clock.GetUtcNow() + TimeSpan.FromSeconds(BusySeconds);
        while (!string.Equals(Scalar(c, "PRAGMA journal_mode = WAL")?.ToString(), "wal", StringComparison.OrdinalIgnoreCase))
        {
            if (clock.GetUtcNow() > until)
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
            if (!SqliteStoreOpener.IsStore(c, FileFormat.Instance)) return;
            c.BackupDatabase(target);
        }
        catch (SqliteException e)
        {
            Log.Warning($"Preference file '{path}' could not be read either ({e.Message}); starting from defaults.");
        }
    }

    static object? Scalar(SqliteConnection c, string sql, SqliteTransaction? t = null) => SqliteStoreOpener.Scalar(c, sql, t);
}

/// <summary>The preference file cannot be opened or used; <see cref="FilePath"/> names it.</summary>
public sealed class PreferenceStoreException(string filePath, string reason, Exception? inner = null)
    : IOException($"The preference file '{filePath}' cannot be used: {reason.TrimEnd('.')}", inner)
{
    public string FilePath { get; } = filePath;
    public string Reason { get; } = reason;
}
