using System.Data.Common;

namespace Pylo.Servers.Store;

/// <summary>
/// The schema as versioned scripts: Migrations/sqlite/*.sql and Migrations/postgres/*.sql (embedded;
/// any folder of the project named so counts, so a feature keeps its scripts beside its code), run in
/// the ordinal order of their file names, each once, each in a transaction with its row in
/// <c>schema_migrations</c>. A script is never edited once released: a change is a new file. Names
/// are the versions ("0003_tournament_players.sql"); two features may use the same number.
/// </summary>
public static class Migrations
{
    public sealed record Script(string Name, string Sql);

    /// <summary>The scripts of one database kind, "sqlite" or "postgres", in the order they run.</summary>
    public static IReadOnlyList<Script> For(string dialect)
    {
        var asm = typeof(Migrations).Assembly;
        var prefix = $"migrations/{dialect}/";
        return asm.GetManifestResourceNames()
            .Where(n => n.StartsWith(prefix, StringComparison.Ordinal) && n.EndsWith(".sql", StringComparison.Ordinal))
            .Order(StringComparer.Ordinal)
            .Select(n =>
            {
                using var reader = new StreamReader(asm.GetManifestResourceStream(n)!);
                return new Script(Path.GetFileNameWithoutExtension(n[prefix.Length..]), reader.ReadToEnd());
            })
            .ToList();
    }

    internal const string JournalTable = "CREATE TABLE IF NOT EXISTS schema_migrations (name TEXT PRIMARY KEY, applied_at TEXT NOT NULL)";

    /// <summary>Applies the scripts not yet in the journal; returns the names applied now.</summary>
    internal static async Task<List<string>> ApplyAsync(DbConnection c, IReadOnlyList<Script> scripts, TimeProvider time)
    {
        await Exec(c, null, JournalTable);
        var applied = new List<string>();
        foreach (var s in scripts)
        {
            await using var tx = await c.BeginTransactionAsync();
            // Read again inside the transaction: another instance may have applied it meanwhile.
            await using (var check = Command(c, tx, "SELECT COUNT(*) FROM schema_migrations WHERE name = @name", ("@name", s.Name)))
                if (Convert.ToInt64(await check.ExecuteScalarAsync()) > 0) continue;
            await Exec(c, tx, s.Sql);
            await Exec(c, tx, "INSERT INTO schema_migrations (name, applied_at) VALUES (@name, @at)",
                ("@name", s.Name), ("@at", time.GetUtcNow().ToString("O")));
            await tx.CommitAsync();
            applied.Add(s.Name);
        }
        return applied;
    }

    /// <summary>The names in the journal, in order.</summary>
    public static async Task<List<string>> AppliedAsync(DbConnection c)
    {
        var names = new List<string>();
        await using var cmd = Command(c, null, "SELECT name FROM schema_migrations ORDER BY name");
        await using var r = await cmd.ExecuteReaderAsync();
        while (await r.ReadAsync()) names.Add(r.GetString(0));
        return names;
    }

    static DbCommand Command(DbConnection c, DbTransaction? tx, string sql, params (string name, object value)[] args)
    {
        var cmd = c.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = sql;
        foreach (var (name, value) in args)
        {
            var p = cmd.CreateParameter();
            p.ParameterName = name;
            p.Value = value;
            cmd.Parameters.Add(p);
        }
        return cmd;
    }

    static async Task Exec(DbConnection c, DbTransaction? tx, string sql, params (string name, object value)[] args)
    {
        await using var cmd = Command(c, tx, sql, args);
        await cmd.ExecuteNonQueryAsync();
    }
}
