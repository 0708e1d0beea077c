using System.Data.Common;

namespace Pylo.Servers.Store;

/// <summary>One statistics report as stored: what arrived, byte for byte, with its "cp-" headers.</summary>
public sealed record StoredReport(long Id, string Kind, DateTimeOffset ReceivedAt, string Bid, string Pfm, string Ver,
    string Env, string ContentType, string Body, string MatchId, int? Score, int? PlayTime);

/// <summary>One promoted app (the server's row; the wire form is <see cref="Wire.CPAppDescription"/>).</summary>
public sealed record AppRow
{
    public int Id { get; init; }
    public required string BundleId { get; init; }
    public string Name { get; init; } = "";
    public string SkillzId { get; init; } = "";
    public string AppleId { get; init; } = "";
    /// <summary>The name of its icon in the icons table; empty when it has none.</summary>
    public string IconName { get; init; } = "";
    public int IconChangeCount { get; init; }
    public string BannerFileId { get; init; } = "";
    public string BannerFile { get; init; } = "";
    public int BannerChangeCount { get; init; }
    public string BannerUrl { get; init; } = "";
    public string SvI { get; init; } = "";
    public string SvA { get; init; } = "";
    public bool UseCpi { get; init; }
    public bool UseCpa { get; init; }
    public int ImpressionWeight { get; init; }
    public string Link { get; init; } = "";
    /// <summary>The app's current version, answered by the version check.</summary>
    public string Version { get; init; } = "";
    public bool Active { get; init; } = true;
}

/// <summary>
/// The server's database: SQLite (one file) or PostgreSQL, with the same tables and the same
/// statements; only the column types of the schema differ. Every statement is parameterised.
/// Connections are opened per call, so several requests (and several server instances on one
/// PostgreSQL database) work side by side.
/// </summary>
public abstract class ServerStore : IAsyncDisposable
{
    ReportWriter? _reports;
    readonly Lock _reportsGate = new();

    public abstract string Description { get; }

    protected abstract DbConnection Open();

    /// <summary>Which folder of <see cref="Migrations"/> this database takes its scripts from.</summary>
    public abstract string Dialect { get; }

    /// <summary>Run on the migrating connection before the scripts (a lock, a pragma); the result is disposed after them.</summary>
    protected virtual Task<IAsyncDisposable?> BeforeMigrationsAsync(DbConnection c) => Task.FromResult<IAsyncDisposable?>(null);

    /// <summary>Brings the schema up to date: applies the scripts not yet applied; returns their names.</summary>
    public async Task<List<string>> InitializeAsync(TimeProvider? time = null)
    {
        await using var c = await OpenAsync();
        await using var guard = await BeforeMigrationsAsync(c);
        return await Migrations.ApplyAsync(c, Migrations.For(Dialect), time ?? TimeProvider.System);
    }

    /// <summary>A new connection, not yet open (the tournament's store runs its own transactions on it).</summary>
    internal DbConnection Connection() => Open();

    /// <summary>The names of the scripts applied to this database, in order.</summary>
    public async Task<List<string>> AppliedMigrationsAsync()
    {
        await using var c = await OpenAsync();
        return await Migrations.AppliedAsync(c);
    }

    /// <summary>Whether the database answers a trivial query (readiness).</summary>
    public async Task PingAsync(CancellationToken cancel)
    {
        using var _ = ServerMetrics.TimeDatabase("ping");
        await using var c = Open();
        await c.OpenAsync(cancel);
        await using var cmd = Command(c, "SELECT 1");
        await cmd.ExecuteScalarAsync(cancel);
    }

    /// <summary>
    /// Deletes at most <paramref name="batch"/> of the oldest reports received before <paramref name="cutoff"/>;
    /// returns how many went. Small batches keep each write short, so reports keep arriving meanwhile.
    /// </summary>
    public async Task<int> DeleteReportsBeforeAsync(DateTimeOffset cutoff, int batch)
    {
        using var _ = ServerMetrics.TimeDatabase("delete_old_reports");
        await using var c = await OpenAsync();
        await using var cmd = Command(c, """
            DELETE FROM reports WHERE id IN (SELECT id FROM reports WHERE received_at < @cutoff ORDER BY received_at LIMIT @batch)
            """, ("@cutoff", Stamp(cutoff)), ("@batch", batch));
        return await cmd.ExecuteNonQueryAsync();
    }

    // Every stamp is written in one form (UTC, "O"), so text order is time order.
    internal static string Stamp(DateTimeOffset t) => t.ToUniversalTime().ToString("O");

    /// <summary>Stores the report; done once it is committed (with the others that came meanwhile, by the one writer).</summary>
    public async Task AddReportAsync(StoredReport r)
    {
        using var _ = ServerMetrics.TimeDatabase("add_report");
        ReportWriter writer;
        lock (_reportsGate) writer = _reports ??= new ReportWriter(OpenWriterAsync, ReportWriters);
        await writer.AddAsync(r);
    }

    /// <summary>How many writers store reports side by side (SQLite takes one writer at a time anyway).</summary>
    protected virtual int ReportWriters => 1;

    /// <summary>The report writer's own connection, open.</summary>
    protected virtual async Task<DbConnection> OpenWriterAsync() => await OpenAsync();

    /// <summary>Waits for the reports taken to be written; takes no more.</summary>
    public virtual async ValueTask DisposeAsync()
    {
        ReportWriter? writer;
        lock (_reportsGate) { writer = _reports; _reports = null; }
        if (writer != null) await writer.DisposeAsync();
        GC.SuppressFinalize(this);
    }

    /// <summary>The newest <paramref name="limit"/> reports, oldest first.</summary>
    public async Task<List<StoredReport>> RecentReportsAsync(int limit)
    {
        using var _ = ServerMetrics.TimeDatabase("recent_reports");
        await using var c = await OpenAsync();
        var list = new List<StoredReport>();
        await using (var cmd = Command(c, """
            SELECT id, kind, received_at, bid, pfm, ver, env, content_type, body, match_id, score, play_time
            FROM reports ORDER BY id DESC LIMIT @limit
            """, ("@limit", limit)))
        await using (var r = await cmd.ExecuteReaderAsync())
        {
            while (await r.ReadAsync())
                list.Add(new StoredReport(r.GetInt64(0), r.GetString(1), DateTimeOffset.Parse(r.GetString(2), System.Globalization.CultureInfo.InvariantCulture),
                    r.GetString(3), r.GetString(4), r.GetString(5), r.GetString(6), r.GetString(7), r.GetString(8), r.GetString(9),
                    r.IsDBNull(10) ? null : r.GetInt32(10), r.IsDBNull(11) ? null : r.GetInt32(11)));
        }
        list.Reverse();
        return list;
    }

    public async Task<(long begins, long ends)> CountReportsAsync()
    {
        using var _ = ServerMetrics.TimeDatabase("count_reports");
        await using var c = await OpenAsync();
        async Task<long> Count(string kind)
        {
            await using var cmd = Command(c, "SELECT COUNT(*) FROM reports WHERE kind = @k", ("@k", kind));
            return Convert.ToInt64(await cmd.ExecuteScalarAsync());
        }
        return (await Count("begin"), await Count("end"));
    }

    /// <summary>Adds the app or, when its package id is known, replaces its row.</summary>
    public async Task UpsertAppAsync(AppRow a, int sort)
    {
        using var _ = ServerMetrics.TimeDatabase("upsert_app");
        await using var c = await OpenAsync();
        await Exec(c, """
            INSERT INTO apps (bundle_id, name, skillz_id, apple_id, icon_name, icon_change_count, banner_file_id, banner_file,
                banner_change_count, banner_url, sv_i, sv_a, use_cpi, use_cpa, impression_weight, link, version, active, sort)
            VALUES (@bid, @name, @skillz, @apple, @icon, @iconc, @bfid, @bfile, @bcount, @burl, @svi, @sva, @cpi, @cpa, @weight,
                @link, @ver, @active, @sort)
            ON CONFLICT (bundle_id) DO UPDATE SET name = excluded.name, skillz_id = excluded.skillz_id, apple_id = excluded.apple_id,
                icon_name = excluded.icon_name, icon_change_count = excluded.icon_change_count, banner_file_id = excluded.banner_file_id,
                banner_file = excluded.banner_file, banner_change_count = excluded.banner_change_count, banner_url = excluded.banner_url,
                sv_i = excluded.sv_i, sv_a = excluded.sv_a, use_cpi = excluded.use_cpi, use_cpa = excluded.use_cpa,
                impression_weight = excluded.impression_weight, link = excluded.link, version = excluded.version,
                active = excluded.active, sort = excluded.sort
            """,
            ("@bid", a.BundleId), ("@name", a.Name), ("@skillz", a.SkillzId), ("@apple", a.AppleId), ("@icon", a.IconName),
            ("@iconc", a.IconChangeCount), ("@bfid", a.BannerFileId), ("@bfile", a.BannerFile), ("@bcount", a.BannerChangeCount),
            ("@burl", a.BannerUrl), ("@svi", a.SvI), ("@sva", a.SvA), ("@cpi", a.UseCpi ? 1 : 0), ("@cpa", a.UseCpa ? 1 : 0),
            ("@weight", a.ImpressionWeight), ("@link", a.Link), ("@ver", a.Version), ("@active", a.Active ? 1 : 0), ("@sort", sort));
    }

    const string AppColumns = """
        id, bundle_id, name, skillz_id, apple_id, icon_name, icon_change_count, banner_file_id, banner_file, banner_change_count,
        banner_url, sv_i, sv_a, use_cpi, use_cpa, impression_weight, link, version, active
        """;

    public async Task<AppRow?> FindAppAsync(string bundleId)
    {
        using var _ = ServerMetrics.TimeDatabase("find_app");
        await using var c = await OpenAsync();
        var list = await ReadApps(Command(c, $"SELECT {AppColumns} FROM apps WHERE bundle_id = @bid", ("@bid", bundleId)));
        return list.Count > 0 ? list[0] : null;
    }

    /// <summary>Every active app except the one with <paramref name="exceptBundleId"/>, in their order.</summary>
    public async Task<List<AppRow>> ActiveAppsAsync(string? exceptBundleId)
    {
        using var _ = ServerMetrics.TimeDatabase("active_apps");
        await using var c = await OpenAsync();
        return await ReadApps(Command(c, $"SELECT {AppColumns} FROM apps WHERE active = 1 AND bundle_id <> @bid ORDER BY sort, id",
            ("@bid", exceptBundleId ?? "")));
    }

    public async Task PutIconAsync(string name, string contentType, byte[] bytes)
    {
        using var _ = ServerMetrics.TimeDatabase("put_icon");
        await using var c = await OpenAsync();
        await Exec(c, """
            INSERT INTO icons (name, content_type, bytes) VALUES (@name, @ctype, @bytes)
            ON CONFLICT (name) DO UPDATE SET content_type = excluded.content_type, bytes = excluded.bytes
            """, ("@name", name), ("@ctype", contentType), ("@bytes", bytes));
    }

    public async Task<(string contentType, byte[] bytes)?> GetIconAsync(string name)
    {
        using var _ = ServerMetrics.TimeDatabase("get_icon");
        await using var c = await OpenAsync();
        await using var cmd = Command(c, "SELECT content_type, bytes FROM icons WHERE name = @name", ("@name", name));
        await using var r = await cmd.ExecuteReaderAsync();
        if (!await r.ReadAsync()) return null;
        return (r.GetString(0), (byte[])r.GetValue(1));
    }

    static async Task<List<AppRow>> ReadApps(DbCommand cmd)
    {
        var list = new List<AppRow>();
        await using (cmd)
        await using (var r = await cmd.ExecuteReaderAsync())
        {
            while (await r.ReadAsync())
                list.Add(new AppRow
                {
                    Id = Convert.ToInt32(r.GetValue(0)),
                    BundleId = r.GetString(1),
                    Name = r.GetString(2),
                    SkillzId = r.GetString(3),
                    AppleId = r.GetString(4),
                    IconName = r.GetString(5),
                    IconChangeCount = Convert.ToInt32(r.GetValue(6)),
                    BannerFileId = r.GetString(7),
                    BannerFile = r.GetString(8),
                    BannerChangeCount = Convert.ToInt32(r.GetValue(9)),
                    BannerUrl = r.GetString(10),
                    SvI = r.GetString(11),
                    SvA = r.GetString(12),
                    UseCpi = Convert.ToInt32(r.GetValue(13)) != 0,
                    UseCpa = Convert.ToInt32(r.GetValue(14)) != 0,
                    ImpressionWeight = Convert.ToInt32(r.GetValue(15)),
                    Link = r.GetString(16),
                    Version = r.GetString(17),
                    Active = Convert.ToInt32(r.GetValue(18)) != 0,
                });
        }
        return list;
    }

    async Task<DbConnection> OpenAsync()
    {
        var c = Open();
        await c.OpenAsync();
        return c;
    }

    internal static DbCommand Command(DbConnection c, string sql, params (string name, object? value)[] args)
    {
        var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        foreach (var (name, value) in args)
        {
            var p = cmd.CreateParameter();
            p.ParameterName = name;
            p.Value = value ?? DBNull.Value;
            cmd.Parameters.Add(p);
        }
        return cmd;
    }

    static async Task Exec(DbConnection c, string sql, params (string name, object? value)[] args)
    {
        await using var cmd = Command(c, sql, args);
        await cmd.ExecuteNonQueryAsync();
    }
}
