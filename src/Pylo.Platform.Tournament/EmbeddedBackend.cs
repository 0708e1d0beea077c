namespace Pylo.Platform.Tournament;

/// <summary>
/// The offline backend: the player is the local profile, the templates are the built-in ones or
/// the settings' file, and every entry is a new match decided on this machine, answered at once.
/// What it knows of earlier matches is the stand-in's own store (null: in memory only).
/// </summary>
public sealed class EmbeddedBackend : ITournamentBackend
{
    /// <summary>How many of the latest matches the leaderboard is drawn from.</summary>
    const int LeaderboardHistory = 500;

    readonly TournamentSettings _settings;
    readonly TournamentStore? _store;
    readonly Dictionary<ulong, TournamentEntry> _entries = new();

    public EmbeddedBackend(TournamentSettings settings, TournamentStore? store)
    {
        _settings = settings;
        _store = store;
    }

    /// <summary>The templates it serves; null: the built-in ones.</summary>
    public IReadOnlyList<MatchTemplate>? Templates { get; init; }

    public Task<TournamentProfile> SignInAsync(string displayName, CancellationToken cancel) =>
        Task.FromResult(TournamentProfile.Make(_store?.PlayerId() ?? 0, displayName));

    public Task<IReadOnlyList<MatchTemplate>> TemplatesAsync(CancellationToken cancel) =>
        Task.FromResult(Templates ?? TournamentTemplates.Load(null));

    public Task<TournamentEntry> EnterAsync(MatchTemplate template, long? seed, CancellationToken cancel)
    {
        var opponents = template.Players >= 2 ? Opponents.Pick(template.Players - 1, Random.Shared).ToList() : new List<TournamentPlayer>();
        long s = seed ?? template.Seed ?? Random.Shared.NextInt64(1, 1_000_000_000);
        var entry = new TournamentEntry(TournamentStore.NonZeroRandom(), s, opponents.Count > 0 ? EntryState.Paired : EntryState.Open, opponents);
        _entries[entry.Id] = entry;
        return Task.FromResult(entry);
    }

    /// <summary>The "server" is this machine: a score is taken at once.</summary>
    public Task<bool> SubmitAsync(ScoreSubmission submission, CancellationToken cancel) => Task.FromResult(true);

    public Task<IReadOnlyList<EntryStanding>> StandingsAsync(IReadOnlyList<ulong> entryIds, CancellationToken cancel)
    {
        var list = new List<EntryStanding>();
        foreach (ulong id in entryIds)
        {
            var row = _store?.Match(id);
            _entries.TryGetValue(id, out var entry);
            if (row == null && entry == null) continue;
            var state = row == null ? entry!.State : StateOf(row);
            var opponents = (entry?.Opponents ?? Array.Empty<TournamentPlayer>())
                .Select(p => new OpponentStanding(p, EntryState.Verified, row == null ? null : _store!.BestSubmitted(row.TemplateId, id)))
                .ToList();
            list.Add(new EntryStanding(id, state, row?.Verification, null, opponents));
        }
        return Task.FromResult<IReadOnlyList<EntryStanding>>(list);
    }

    public Task<IReadOnlyList<LeaderboardRow>> LeaderboardAsync(string templateId, CancellationToken cancel)
    {
        var rows = (_store?.Recent(LeaderboardHistory) ?? Array.Empty<MatchRow>())
            .Where(r => r.TemplateId == templateId && r.Score is not null && StateOf(r) is EntryState.Submitted or EntryState.Verified)
            .OrderByDescending(r => r.Score).ThenBy(r => r.EndedAt)
            .Select((r, i) => new LeaderboardRow(i + 1, _settings.PlayerName, r.Score!.Value, null, r.EndedAt ?? r.StartedAt))
            .ToList();
        return Task.FromResult<IReadOnlyList<LeaderboardRow>>(rows);
    }

    /// <summary>A history row in a service's terms; a submitted score is verified or rejected once its replay was checked.</summary>
    internal static EntryState StateOf(MatchRow r) => (r.Status, r.Verification) switch
    {
        (MatchStatus.Submitted, { } v) when v.StartsWith("verified", StringComparison.Ordinal) => EntryState.Verified,
        (MatchStatus.Submitted, { } v) when v.StartsWith("mismatch", StringComparison.Ordinal) => EntryState.Rejected,
        (MatchStatus.Submitted or MatchStatus.Pending, _) => EntryState.Submitted,
        (MatchStatus.Aborted, _) => EntryState.Forfeit,
        _ => EntryState.Open,
    };

    public void Dispose() { }
}
