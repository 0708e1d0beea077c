using Microsoft.Data.Sqlite;

namespace Pylo.Platform.Storage;

public sealed partial class PreferenceStore
{
    /// <summary>The kind column: which Get* answers an entry.</summary>
    enum EntryKind : long { Text = 1, Int = 2, Float = 3 }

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
            _select.Transaction = _pending;
            _select.Parameters[0].Value = key;
            using var r = _select.ExecuteReader();
            value = null;
            if (!r.Read()) return false;
            if (kind != null && r.GetInt64(0) != (long)kind) return false;
            value = r.IsDBNull(1) ? null : r.GetValue(1);
            return true;
        }
    }

    void Write(string key, EntryKind kind, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            var p = _upsert.Parameters;
            p[0].Value = key;
            p[1].Value = (long)kind;
            p[2].Value = value;
            Execute(_upsert);
        }
    }

    /// <summary>Runs a write inside the pending transaction, opening it when needed (caller holds the lock).</summary>
    void Execute(SqliteCommand cmd, string? key = null)
    {
        ThrowIfDisposed();
        _pending ??= _connection.BeginTransaction(deferred: false);
        cmd.Transaction = _pending;
        if (key != null) cmd.Parameters[0].Value = key;
        cmd.ExecuteNonQuery();
    }

    void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(_disposed, this);
}
