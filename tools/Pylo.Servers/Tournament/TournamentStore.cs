using System.Security.Cryptography;
using System.Text;
using Pylo.Servers.Store;

namespace Pylo.Servers.Tournament;

/// <summary>
/// The tournament's data and every change to it, each one transaction: players and balances,
/// entries and their pairing, submissions, the verification queue and settlement.
/// </summary>
public sealed partial class TournamentStore
{
    readonly TournamentDb _db;
    readonly TimeProvider _time;

    public TournamentStore(ServerStore store, TimeProvider time)
    {
        _db = new TournamentDb(store);
        _time = time;
    }

    long Now => _time.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>The stored form of a token: its SHA-256, hexadecimal. The token itself is never stored.</summary>
    public static string HashToken(string token) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(token)));

    public async Task<(PlayerRow player, string token)> RegisterAsync(string displayName, long points, long cashCents)
    {
        var id = "p" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(8));
        var token = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_');
        await _db.WriteAsync(tx => tx.Exec("""
            INSERT INTO tournament_players (id, display_name, token_hash, points, cash_cents, created_at)
            VALUES (@id, @name, @hash, @points, @cash, @now)
            """, ("@id", id), ("@name", displayName), ("@hash", HashToken(token)), ("@points", points), ("@cash", cashCents), ("@now", Now)));
        return (new PlayerRow(id, displayName, points, cashCents), token);
    }

    /// <summary>The player a token belongs to, or null.</summary>
    public Task<PlayerRow?> PlayerByTokenAsync(string token) => _db.ReadAsync(tx => PlayerWhere(tx, "token_hash = @v", HashToken(token)));

    public Task<PlayerRow?> PlayerAsync(string id) => _db.ReadAsync(tx => PlayerWhere(tx, "id = @v", id));

    static Task<PlayerRow?> PlayerWhere(Tx tx, string where, string value) =>
        tx.Row($"SELECT id, display_name, points, cash_cents FROM tournament_players WHERE {where}",
            r => new PlayerRow(r.GetString(0), r.GetString(1), r.Long(2), r.Long(3)), ("@v", value));

    public Task<EntryRow?> EntryAsync(long id) => _db.ReadAsync(tx => EntryById(tx, id));

    static Task<EntryRow?> EntryById(Tx tx, long id) =>
        tx.Row($"SELECT {EntryRow.Columns} FROM tournament_entries WHERE id = @id", EntryRow.Read, ("@id", id));

    /// <summary>The player's entries, newest first.</summary>
    public Task<List<EntryRow>> EntriesOfAsync(string playerId, string? templateId, int limit) => _db.ReadAsync(tx => tx.Rows(
        $"SELECT {EntryRow.Columns} FROM tournament_entries WHERE player_id = @p AND (@t = '' OR template_id = @t) ORDER BY id DESC LIMIT @n",
        EntryRow.Read, ("@p", playerId), ("@t", templateId ?? ""), ("@n", limit)));

    /// <summary>The other entries of the matches of <paramref name="entries"/>, by match.</summary>
    public async Task<ILookup<long, OpponentRow>> OpponentsAsync(IReadOnlyCollection<EntryRow> entries)
    {
        if (entries.Count == 0) return Array.Empty<OpponentRow>().ToLookup(o => o.MatchId);
        var ids = entries.Select(e => e.MatchId).Distinct().ToList();
        var names = string.Join(", ", ids.Select((_, i) => $"@m{i}"));
        var args = ids.Select((id, i) => ($"@m{i}", (object?)id)).ToArray();
        var rows = await _db.ReadAsync(tx => tx.Rows($"""
            SELECT e.match_id, e.player_id, p.display_name, e.state, e.score, e.id FROM tournament_entries e
            JOIN tournament_players p ON p.id = e.player_id WHERE e.match_id IN ({names}) ORDER BY e.match_id, e.slot
            """, r => (row: new OpponentRow(r.Long(0), r.GetString(1), r.GetString(2), r.GetString(3), r.LongOrNull(4)), entry: r.Long(5)), args));
        var own = entries.Select(e => e.Id).ToHashSet();
        return rows.Where(x => !own.Contains(x.entry)).Select(x => x.row).ToLookup(o => o.MatchId);
    }

    /// <summary>The verification queue: jobs not yet done, and how long the oldest has waited.</summary>
    public Task<ServerMetrics.QueueState> QueueStateAsync() => _db.ReadAsync(async tx =>
    {
        var row = await tx.Row("SELECT COUNT(*), MIN(created_at) FROM tournament_jobs WHERE done = 0",
            r => new[] { r.Long(0), r.LongOrNull(1) ?? Now });
        return new ServerMetrics.QueueState(row![0], Math.Max(0, (Now - row[1]) / 1000.0));
    });

    /// <summary>Every verification job not yet done (for checks and the benchmark).</summary>
    public Task<long> PendingJobsAsync() => _db.ReadAsync(async tx => Convert.ToInt64(await tx.Scalar("SELECT COUNT(*) FROM tournament_jobs WHERE done = 0")));
}
