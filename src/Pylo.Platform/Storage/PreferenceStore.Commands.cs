using Microsoft.Data.Sqlite;

namespace Pylo.Platform.Storage;

public sealed partial class PreferenceStore
{
    /// <summary>The kind column: which Get* answers an entry.</summary>
    enum EntryKind : long { Text = 1, Int = 2, Float = 3 }

    enum Op { Upsert, Delete, DeleteAll }

    /// <summary>Writes since the last commit that reached the file: replayed into memory when the file fails.</summary>
    readonly List<(Op op, string? key, EntryKind kind, object? value)> _unsaved = new();

    SqliteCommand Prepare(string sql, params string[] parameters)
    {
        var cmd = _connection.CreateCommand();
        cmd.CommandText = sql;
        foreach (var p in parameters) cmd.Parameters.Add(new SqliteParameter { ParameterName = p });
        cmd.Prepare();
        return cmd;
    }

    /// <summary>True when <paramref name="key"/> holds an entry of <paramref name="kind"/> (any kind when null).</summary>
    bool Read(string key, EntryKind? kind, out object? value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            ThrowIfDisposed();
            try { return ReadNow(key, kind, out value); }
            catch (SqliteException e) when (NotSavingReason == null)
            {
                KeepInMemory(e);
                return ReadNow(key, kind, out value);
            }
        }
    }

    bool ReadNow(string key, EntryKind? kind, out object? value)
    {
        _select.Transaction = _pending;
        _select.Parameters[0].Value = key;
        using var r = _select.ExecuteReader();
        value = null;
        if (!r.Read()) return false;
        if (kind != null && r.GetInt64(0) != (long)kind) return false;
        value = r.IsDBNull(1) ? null : r.GetValue(1);
        return true;
    }

    void Write(string key, EntryKind kind, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate) Execute(Op.Upsert, key, kind, value);
    }

    /// <summary>
    /// Runs a write inside the pending transaction, opening it when needed (caller holds the lock).
    /// A failure of the file moves the store into memory and the write is made there.
    /// </summary>
    void Execute(Op op, string? key, EntryKind kind = 0, object? value = null)
    {
        ThrowIfDisposed();
        if (NotSavingReason != null)
        {
            Run(op, key, kind, value);
            return;
        }
        try { Run(op, key, kind, value); }
        catch (SqliteException e)
        {
            KeepInMemory(e);
            Run(op, key, kind, value);
            return;
        }
        _unsaved.Add((op, key, kind, value));
    }

    void Run(Op op, string? key, EntryKind kind, object? value)
    {
        _pending ??= _connection.BeginTransaction(deferred: false);
        var cmd = op switch { Op.Upsert => _upsert, Op.Delete => _delete, _ => _deleteAll };
        cmd.Transaction = _pending;
        if (op == Op.Upsert)
        {
            cmd.Parameters[0].Value = key;
            cmd.Parameters[1].Value = (long)kind;
            cmd.Parameters[2].Value = value;
        }
        else if (op == Op.Delete) cmd.Parameters[0].Value = key;
        cmd.ExecuteNonQuery();
    }

    /// <summary>
    /// The file failed (read-only, full, gone): copies what it holds, plus the writes not yet
    /// committed, into an in-memory database and carries on there for the rest of this store's life.
    /// </summary>
    void KeepInMemory(SqliteException failure)
    {
        string reason = failure.Message;
        try { _pending?.Dispose(); } catch (SqliteException) { } // what is left of it is rolled back
        _pending = null;
        var memory = OpenMemory();
        try { _connection.BackupDatabase(memory); }
        catch (SqliteException e) { reason += $"; its entries could not be read either ({e.Message})"; }
        Scalar(memory, CreateTable);
        DisposeConnection();
        _connection = memory;
        PrepareCommands();
        NotSavingReason = reason;
        foreach (var (op, key, kind, value) in _unsaved) Run(op, key, kind, value);
        _unsaved.Clear();
        Log.Error($"Preference file '{FilePath}' cannot be written ({reason}); settings are kept in memory until the program ends.");
        SavingStopped?.Invoke(reason);
    }

    static SqliteConnection OpenMemory()
    {
        var c = new SqliteConnection("Data Source=:memory:");
        c.Open();
        Scalar(c, CreateTable);
        return c;
    }

    void DisposeConnection()
    {
        foreach (var c in new[] { _select, _upsert, _delete, _deleteAll }) c?.Dispose();
        _connection.Dispose();
    }

    void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(_disposed, this);
}
