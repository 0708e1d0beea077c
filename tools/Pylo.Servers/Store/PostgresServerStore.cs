using System.Data.Common;
using Npgsql;

namespace Pylo.Servers.Store;

/// <summary>
/// The server's data in a PostgreSQL database (several server instances may share it). The tables
/// and statements are the SQLite store's; the column types are PostgreSQL's.
/// </summary>
public sealed class PostgresServerStore : ServerStore
{
    readonly NpgsqlDataSource _source;

    public PostgresServerStore(string connectionString)
    {
        _source = NpgsqlDataSource.Create(connectionString);
        var b = new NpgsqlConnectionStringBuilder(connectionString);
        Description = $"PostgreSQL {b.Host}:{b.Port}/{b.Database}"; // never the password
    }

    public override string Description { get; }

    protected override DbConnection Open() => _source.CreateConnection();

    public override string Dialect => "postgres";

    protected override int ReportWriters => 4;

    // Instances starting together on one database would race on the catalogue; the lock orders them.
    protected override async Task<IAsyncDisposable?> BeforeMigrationsAsync(DbConnection c)
    {
        await Run(c, "SELECT pg_advisory_lock(1554)");
        return new Unlock(c);
    }

    sealed class Unlock(DbConnection c) : IAsyncDisposable
    {
        public async ValueTask DisposeAsync() => await Run(c, "SELECT pg_advisory_unlock(1554)");
    }

    static async Task Run(DbConnection c, string sql)
    {
        await using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        await cmd.ExecuteNonQueryAsync();
    }

    public override async ValueTask DisposeAsync()
    {
        await base.DisposeAsync();
        await _source.DisposeAsync();
    }
}
