using System.Data;
using System.Data.Common;
using Microsoft.Data.Sqlite;
using Npgsql;
using Pylo.Servers.Store;

namespace Pylo.Servers.Tournament;

/// <summary>
/// The server's store as the tournament uses it: each operation one transaction. A write on SQLite
/// is an immediate transaction (it holds the file's write lock from its first statement, so two
/// never interleave); on PostgreSQL a read-committed one whose rows are locked where it says so.
/// </summary>
sealed class TournamentDb(ServerStore store)
{
    public bool Postgres { get; } = store is PostgresServerStore;

    /// <summary>The suffix that locks the rows a SELECT reads until the transaction ends (nothing on SQLite, where the whole file is).</summary>
    public string ForUpdate => Postgres ? " FOR UPDATE" : "";

    /// <summary>As <see cref="ForUpdate"/>, passing over rows another transaction holds.</summary>
    public string ForUpdateSkipLocked => Postgres ? " FOR UPDATE SKIP LOCKED" : "";

    // SQLite has one writer at a time; a writer that finds the file locked sleeps and tries again, so the
    // writers of this process queue here instead (other processes on the file still meet the lock).
    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<ServerStore, SemaphoreSlim> SqliteWriters = new();
    readonly SemaphoreSlim? _writer = store is PostgresServerStore ? null : SqliteWriters.GetValue(store, _ => new SemaphoreSlim(1, 1));

    public async Task<T> WriteAsync<T>(Func<Tx, Task<T>> body)
    {
        if (_writer == null) return await WriteOnceAsync(body);
        await _writer.WaitAsync();
        try { return await WriteOnceAsync(body); }
        finally { _writer.Release(); }
    }

    async Task<T> WriteOnceAsync<T>(Func<Tx, Task<T>> body)
    {
        for (int attempt = 1; ; attempt++)
        {
            await using var c = store.Connection();
            await c.OpenAsync();
            await using var t = c is SqliteConnection s
                ? s.BeginTransaction(IsolationLevel.Serializable, deferred: false)
                : await c.BeginTransactionAsync(IsolationLevel.ReadCommitted);
            try
            {
                var result = await body(new Tx(c, t));
                await t.CommitAsync();
                return result;
            }
            // Two transactions of PostgreSQL that waited on each other: one is cancelled and runs again.
            catch (PostgresException e) when (e.SqlState is PostgresErrorCodes.DeadlockDetected or PostgresErrorCodes.SerializationFailure && attempt < 5)
            {
                await t.RollbackAsync();
            }
        }
    }

    public async Task<T> ReadAsync<T>(Func<Tx, Task<T>> body)
    {
        await using var c = store.Connection();
        await c.OpenAsync();
        return await body(new Tx(c, null));
    }

    public static bool IsUniqueViolation(DbException e) =>
        e is PostgresException { SqlState: PostgresErrorCodes.UniqueViolation } or SqliteException { SqliteErrorCode: 19 };
}

/// <summary>Statements on one connection, in its transaction when there is one. Every value is a parameter.</summary>
sealed class Tx(DbConnection connection, DbTransaction? transaction)
{
    public DbCommand Command(string sql, params (string name, object? value)[] args)
    {
        var cmd = ServerStore.Command(connection, sql, args);
        cmd.Transaction = transaction;
        return cmd;
    }

    public async Task<int> Exec(string sql, params (string name, object? value)[] args)
    {
        await using var cmd = Command(sql, args);
        return await cmd.ExecuteNonQueryAsync();
    }

    public async Task<object?> Scalar(string sql, params (string name, object? value)[] args)
    {
        await using var cmd = Command(sql, args);
        var v = await cmd.ExecuteScalarAsync();
        return v is DBNull ? null : v;
    }

    public async Task<List<T>> Rows<T>(string sql, Func<DbDataReader, T> read, params (string name, object? value)[] args)
    {
        await using var cmd = Command(sql, args);
        await using var r = await cmd.ExecuteReaderAsync();
        var list = new List<T>();
        while (await r.ReadAsync()) list.Add(read(r));
        return list;
    }

    public async Task<T?> Row<T>(string sql, Func<DbDataReader, T> read, params (string name, object? value)[] args) where T : class =>
        (await Rows(sql, read, args)).FirstOrDefault();
}

static class ReaderValues
{
    public static long Long(this DbDataReader r, int i) => Convert.ToInt64(r.GetValue(i), System.Globalization.CultureInfo.InvariantCulture);
    public static long? LongOrNull(this DbDataReader r, int i) => r.IsDBNull(i) ? null : r.Long(i);
    public static string? TextOrNull(this DbDataReader r, int i) => r.IsDBNull(i) ? null : r.GetString(i);
}
