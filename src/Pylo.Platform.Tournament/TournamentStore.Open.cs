using Microsoft.Data.Sqlite;
using Pylo.Platform.Storage;

namespace Pylo.Platform.Tournament;

public sealed partial class TournamentStore
{
    /// <summary>"PYTS" in the header's application id: marks a file as this store's.</summary>
    internal const long ApplicationId = 0x50595453;
    const int SchemaVersion = 1;
    /// <summary>Seconds to wait for another connection's write lock (another opener, another process).</summary>
    const int BusySeconds = 10;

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

    /// <summary>The tournament store as the data folder's opener sees it.</summary>
    sealed class FileFormat : ISqliteStoreFormat
    {
        public static readonly FileFormat Instance = new();
        public long ApplicationId => TournamentStore.ApplicationId;
        public string AsideMark => "not-ours";
        public int BusySeconds => TournamentStore.BusySeconds;

        int ISqliteStoreFormat.SchemaVersion => SchemaVersion;

        public string? Check(SqliteConnection c, SqliteTransaction t) => null;

        public bool NeedsUpgrade(SqliteConnection c, SqliteTransaction t) =>
            Convert.ToInt64(SqliteStoreOpener.Scalar(c, """
                SELECT count(*) FROM sqlite_schema WHERE name IN ('profile', 'volumes', 'matches', 'matches_by_status', 'matches_by_start')
                """, t)) < 5
            // Stores made before replays were checked lack the outcome's column.
            || Convert.ToInt64(SqliteStoreOpener.Scalar(c, "SELECT count(*) FROM pragma_table_info('matches') WHERE name = 'verification'", t)) == 0;

        public void Upgrade(SqliteConnection c, SqliteTransaction t)
        {
            if (Convert.ToInt64(SqliteStoreOpener.Scalar(c, "SELECT count(*) FROM pragma_table_info('matches')", t)) > 0
                && Convert.ToInt64(SqliteStoreOpener.Scalar(c, "SELECT count(*) FROM pragma_table_info('matches') WHERE name = 'verification'", t)) == 0)
                SqliteStoreOpener.Scalar(c, "ALTER TABLE matches ADD COLUMN verification TEXT", t);
            using var cmd = c.CreateCommand();
            cmd.CommandText = Schema;
            cmd.Transaction = t;
            cmd.ExecuteNonQuery();
        }
    }

    /// <summary>
    /// Opens (or makes) the store at <paramref name="path"/> through the data folder's opener: a file
    /// that is certainly not this store's (another program's database, or not a database at all) is
    /// moved aside, never deleted. A file that can be read but not written is refused
    /// (<see cref="SqliteStoreException"/>): its matches could never get their scores.
    /// <paramref name="clock"/> times the wait for another opener (tests give a fake one).
    /// </summary>
    public static TournamentStore Open(string path, TimeProvider? clock = null)
    {
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!);
        var c = SqliteStoreOpener.Open(path, FileFormat.Instance, out string? aside, out bool readOnly, clock);
        if (readOnly)
        {
            c.Dispose();
            throw new SqliteStoreException(path, "the file is read-only");
        }
        SqliteStoreOpener.Scalar(c, "PRAGMA foreign_keys = ON");
        return new TournamentStore(c, path, aside);
    }
}
