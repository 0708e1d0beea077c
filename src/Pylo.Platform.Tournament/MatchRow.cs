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
    public const string NotFinished = "not_finished", Closed = "closed";

    public static string Of(MatchStatus s) => s switch
    {
        MatchStatus.InProgress => "in_progress",
        MatchStatus.Pending => "pending",
        MatchStatus.Submitted => "submitted",
        MatchStatus.Aborted => "aborted",
        _ => throw new ArgumentOutOfRangeException(nameof(s), s, null),
    };

    public static MatchStatus Parse(string s) => s switch
    {
        "in_progress" => MatchStatus.InProgress,
        "pending" => MatchStatus.Pending,
        "submitted" => MatchStatus.Submitted,
        "aborted" => MatchStatus.Aborted,
        _ => throw new FormatException($"Unknown match status '{s}'."),
    };
}
