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

    public override string Dialect => "sqlite";

    protected override async Task<IAsyncDisposable?> BeforeMigrationsAsync(DbConnection c)
    {
        // Outside any transaction; the file keeps it.
        await using var cmd = c.CreateCommand();
        cmd.CommandText = "PRAGMA journal_mode = WAL";
        await cmd.ExecuteNonQueryAsync();
        return null;
    }
}
