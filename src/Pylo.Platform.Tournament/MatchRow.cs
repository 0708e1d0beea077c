/*
 * Pairs the stored form of a match with the texts its status is written as: Of turns a status into
 * text, Parse and TryParse turn it back, so both switches must keep the same pairs.
 */
namespace Pylo.Platform.Tournament;

/// <summary>One match as the stand-in's store keeps it. Times are UTC.</summary>
public sealed record MatchRow(
    ulong Id,
    string TemplateId,
    TournamentEnvironment Environment,
    long Seed,
    string ParametersJson,
    DateTime StartedAt,
    DateTime? EndedAt,
    MatchStatus Status,
    int? Score,
    int? PlayTime,
    int Attempts,
    string? AbortReason,
    string? Replay,
    string? Verification = null);

/// <summary>The texts a match status and an abort reason are stored as.</summary>
public static class MatchStatusText
{
    /// <summary>
    /// Abort reasons, not statuses: TryParse returns false for both.
    /// </summary>
    public const string NotFinished = "not_finished", Closed = "closed";

    public static string Of(MatchStatus s) => s switch
    {
        MatchStatus.InProgress => "in_progress",
        MatchStatus.Pending => "pending",
        MatchStatus.Submitted => "submitted",
        MatchStatus.Aborted => "aborted",
        _ => throw new ArgumentOutOfRangeException(nameof(s), s, null),
    };

    public static MatchStatus Parse(string s) =>
        TryParse(s, out var status) ? status : throw new FormatException($"Unknown match status '{s}'.");

    /// <summary>
    /// Matching is exact and case-sensitive, so "Pending" fails. On failure status is still set to
    /// the default, which equals InProgress, so check the returned bool before using it.
    /// </summary>
    public static bool TryParse(string s, out MatchStatus status)
    {
        (bool known, status) = s switch
        {
            "in_progress" => (true, MatchStatus.InProgress),
            "pending" => (true, MatchStatus.Pending),
            "submitted" => (true, MatchStatus.Submitted),
            "aborted" => (true, MatchStatus.Aborted),
            _ => (false, default),
        };
        return known;
    }
}
