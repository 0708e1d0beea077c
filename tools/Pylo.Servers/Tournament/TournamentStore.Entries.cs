using System.Data.Common;
using System.Globalization;
using System.Security.Cryptography;

namespace Pylo.Servers.Tournament;

/// <summary>What an operation answers: its entry, or the status and one line of why not.</summary>
public sealed record EntryOutcome(EntryRow? Entry, int Status, string? Error = null)
{
    public static EntryOutcome Refused(int status, string error) => new(null, status, error);
}

/// <summary>The replay's own account of itself, read before it is queued.</summary>
public sealed record SubmittedReplay(string Json, long Seed, string TemplateId, long Score, long Placements);

public sealed partial class TournamentStore
{
    /// <summary>
    /// Enters <paramref name="playerId"/> into <paramref name="template"/>: into the oldest match with
    /// room that holds none of the player's entries (of the same day, daily), or a new match. The fee is
    /// taken in the same transaction; a retried request with the same <paramref name="clientRef"/> gets
    /// the entry it made.
    /// </summary>
    public async Task<EntryOutcome> EnterAsync(string playerId, ServedTemplate template, string? clientRef)
    {
        for (int attempt = 1; ; attempt++)
        {
            try { return await _db.WriteAsync(tx => Enter(tx, playerId, template, clientRef)); }
            // The same player's same request, twice at once: the second finds the first's entry.
            catch (DbException e) when (TournamentDb.IsUniqueViolation(e) && clientRef != null && attempt < 3) { }
        }
    }

    async Task<EntryOutcome> Enter(Tx tx, string playerId, ServedTemplate template, string? clientRef)
    {
        if (clientRef != null && await tx.Row($"SELECT {EntryRow.Columns} FROM tournament_entries WHERE player_id = @p AND client_ref = @r",
                EntryRow.Read, ("@p", playerId), ("@r", clientRef)) is { } again)
            return new EntryOutcome(again, 200);

        long now = Now, points = template.FeePoints, cents = template.FeeCents;
        int paid = await tx.Exec("""
            UPDATE tournament_players SET points = points - @fp, cash_cents = cash_cents - @fc
            WHERE id = @p AND points >= @fp AND cash_cents >= @fc
            """, ("@p", playerId), ("@fp", points), ("@fc", cents));
        if (paid == 0)
        {
            var balance = await PlayerWhere(tx, "id = @v", playerId);
            return EntryOutcome.Refused(402, template.Template.IsCash
                ? $"the entry fee is {Money(cents)}; the balance is {Money(balance?.CashCents ?? 0)}"
                : $"the entry fee is {points} points; the balance is {balance?.Points ?? 0} points");
        }

        string day = template.DayOf(_time.GetUtcNow());
        int players = template.Template.Players;
        long matchId, seed;
        int slot;
        var open = players <= 1 ? null : await tx.Row($"""
            SELECT id, seed, entry_count FROM tournament_matches m
            WHERE template_id = @t AND state = 'open' AND day = @d
              AND NOT EXISTS (SELECT 1 FROM tournament_entries e WHERE e.match_id = m.id AND e.player_id = @p)
            ORDER BY id LIMIT 1{_db.ForUpdateSkipLocked}
            """, r => new[] { r.Long(0), r.Long(1), r.Long(2) }, ("@t", template.Id), ("@d", day), ("@p", playerId));
        if (open != null)
        {
            (matchId, seed, slot) = (open[0], open[1], (int)open[2]);
            await tx.Exec("""
                UPDATE tournament_matches SET entry_count = entry_count + 1,
                    state = CASE WHEN entry_count + 1 >= players THEN 'full' ELSE 'open' END WHERE id = @m
                """, ("@m", matchId));
            await tx.Exec("UPDATE tournament_entries SET state = 'paired' WHERE match_id = @m AND state = 'open'", ("@m", matchId));
        }
        else
        {
            seed = template.IsDaily ? ServedTemplate.DaySeed(day) : template.Template.Seed ?? RandomNumberGenerator.GetInt32(1, int.MaxValue);
            slot = 0;
            matchId = Convert.ToInt64(await tx.Scalar("""
                INSERT INTO tournament_matches (template_id, seed, day, players, entry_count, state, opened_at)
                VALUES (@t, @s, @d, @n, 1, @state, @now) RETURNING id
                """, ("@t", template.Id), ("@s", seed), ("@d", day), ("@n", players), ("@state", players <= 1 ? "full" : "open"), ("@now", now)),
                CultureInfo.InvariantCulture);
        }
        long id = Convert.ToInt64(await tx.Scalar("""
            INSERT INTO tournament_entries (match_id, slot, player_id, template_id, seed, day, state, entered_at, deadline, fee_points, fee_cents, client_ref)
            VALUES (@m, @slot, @p, @t, @s, @d, @state, @now, @deadline, @fp, @fc, @ref) RETURNING id
            """, ("@m", matchId), ("@slot", slot), ("@p", playerId), ("@t", template.Id), ("@s", seed), ("@d", day),
            ("@state", slot > 0 ? EntryState.Paired : EntryState.Open), ("@now", now),
            ("@deadline", now + (long)template.Deadline.TotalMilliseconds), ("@fp", points), ("@fc", cents), ("@ref", clientRef)),
            CultureInfo.InvariantCulture);
        return new EntryOutcome(await EntryById(tx, id), 201);
    }

    /// <summary>
    /// Takes the entry's one submission: queued for verification, or rejected at once when the replay
    /// plainly is not of this entry. 403 another player's entry, 409 one that takes no submission now.
    /// </summary>
    public Task<EntryOutcome> SubmitAsync(string playerId, long entryId, long score, SubmittedReplay replay) => _db.WriteAsync(async tx =>
    {
        var entry = await EntryById(tx, entryId);
        if (entry == null) return EntryOutcome.Refused(404, $"no entry {entryId}");
        if (entry.PlayerId != playerId) return EntryOutcome.Refused(403, $"entry {entryId} is another player's");
        await LockMatch(tx, entry.MatchId);
        entry = (await EntryById(tx, entryId))!;
        long now = Now;
        if (entry.State is EntryState.Open or EntryState.Paired && entry.Deadline <= now)
        {
            await Forfeit(tx, entry, now);
            return EntryOutcome.Refused(409, $"entry {entryId} was not submitted before its deadline and forfeits");
        }
        if (entry.State is not (EntryState.Open or EntryState.Paired))
            return EntryOutcome.Refused(409, $"entry {entryId} is {entry.State} and takes no submission");

        string? wrong = replay.Seed != entry.Seed ? $"the replay is of seed {replay.Seed}, the match's seed is {entry.Seed}"
            : replay.TemplateId != entry.TemplateId ? $"the replay is of template '{replay.TemplateId}', the entry's is '{entry.TemplateId}'"
            : replay.Score != score ? $"the submitted score {score} is not the replay's score {replay.Score}"
            : null;
        await tx.Exec("""
            UPDATE tournament_entries SET state = @state, score = @score, placements = @placements, reason = @reason, submitted_at = @now
            WHERE id = @id
            """, ("@state", wrong == null ? EntryState.Submitted : EntryState.Rejected), ("@score", score), ("@placements", replay.Placements),
            ("@reason", wrong), ("@now", now), ("@id", entryId));
        if (wrong == null)
            await tx.Exec("""
                INSERT INTO tournament_jobs (entry_id, replay, done, lease_until, attempts, created_at) VALUES (@e, @replay, 0, 0, 0, @now)
                """, ("@e", entryId), ("@replay", replay.Json), ("@now", now));
        else await Settle(tx, entry.MatchId, now);
        return new EntryOutcome(await EntryById(tx, entryId), 202);
    });

    /// <summary>
    /// The player gives entry <paramref name="entryId"/> up before submitting (the game closed mid-match):
    /// it forfeits now, as it would at its deadline, so its match settles without waiting. Giving up an
    /// entry that already forfeits answers it again; 403 another player's entry, 409 one already submitted or settled.
    /// </summary>
    public Task<EntryOutcome> GiveUpAsync(string playerId, long entryId) => _db.WriteAsync(async tx =>
    {
        var entry = await EntryById(tx, entryId);
        if (entry == null) return EntryOutcome.Refused(404, $"no entry {entryId}");
        if (entry.PlayerId != playerId) return EntryOutcome.Refused(403, $"entry {entryId} is another player's");
        await LockMatch(tx, entry.MatchId);
        entry = (await EntryById(tx, entryId))!;
        if (entry.State == EntryState.Forfeit) return new EntryOutcome(entry, 200);
        if (entry.State is not (EntryState.Open or EntryState.Paired))
            return EntryOutcome.Refused(409, $"entry {entryId} is {entry.State} and cannot be given up");
        await Forfeit(tx, entry, Now, "given up by the player");
        return new EntryOutcome(await EntryById(tx, entryId), 200);
    });

    /// <summary>
    /// Every entry whose deadline has passed without a submission forfeits (its match settled when
    /// that was the last one it waited for); returns how many.
    /// </summary>
    public async Task<int> ForfeitOverdueAsync()
    {
        long now = Now;
        var due = await _db.ReadAsync(tx => tx.Rows(
            "SELECT id FROM tournament_entries WHERE state IN ('open', 'paired') AND deadline <= @now ORDER BY id LIMIT 500",
            r => r.Long(0), ("@now", now)));
        int count = 0;
        foreach (var id in due)
            count += await _db.WriteAsync(async tx =>
            {
                var entry = await EntryById(tx, id);
                if (entry == null) return 0;
                await LockMatch(tx, entry.MatchId);
                entry = (await EntryById(tx, id))!;
                if (entry.State is not (EntryState.Open or EntryState.Paired) || entry.Deadline > now) return 0;
                await Forfeit(tx, entry, now);
                return 1;
            });
        return count;
    }

    async Task Forfeit(Tx tx, EntryRow entry, long now, string reason = "not submitted before the deadline")
    {
        await tx.Exec("UPDATE tournament_entries SET state = 'forfeit', reason = @reason WHERE id = @id",
            ("@id", entry.Id), ("@reason", reason));
        await Settle(tx, entry.MatchId, now);
    }

    /// <summary>Holds the match's row until the transaction ends, so that its entries change one transaction at a time.</summary>
    async Task LockMatch(Tx tx, long matchId) =>
        await tx.Scalar($"SELECT id FROM tournament_matches WHERE id = @m{_db.ForUpdate}", ("@m", matchId));

    public static string Money(long cents) => (cents / 100.0).ToString("0.00", CultureInfo.InvariantCulture);
}
