namespace Pylo.Servers.Tournament;

/// <summary>A verifier's answer for one replay: verified (with what the re-played match scored) or not, and its line.</summary>
public sealed record Verdict(bool Verified, string Line, long? Score = null, long? Placements = null);

public sealed partial class TournamentStore
{
    /// <summary>
    /// Claims the oldest job nobody holds (never claimed, or its lease run out) for
    /// <paramref name="lease"/>: on PostgreSQL with SELECT … FOR UPDATE SKIP LOCKED, so workers
    /// claiming at once take different jobs; on SQLite in an immediate transaction. Null: none waits.
    /// </summary>
    public Task<ClaimedJob?> ClaimJobAsync(string worker, TimeSpan lease) => _db.WriteAsync(async tx =>
    {
        long now = Now;
        var id = await tx.Scalar($"""
            SELECT id FROM tournament_jobs WHERE done = 0 AND lease_until <= @now ORDER BY id LIMIT 1{_db.ForUpdateSkipLocked}
            """, ("@now", now));
        if (id == null) return null;
        return await tx.Row("""
            UPDATE tournament_jobs SET lease_until = @until, worker = @w, attempts = attempts + 1 WHERE id = @id
            RETURNING id, entry_id, replay, attempts
            """, r => new ClaimedJob(r.Long(0), r.Long(1), r.GetString(2), (int)r.Long(3)),
            ("@until", now + (long)lease.TotalMilliseconds), ("@w", worker), ("@id", id));
    });

    /// <summary>
    /// Records the verdict of a job with its entry (verified only when the re-played score is the
    /// submitted one) and settles the match if it was the last thing it waited for. A job already
    /// done (by a worker whose lease ran out and came back) is left as it is; false then.
    /// </summary>
    public Task<bool> CompleteJobAsync(ClaimedJob job, Verdict verdict) => _db.WriteAsync(async tx =>
    {
        if (await tx.Exec("UPDATE tournament_jobs SET done = 1 WHERE id = @id AND done = 0", ("@id", job.Id)) == 0) return false;
        var entry = await EntryById(tx, job.EntryId);
        if (entry == null) return true;
        await LockMatch(tx, entry.MatchId);
        entry = (await EntryById(tx, job.EntryId))!;
        if (entry.State != EntryState.Submitted) return true;
        bool verified = verdict.Verified && verdict.Score == entry.Score && (verdict.Placements ?? entry.Placements) == entry.Placements;
        long now = Now;
        await tx.Exec("UPDATE tournament_entries SET state = @state, reason = @reason, placements = COALESCE(@pl, placements), verified_at = @now WHERE id = @id",
            ("@state", verified ? EntryState.Verified : EntryState.Rejected),
            ("@reason", verified || !verdict.Verified ? verdict.Line : $"the re-played score {verdict.Score} is not the submitted {entry.Score}"),
            ("@pl", verdict.Placements), ("@now", now), ("@id", entry.Id));
        await Settle(tx, entry.MatchId, now);
        return true;
    });

    /// <summary>
    /// Gives a claimed job back at once: not counting the claim when its worker could not run the
    /// verifier at all, counting it when the verifier stopped on this replay.
    /// </summary>
    public Task ReleaseJobAsync(ClaimedJob job, string worker, bool countClaim) => _db.WriteAsync(tx => tx.Exec(
        "UPDATE tournament_jobs SET lease_until = 0, attempts = attempts - @uncount WHERE id = @id AND done = 0 AND worker = @w",
        ("@uncount", countClaim ? 0 : 1), ("@id", job.Id), ("@w", worker)));
}
