namespace Pylo.Platform.Tournament;

/// <summary>What the interface and the command line ask the backend while no frame may wait: each answer comes back on the main thread.</summary>
public sealed partial class TournamentPlatform
{
    readonly List<Action> _beforeHost = new();

    /// <summary>The host took this stand-in: answers that came before it (scores sent again at start) are handed over on its main thread.</summary>
    protected override void Initialize()
    {
        List<Action> waiting;
        lock (_beforeHost) { waiting = _beforeHost.ToList(); _beforeHost.Clear(); }
        foreach (var a in waiting) a();
    }

    /// <summary>Why the backend could not be used the last time it was asked (a service out of reach); null when it answered.</summary>
    public string? BackendProblem => (_backend as ConnectedBackend)?.Problem;

    /// <summary>Why the last entering failed (the lobby shows it; a command-line match ends on it); null after a match began.</summary>
    public string? EnterProblem { get; private set; }

    /// <summary>Raised on the main thread when entering a template failed; <see cref="EnterProblem"/> says why.</summary>
    public event Action? EnterFailed;

    void Entered() => EnterProblem = null;

    void NotEntered(MatchTemplate t, Exception e)
    {
        EnterProblem = $"entering {t.Name} failed: {e.Message}";
        EnterFailed?.Invoke();
    }

    /// <summary>Where match <paramref name="id"/> stands now, handed to <paramref name="then"/> (null when the backend cannot say).</summary>
    public void Standing(ulong id, Action<EntryStanding?> then) =>
        OnMainThread(_backend.StandingsAsync(new[] { id }, default), s => then(s.FirstOrDefault()), e =>
        {
            Log.Info($"Tournament: the standing of match {id} could not be read: {e.Message}");
            then(null);
        });

    /// <summary>Where these matches stand now (History refreshes from it); an empty list when the backend cannot say.</summary>
    public void Standings(IReadOnlyList<ulong> ids, Action<IReadOnlyList<EntryStanding>> then) =>
        OnMainThread(_backend.StandingsAsync(ids, default), then, e =>
        {
            Log.Info($"Tournament: the standings could not be read: {e.Message}");
            then(Array.Empty<EntryStanding>());
        });

    /// <summary>The player's balance (null where the backend keeps none, or cannot be reached).</summary>
    public void Balance(Action<TournamentBalance?> then) =>
        OnMainThread(_backend.BalanceAsync(default), then, e =>
        {
            Log.Info($"Tournament: the balance could not be read: {e.Message}");
            then(null);
        });

    /// <summary>A template's leaderboard, best first; null when it cannot be read.</summary>
    public void Leaderboard(string templateId, Action<IReadOnlyList<LeaderboardRow>?> then) =>
        OnMainThread(_backend.LeaderboardAsync(templateId, default), rows => then(rows), e =>
        {
            Log.Info($"Tournament: the leaderboard of '{templateId}' could not be read: {e.Message}");
            then(null);
        });

    /// <summary>Asks the backend for its templates again (a service may have been out of reach at start); <paramref name="then"/> runs when they are in.</summary>
    internal void RefreshTemplates(Action then) =>
        OnMainThread(_backend.TemplatesAsync(default), t =>
        {
            if (t.Count > 0) _templates = t;
            then();
        }, _ => then());
}
