using Pylo.Platform.Hosting;

namespace Pylo.Platform.Tournament;

public static partial class TournamentPlatform
{
    /// <summary>Real seconds the "Match found" screen stays before the match begins.</summary>
    public const float MatchFoundSeconds = 1f;

    static TournamentInterface? _interface;
    static MatchTemplate? _lastTemplate;

    /// <summary>The interface of the current host, if it was made there.</summary>
    internal static TournamentInterface? Interface =>
        _interface is { } ui && !ui.Host.IsDisposed && EngineHost.HasCurrent && ui.Host == EngineHost.Current ? ui : null;

    static TournamentInterface Ui() => Interface ?? (_interface = EngineHost.Current.GetSystem<TournamentInterface>());

    /// <summary>Opens the lobby and plays the menu music; <paramref name="listener"/> receives the two events.</summary>
    public static void Launch(ITournamentListener listener)
    {
        _listener = listener;
        Ui().ShowLobby();
    }

    /// <summary>
    /// Starts a match at once, without the lobby or the match-found screen (the command line's
    /// match): on the template <paramref name="templateId"/> (the first when null), on
    /// <paramref name="seed"/>, else the template's seed, else a random one.
    /// </summary>
    /// <exception cref="ArgumentException">No template has that id.</exception>
    public static void LaunchMatch(ITournamentListener listener, string? templateId, long? seed)
    {
        _listener = listener;
        var template = templateId == null ? Templates[0] : Templates.FirstOrDefault(t => t.Id == templateId)
            ?? throw new ArgumentException($"There is no match template '{templateId}'; the templates are: {string.Join(", ", Templates.Select(t => t.Id))}.", nameof(templateId));
        Start(MakeMatch(template, seed));
    }

    /// <summary>The lobby's Play (and Results' Play again): the match-found screen, then the match after <see cref="MatchFoundSeconds"/> of real time.</summary>
    internal static void Play(MatchTemplate template)
    {
        var match = MakeMatch(template, null);
        var ui = Ui();
        ui.ShowMatchFound(match);
        ui.Host.Scheduler.After(MatchFoundSeconds, scaled: false, () =>
        {
            if (ui.IsShowingMatchFound(match)) Start(match);
        });
    }

    /// <summary>The lobby's Back (and Escape there): the interface closes and the game takes over again.</summary>
    internal static void Exit()
    {
        Interface?.HideAll(stopMusic: true);
        _listener?.OnTournamentWillExit();
    }

    static TournamentMatch MakeMatch(MatchTemplate t, long? seed)
    {
        var players = new List<TournamentPlayer> { Profile.AsPlayer() };
        if (t.Players >= 2) players.AddRange(Opponents.Pick(t.Players - 1, System.Random.Shared));
        long s = seed ?? _settings.PinnedSeed ?? t.Seed ?? System.Random.Shared.NextInt64(1, 1_000_000_000);
        return new TournamentMatch(TournamentStore.NonZeroRandom(), t.Name, t.Description, t.Id,
            t.IsCash, t.EntryPoints ?? 0, t.EntryCash ?? 0f, s,
            new Dictionary<string, string>(t.GameParameters), players);
    }

    static void Start(TournamentMatch match)
    {
        if (CurrentMatch is { Id: { } old } && !_scoreReported)
            Write($"ending match {old}", s => s.Abort(old, "replaced", DateTime.UtcNow)); // a new match began before the last one had a score
        CancelRetry();
        // A match the store could not take still plays; its score then says it was not saved.
        Write($"recording match {match.Id}", s => s.InsertMatch(match.Id!.Value, match.TemplateId, Environment, match.Seed,
            System.Text.Json.JsonSerializer.Serialize(match.GameParameters), DateTime.UtcNow));
        _lastTemplate = Templates.FirstOrDefault(t => t.Id == match.TemplateId);
        BeginMatch(match.Seed);
        _scoreReported = false;
        CurrentMatch = match;
        Interface?.HideAll(stopMusic: true);
        _listener?.OnMatchWillBegin(match);
    }
}
