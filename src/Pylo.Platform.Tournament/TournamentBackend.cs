namespace Pylo.Platform.Tournament;

/// <summary>
/// What decides the tournament: who the player is, the templates, who a match is played against
/// and on which seed, whether a score counts, and how the others did. The stand-in
/// (<see cref="TournamentPlatform"/>) keeps the player's own side (the interface, the history and
/// the scores still to send in tournament.db) and asks its backend for the rest, so the embedded
/// backend (offline) and a tournament service's client are one to the game.
/// <para>
/// Every call answers with a task: the embedded backend's are complete when they return, a
/// service's complete when it answers. The stand-in calls from the main thread and continues there.
/// A call that fails throws (its task faults); the stand-in logs it and, for a score, tries again later.
/// </para>
/// </summary>
public interface ITournamentBackend : IDisposable
{
    /// <summary>
    /// Registers the player at the first start (later starts find the same one) under
    /// <paramref name="displayName"/>; the profile carries the balance where the backend keeps one,
    /// so asking again refreshes it.
    /// </summary>
    Task<TournamentProfile> SignInAsync(string displayName, CancellationToken cancel);

    /// <summary>The lobby's templates.</summary>
    Task<IReadOnlyList<MatchTemplate>> TemplatesAsync(CancellationToken cancel);

    /// <summary>
    /// Enters <paramref name="template"/>: paired with an entry already there (its seed and its
    /// player), or the first to play a new match on a fresh seed. <paramref name="seed"/> asks for
    /// a seed (the command line's, a replay's spectator); a backend that pairs may refuse it.
    /// </summary>
    Task<TournamentEntry> EnterAsync(MatchTemplate template, long? seed, CancellationToken cancel);

    /// <summary>
    /// Sends one entry's final score with its replay; true once the backend has it (also when it
    /// had it already: a send whose answer was lost is sent again), false to try again later.
    /// </summary>
    Task<bool> SubmitAsync(ScoreSubmission submission, CancellationToken cancel);

    /// <summary>Where these entries stand now (History and Results refresh from it); entries the backend does not know are left out.</summary>
    Task<IReadOnlyList<EntryStanding>> StandingsAsync(IReadOnlyList<ulong> entryIds, CancellationToken cancel);

    /// <summary>The best counted scores on a template, best first.</summary>
    Task<IReadOnlyList<LeaderboardRow>> LeaderboardAsync(string templateId, CancellationToken cancel);

    /// <summary>
    /// Raised, on any thread, when an entry's standing may have changed (an opponent's score came
    /// in, a check ended): the stand-in asks <see cref="StandingsAsync"/> again.
    /// </summary>
    event Action<ulong>? StandingChanged;

    /// <summary>
    /// Gives an entry that has no score up (the window closed mid-match), so its opponents get a
    /// result without waiting for its deadline; true once the backend has it. Nobody waits on an
    /// embedded match: false.
    /// </summary>
    Task<bool> GiveUpAsync(ulong entryId, CancellationToken cancel) => Task.FromResult(false);

    /// <summary>The player's balance where the backend keeps one (a service takes entry fees from it); null: none.</summary>
    Task<TournamentBalance?> BalanceAsync(CancellationToken cancel) => Task.FromResult<TournamentBalance?>(null);
}

/// <summary>
/// One practice bot's match to simulate: the game's human-like player at <paramref name="Skill"/>
/// (0 to 1) playing <paramref name="Seed"/> headless, as the player plays it.
/// </summary>
public sealed record PracticeRun(long Seed, float Skill, string TemplateId);

/// <summary>Where an entry stands, as a tournament service names it.</summary>
public enum EntryState
{
    /// <summary>Entered, not submitted, nobody else in the match yet ("the first to play this match").</summary>
    Open,
    /// <summary>Entered, not submitted, an opponent is in the match.</summary>
    Paired,
    /// <summary>Score and replay sent; the replay is still to be checked.</summary>
    Submitted,
    /// <summary>The replay proved the score; it counts.</summary>
    Verified,
    /// <summary>The replay did not prove the score: never counted, never an opponent's score.</summary>
    Rejected,
    /// <summary>Not submitted in time.</summary>
    Forfeit,
    /// <summary>Every entry is in: the result is final.</summary>
    Settled,
}

public enum MatchOutcome { Win, Lose, Tie }

/// <summary>The backend's answer to entering: the entry's id (the match id of the history), its seed, and the others in the match.</summary>
public sealed record TournamentEntry(ulong Id, long Seed, EntryState State, IReadOnlyList<TournamentPlayer> Opponents);

/// <summary>One final score to send, with what a backend checks it against.</summary>
public sealed record ScoreSubmission(ulong EntryId, string TemplateId, long Seed, int Score, int PlayTimeSeconds, string? Replay);

/// <summary>An entry as it stands: its state, the check's line (<c>reason</c>), the result once settled, and its opponents.</summary>
public sealed record EntryStanding(ulong EntryId, EntryState State, string? Reason, MatchOutcome? Result, IReadOnlyList<OpponentStanding> Opponents);

/// <summary>An opponent's entry; <paramref name="Score"/> only once it counts (verified), never a rejected one.</summary>
public sealed record OpponentStanding(TournamentPlayer Player, EntryState State, int? Score);

/// <summary>One row of a template's leaderboard.</summary>
public sealed record LeaderboardRow(int Rank, string DisplayName, int Score, int? Placements, DateTime At);
