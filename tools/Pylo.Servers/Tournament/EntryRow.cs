using System.Data.Common;

namespace Pylo.Servers.Tournament;

/// <summary>The entry states, as stored and as answered.</summary>
public static class EntryState
{
    public const string Open = "open", Paired = "paired", Submitted = "submitted", Verified = "verified",
        Rejected = "rejected", Settled = "settled", Forfeit = "forfeit";

    /// <summary>Nothing more will change it but the match's settlement.</summary>
    public static bool IsFinal(string s) => s is Verified or Rejected or Forfeit or Settled;
}

/// <summary>One player's place in one match.</summary>
public sealed record EntryRow(long Id, long MatchId, int Slot, string PlayerId, string TemplateId, long Seed, string Day, string State,
    long EnteredAt, long Deadline, long FeePoints, long FeeCents, long? Score, long? Placements, string? Reason, string? Result,
    long? PrizePoints, long? PrizeCents, string? ClientRef)
{
    public const string Columns = """
        id, match_id, slot, player_id, template_id, seed, day, state, entered_at, deadline, fee_points, fee_cents,
        score, placements, reason, result, prize_points, prize_cents, client_ref
        """;

    public static EntryRow Read(DbDataReader r) => new(r.Long(0), r.Long(1), (int)r.Long(2), r.GetString(3), r.GetString(4), r.Long(5),
        r.GetString(6), r.GetString(7), r.Long(8), r.Long(9), r.Long(10), r.Long(11), r.LongOrNull(12), r.LongOrNull(13), r.TextOrNull(14),
        r.TextOrNull(15), r.LongOrNull(16), r.LongOrNull(17), r.TextOrNull(18));
}

/// <summary>Another entry of the same match, as an entry's answer shows it.</summary>
public sealed record OpponentRow(long MatchId, string PlayerId, string DisplayName, string State, long? Score);

public sealed record PlayerRow(string Id, string DisplayName, long Points, long CashCents);

/// <summary>A verification job as a worker claimed it.</summary>
public sealed record ClaimedJob(long Id, long EntryId, string Replay, int Attempts);

public sealed record BoardRow(int Rank, string PlayerId, string DisplayName, long Score, long Placements, long At);
