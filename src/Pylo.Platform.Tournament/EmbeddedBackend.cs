namespace Pylo.Platform.Tournament;

/// <summary>
/// The offline backend: the player is the local profile, the templates are the built-in ones or
/// the settings' file, and every entry is a new match decided on this machine, answered at once.
/// A head-to-head opponent is a practice bot that really plays the same seed: the game's
/// simulation (<see cref="PracticeBot"/>) at the bot's skill, started when the match is entered;
/// its score is what it played. Without a simulation nobody is there to play against. What it
/// knows of earlier matches is the stand-in's own store (null: in memory only).
/// </summary>
public sealed class EmbeddedBackend : ITournamentBackend
{
    /// <summary>How many of the latest matches the leaderboard is drawn from.</summary>
    const int LeaderboardHistory = 500;

    readonly TournamentSettings _settings;
    readonly TournamentStore? _store;
    readonly Dictionary<ulong, TournamentEntry> _entries = new();
    readonly Dictionary<ulong, Task<int>> _bots = new();
    readonly CancellationTokenSource _closing = new();

    /// <summary>The skills a practice bot plays at, unless the template's "botSkill" parameter names one.</summary>
    public static readonly IReadOnlyList<float> BotSkills = new[] { 0.3f, 0.5f, 0.7f };

    /// <summary>
    /// Plays a practice bot's match headless and answers its score (the game supplies it: the
    /// stand-in cannot see the game); null: head-to-head templates have no opponent.
    /// </summary>
    public Func<PracticeRun, CancellationToken, Task<int>>? PracticeBot { get; set; }

    public event Action<ulong>? StandingChanged;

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
        long s = seed ?? template.Seed ?? Random.Shared.NextInt64(1, 1_000_000_000);
        var opponents = new List<TournamentPlayer>();
        ulong id = TournamentStore.NonZeroRandom();
        if (template.Players >= 2 && PracticeBot is { } play)
        {
            var bots = new List<Task<int>>();
            for (int i = 0; i < template.Players - 1; i++)
            {
                float skill = SkillOf(template);
                opponents.Add(Opponents.Bot(skill, template.Players > 2 ? i + 1 : null, _settings));
                bots.Add(Simulate(play, new PracticeRun(s, skill, template.Id)));
            }
            // A match of more than two is as good as its best bot.
            _bots[id] = bots.Count == 1 ? bots[0]
                : Task.WhenAll(bots).ContinueWith(t => t.Result.Max(), cancel, TaskContinuationOptions.OnlyOnRanToCompletion, TaskScheduler.Default);
            _bots[id].ContinueWith(_ => StandingChanged?.Invoke(id), TaskScheduler.Default);
        }
        var entry = new TournamentEntry(id, s, opponents.Count > 0 ? EntryState.Paired : EntryState.Open, opponents);
        _entries[entry.Id] = entry;
        return Task.FromResult(entry);
    }

    Task<int> Simulate(Func<PracticeRun, CancellationToken, Task<int>> play, PracticeRun run)
    {
        try { return play(run, _closing.Token); }
        catch (Exception e) { return Task.FromException<int>(e); }
    }

    /// <summary>The template's "botSkill" (0 to 1) when it has a good one, else one of <see cref="BotSkills"/> at random.</summary>
    static float SkillOf(MatchTemplate t) =>
        t.GameParameters.TryGetValue("botSkill", out var text)
        && float.TryParse(text, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out float skill)
        && skill is >= 0f and <= 1f
            ? skill
            : BotSkills[Random.Shared.Next(BotSkills.Count)];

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
            var bot = BotStanding(id);
            var opponents = (entry?.Opponents ?? Array.Empty<TournamentPlayer>()).Select(p => new OpponentStanding(p, bot.State, bot.Score)).ToList();
            list.Add(new EntryStanding(id, state, row?.Verification, opponents.Count == 0 ? null : Outcome(row, state, bot), opponents));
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

    /// <summary>
    /// The bots' side of a match: still playing (submitted, no score), played (verified: what it
    /// scored counts, it was played on this machine), or its simulation failed (forfeit).
    /// </summary>
    (EntryState State, int? Score) BotStanding(ulong id)
    {
        if (!_bots.TryGetValue(id, out var bot)) return (EntryState.Forfeit, null);
        if (bot.IsCompletedSuccessfully) return (EntryState.Verified, bot.Result);
        return bot.IsCompleted ? (EntryState.Forfeit, null) : (EntryState.Submitted, null);
    }

    /// <summary>Once both sides have played: a counting score against the bot's; a rejected one never wins, a bot that could not play loses.</summary>
    static MatchOutcome? Outcome(MatchRow? row, EntryState own, (EntryState State, int? Score) bot) => (row?.Score, own, bot) switch
    {
        (null, _, _) => null,
        (_, EntryState.Rejected, _) => MatchOutcome.Lose,
        (_, _, (EntryState.Forfeit, _)) => MatchOutcome.Win,
        ({ } mine, _, (_, { } theirs)) => mine > theirs ? MatchOutcome.Win : mine < theirs ? MatchOutcome.Lose : MatchOutcome.Tie,
        _ => null,
    };

    /// <summary>A history row in a service's terms; a submitted score is verified or rejected once its replay was checked.</summary>
    internal static EntryState StateOf(MatchRow r) => (r.Status, r.Verification) switch
    {
        (MatchStatus.Submitted, { } v) when v.StartsWith("verified", StringComparison.Ordinal) => EntryState.Verified,
        (MatchStatus.Submitted, { } v) when v.StartsWith("mismatch", StringComparison.Ordinal) => EntryState.Rejected,
        (MatchStatus.Submitted or MatchStatus.Pending, _) => EntryState.Submitted,
        (MatchStatus.Aborted, _) => EntryState.Forfeit,
        _ => EntryState.Open,
    };

    /// <summary>Longest <see cref="Dispose"/> waits for the bots' processes to go.</summary>
    public static readonly TimeSpan ExitWait = TimeSpan.FromSeconds(5);

    /// <summary>The clock of the exit's wait for the bots (tests give a fake one).</summary>
    public TimeProvider Clock { get; init; } = TimeProvider.System;

    /// <summary>Bots still playing stop (their processes end with the stand-in); waits up to <see cref="ExitWait"/> for them to go.</summary>
    public void Dispose()
    {
        if (_closing.IsCancellationRequested) return;
        using var limit = new CancellationTokenSource(ExitWait, Clock); // timed from before the bots hear the stop
        _closing.Cancel();
        var playing = _bots.Values.Where(t => !t.IsCompleted).ToArray();
        try { Task.WhenAll(playing).Wait(limit.Token); }
        catch (OperationCanceledException) { } // still going: they end with the process
        catch (AggregateException) { } // cancelled or failed: either way they are gone
        _closing.Dispose();
    }
}
