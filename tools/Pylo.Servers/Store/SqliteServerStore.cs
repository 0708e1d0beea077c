using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Pylo.Servers.Store;

/// <summary>The server's data in one SQLite file (write-ahead log, so readers never wait for a report being stored).</summary>
public sealed class SqliteServerStore : ServerStore
{
    readonly string _connectionString;

    public SqliteServerStore(string path)
    {
        Path = System.IO.Path.GetFullPath(path);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = Path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            DefaultTimeout = 30, // seconds a statement waits for another writer's lock
            Pooling = true,
        }.ToString();
    }

    public string Path { get; }

    public override string Description => $"SQLite {Path}";

    protected override DbConnection Open() => new SqliteConnection(_connectionString);

    protected override IEnumerable<string> SchemaStatements =>
    [
        "PRAGMA journal_mode = WAL",
        """
        CREATE TABLE IF NOT EXISTS reports (
            id INTEGER PRIMARY KEY AUTOINCREMENT, kind TEXT NOT NULL, received_at TEXT NOT NULL, bid TEXT NOT NULL,
            pfm TEXT NOT NULL, ver TEXT NOT NULL, env TEXT NOT NULL, content_type TEXT NOT NULL, body TEXT NOT NULL,
            match_id TEXT NOT NULL, score INTEGER NULL, play_time INTEGER NULL)
        """,
        """
        CREATE TABLE IF NOT EXISTS apps (
            id INTEGER PRIMARY KEY AUTOINCREMENT, bundle_id TEXT NOT NULL UNIQUE, name TEXT NOT NULL, skillz_id TEXT NOT NULL,
            apple_id TEXT NOT NULL, icon_name TEXT NOT NULL, icon_change_count INTEGER NOT NULL, banner_file_id TEXT NOT NULL,
            banner_file TEXT NOT NULL, banner_change_count INTEGER NOT NULL, banner_url TEXT NOT NULL, sv_i TEXT NOT NULL,
            sv_a TEXT NOT NULL, use_cpi INTEGER NOT NULL, use_cpa INTEGER NOT NULL, impression_weight INTEGER NOT NULL,
            link TEXT NOT NULL, version TEXT NOT NULL, active INTEGER NOT NULL, sort INTEGER NOT NULL)
        """,
        "CREATE TABLE IF NOT EXISTS icons (name TEXT PRIMARY KEY, content_type TEXT NOT NULL, bytes BLOB NOT NULL)",
    ];
}
