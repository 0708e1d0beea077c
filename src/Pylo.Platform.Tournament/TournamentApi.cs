namespace Pylo.Platform.Tournament;

/// <summary>Receives the platform's two events; both arrive on the main thread.</summary>
public interface ITournamentListener
{
    /// <summary>A match is about to begin: the match-seeded random numbers are already on.</summary>
    void OnMatchWillBegin(TournamentMatch match);

    /// <summary>The player left the platform's interface (its "Back" button or Escape in the lobby).</summary>
    void OnTournamentWillExit();
}

/// <summary>
/// One player of a match. Optional fields are null when the platform gives none. A bot is a
/// practice opponent the stand-in simulates (its name says so); nobody plays it.
/// </summary>
public sealed record TournamentPlayer(ulong? Id, string DisplayName, string AvatarUrl, string FlagUrl, bool IsCurrentPlayer, bool IsBot = false);

/// <summary>The match record handed to the game when a match begins.</summary>
public sealed record TournamentMatch(
    ulong? Id,
    string Name,
    string Description,
    string TemplateId,
    bool? IsCash,
    int? EntryPoints,
    float? EntryCash,
    long Seed,
    IReadOnlyDictionary<string, string> GameParameters,
    IReadOnlyList<TournamentPlayer> Players);

/// <summary>One match template of the lobby, read from the templates file.</summary>
public sealed record MatchTemplate(
    string Id,
    string Name,
    string Description,
    int? EntryPoints,
    bool IsCash,
    float? EntryCash,
    int Players,
    IReadOnlyDictionary<string, string> GameParameters,
    long? Seed);

/// <summary>Where a match stands in the platform's store.</summary>
public enum MatchStatus { InProgress, Pending, Submitted, Aborted }
