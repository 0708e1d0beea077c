namespace Pylo.Servers.Tournament;

public sealed partial class TournamentStore
{
    public const int BoardSize = 100;

    /// <summary>
    /// The best verified score of each player on a template (of one day for the daily one; "" for the
    /// others), highest first, the earlier first on equal scores: the top <see cref="BoardSize"/>.
    /// </summary>
    public Task<List<BoardRow>> LeaderboardAsync(string templateId, string day) => _db.ReadAsync(async tx =>
    {
        var rows = await tx.Rows($"""
            SELECT player_id, display_name, score, placements, verified_at FROM (
                SELECT e.player_id, p.display_name, e.score, e.placements, e.verified_at,
                    ROW_NUMBER() OVER (PARTITION BY e.player_id ORDER BY e.score DESC, e.verified_at, e.id) AS n
                FROM tournament_entries e JOIN tournament_players p ON p.id = e.player_id
                WHERE e.template_id = @t AND e.day = @d AND e.state IN ('verified', 'settled')) best
            WHERE n = 1 ORDER BY score DESC, verified_at, player_id LIMIT {BoardSize}
            """, r => (id: r.GetString(0), name: r.GetString(1), score: r.Long(2), placements: r.LongOrNull(3) ?? 0, at: r.LongOrNull(4) ?? 0),
            ("@t", templateId), ("@d", day));
        return rows.Select((x, i) => new BoardRow(i + 1, x.id, x.name, x.score, x.placements, x.at)).ToList();
    });
}
