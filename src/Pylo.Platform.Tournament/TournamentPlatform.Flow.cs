using Pylo.Platform.Hosting;

namespace Pylo.Platform.Tournament;

public sealed partial class TournamentPlatform
{
    /// <summary>Real seconds the "Match found" screen stays before the match begins.</summary>
    public const float MatchFoundSeconds = 1f;

    Func<PracticeRun, CancellationToken, Task<int>>? _practiceBot;

    /// <summary>
    /// Plays a practice bot's match headless and answers its score: the game's simulation, which
    /// the embedded backend's head-to-head opponents play (the stand-in cannot see the game);
    /// null: those templates have nobody to play against. The token is cancelled when the stand-in
    /// closes: a bot still playing then stops.
    /// </summary>
    public Func<PracticeRun, CancellationToken, Task<int>>? PracticeBot
    {
        get => _practiceBot;
        set
        {
            _practiceBot = value;
            if (_backend is EmbeddedBackend embedded) embedded.PracticeBot = value;
        }
    }

    /// <summary>The interface on this stand-in's host, if it was made there.</summary>
    internal TournamentInterface? Interface => Attached && !Host.IsDisposed ? Host.TryGetSystem<TournamentInterface>() : null;

    TournamentInterface Ui() => Host.GetSystem<TournamentInterface>();

    /// <summary>Opens the lobby and plays the menu music; <paramref name="listener"/> receives the two events.</summary>
    public void Launch(ITournamentListener listener)
    {
        _listener = listener;
        Ui().ShowLobby();
    }

    /// <summary>
    /// Starts a match at once, without the lobby or the match-found screen (the command line's
    /// match): on the template <paramref name="templateId"/> (the first when null), on
    /// <paramref name="seed"/>, else the template's seed, else a random one. With the embedded
    /// backend the match has begun when this returns; a service's begins when it answers.
    /// </summary>
    /// <exception cref="ArgumentException">No template has that id.</exception>
    public void LaunchMatch(ITournamentListener listener, string? templateId, long? seed)
    {
        _listener = listener;
        AwaitTemplates();
        if (Templates.Count == 0) throw new ArgumentException($"No match templates are known: {BackendProblem ?? "the tournament service served none"}.", nameof(templateId));
        var template = templateId == null ? Templates[0] : Templates.FirstOrDefault(t => t.Id == templateId)
            ?? throw new ArgumentException($"There is no match template '{templateId}'; the templates are: {string.Join(", ", Templates.Select(t => t.Id))}.", nameof(templateId));
        Enter(template, seed, Start);
    }

    /// <summary>The lobby's Play (and Results' Play again): the match-found screen, then the match after <see cref="MatchFoundSeconds"/> of real time.</summary>
    internal void Play(MatchTemplate template) => Enter(template, null, match =>
    {
        var ui = Ui();
        ui.ShowMatchFound(match);
        ui.Host.Scheduler.After(MatchFoundSeconds, scaled: false, () =>
        {
            if (ui.IsShowingMatchFound(match)) Start(match);
        });
    });

    /// <summary>The lobby's Back (and Escape there): the interface closes and the game takes over again.</summary>
    internal void Exit()
    {
        Interface?.HideAll(stopMusic: true);
        _listener?.OnTournamentWillExit();
    }

    /// <summary>Enters <paramref name="t"/> with the backend, then hands the match record to <paramref name="then"/> on the main thread.</summary>
    void Enter(MatchTemplate t, long? seed, Action<TournamentMatch> then) =>
        OnMainThread(_backend.EnterAsync(t, seed ?? _settings.PinnedSeed, default),
            entry => { Entered(); then(MakeMatch(t, entry)); },
            e =>
            {
                Log.Warning($"Tournament: entering '{t.Id}' failed: {e.Message}");
                NotEntered(t, e);
            });

    TournamentMatch MakeMatch(MatchTemplate t, TournamentEntry entry)
    {
        var players = new List<TournamentPlayer> { Profile.AsPlayer() };
        players.AddRange(entry.Opponents);
        return new TournamentMatch(entry.Id, t.Name, t.Description, t.Id,
            t.IsCash, t.EntryPoints ?? 0, t.EntryCash ?? 0f, entry.Seed,
            new Dictionary<string, string>(t.GameParameters), players);
    }

    void Start(TournamentMatch match)
    {
        if (CurrentMatch is { Id: { } old } && !_scoreReported)
            Write($"ending match {old}", s => s.Abort(old, "replaced", DateTime.UtcNow)); // a new match began before the last one had a score
        CancelRetry();
        // A match the store could not take still plays; its score then says it was not saved.
        Write($"recording match {match.Id}", s => s.InsertMatch(match.Id!.Value, match.TemplateId, Environment, match.Seed,
            System.Text.Json.JsonSerializer.Serialize(match.GameParameters), DateTime.UtcNow));
        BeginMatch(match.Seed);
        _scoreReported = false;
        CurrentMatch = match;
        Interface?.HideAll(stopMusic: true);
        _listener?.OnMatchWillBegin(match);
    }

    /// <summary>
    /// Runs <paramref name="then"/> with a backend's answer: at once when it is already there (the
    /// embedded backend answers at once, so its flow is the same in every frame), else on the
    /// host's main thread when it comes; a failure goes to <paramref name="failed"/> the same way.
    /// </summary>
    void OnMainThread<T>(Task<T> task, Action<T> then, Action<Exception> failed)
    {
        if (task.IsCompleted) { Deliver(task, then, failed); return; }
        if (!Attached)
        {
            // Configured before its host (the window's start): the answer waits for the main thread it belongs to.
            lock (_beforeHost) _beforeHost.Add(() => OnMainThread(task, then, failed));
            return;
        }
        var host = Host;
        task.ContinueWith(t =>
        {
            if (host is { IsDisposed: false }) host.Post(() => Deliver(t, then, failed));
        }, TaskScheduler.Default);
    }

    static void Deliver<T>(Task<T> task, Action<T> then, Action<Exception> failed)
    {
        if (task.IsCompletedSuccessfully) then(task.Result);
        else failed(task.Exception?.GetBaseException() ?? new OperationCanceledException());
    }
}
