namespace Pylo.Servers.Tournament;

public sealed partial class TournamentStore
{
    /// <summary>
    /// Settles the match when nothing is left to wait for (its row is locked by the caller): a full
    /// match whose every entry is verified, rejected or forfeit, a one-player entry once verified, or a
    /// match nobody joined whose entries all failed. The best verified score wins and takes every fee
    /// (ties share the pot); rejected and forfeit entries lose.
    /// </summary>
    async Task Settle(Tx tx, long matchId, long now)
    {
        var match = await tx.Row("SELECT players, entry_count, state FROM tournament_matches WHERE id = @m",
            r => new { Players = (int)r.Long(0), Count = (int)r.Long(1), State = r.GetString(2) }, ("@m", matchId));
        if (match == null || match.State == "settled") return;
        var entries = await tx.Rows($"SELECT {EntryRow.Columns} FROM tournament_entries WHERE match_id = @m ORDER BY slot",
            EntryRow.Read, ("@m", matchId));
        if (!entries.All(e => EntryState.IsFinal(e.State))) return;
        bool anyVerified = entries.Any(e => e.State == EntryState.Verified);
        // A match still open for an opponent waits for one, unless it has nothing left to play for.
        if (match.Count < match.Players && anyVerified) return;

        var verified = entries.Where(e => e.State == EntryState.Verified).ToList();
        long best = verified.Count > 0 ? verified.Max(e => e.Score ?? 0) : 0;
        var winners = verified.Where(e => e.Score == best).ToList();
        long potPoints = entries.Sum(e => e.FeePoints), potCents = entries.Sum(e => e.FeeCents);
        bool solo = match.Players <= 1;
        foreach (var e in entries)
        {
            bool won = winners.Contains(e);
            string? result = solo ? null : !won ? "lose" : winners.Count > 1 ? "tie" : "win";
            long prizePoints = won ? potPoints / winners.Count : 0, prizeCents = won ? potCents / winners.Count : 0;
            await tx.Exec("""
                UPDATE tournament_entries SET state = CASE WHEN state = 'verified' THEN 'settled' ELSE state END,
                    result = @result, prize_points = @pp, prize_cents = @pc WHERE id = @id
                """, ("@result", result), ("@pp", prizePoints), ("@pc", prizeCents), ("@id", e.Id));
        }
        // Balances in one order (by player id), so two settlements never wait on each other.
        foreach (var w in winners.OrderBy(w => w.PlayerId, StringComparer.Ordinal))
            await tx.Exec("UPDATE tournament_players SET points = points + @pp, cash_cents = cash_cents + @pc WHERE id = @p",
                ("@pp", potPoints / winners.Count), ("@pc", potCents / winners.Count), ("@p", w.PlayerId));
        await tx.Exec("UPDATE tournament_matches SET state = 'settled', settled_at = @now WHERE id = @m", ("@now", now), ("@m", matchId));
    }
}
