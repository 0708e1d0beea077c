using Pylo.Platform.Hosting;

namespace Pylo.Platform.Tournament;

public enum TournamentEnvironment { Sandbox, Production }

/// <summary>
/// The desktop stand-in for the tournament platform's client library: its interface (lobby,
/// match found, results, history) drawn over the game, match records, the match-seeded random
/// numbers, final-score reports that are stored before they are sent, the platform's music and
/// effect volumes and its environment. One per host, which owns it (<see cref="Current"/> is the
/// current host's); main thread only.
/// <para>
/// The platform keeps what is the player's own in tournament.db (volumes, the history, scores
/// still to send, replays and their checks) and asks its <see cref="ITournamentBackend"/> for what
/// the tournament decides (the player, templates, entries, opponents, standings), so the game's
/// code never sees which backend runs.
/// </para>
/// <para>
/// Until <see cref="Configure"/> opens the store everything works in memory only (the game's
/// own tests), with the built-in templates.
/// </para>
/// </summary>
public sealed partial class TournamentPlatform : FrameSystem
{
    const string MusicKey = "music", EffectsKey = "effects";

    MatchRandom? _match;
    readonly Random _engineRandom = new();
    ITournamentListener? _listener;
    TournamentSettings _settings;
    TournamentStore? _store;
    ITournamentBackend _backend;
    IReadOnlyList<MatchTemplate>? _templates;
    TournamentProfile? _profile;
    // The start's asking of the backend, which a service may answer late or never.
    Task<TournamentProfile>? _signIn;
    Task<IReadOnlyList<MatchTemplate>>? _templatesPending;
    float _music = 1f, _effects = 1f;

    /// <summary>An unconfigured stand-in: in memory, built-in templates, default settings (what a host makes on first request).</summary>
    public TournamentPlatform() : this(TournamentSettings.Default) { }

    /// <summary>An unconfigured stand-in with <paramref name="settings"/> (its store opens at <see cref="Configure"/>).</summary>
    public TournamentPlatform(TournamentSettings settings)
    {
        _settings = settings;
        Environment = settings.Environment;
        _backend = new EmbeddedBackend(settings, null);
        _backend.StandingChanged += OnStandingChanged;
    }

    /// <summary>The stand-in of the current host, made with default settings on first request.</summary>
    public static TournamentPlatform Current => EngineHost.Current.GetSystem<TournamentPlatform>();

    /// <summary>True once a host owns this stand-in.</summary>
    bool Attached => Host is not null;

    /// <summary>True between <see cref="BeginMatch"/> and <see cref="EndMatch"/>.</summary>
    public bool IsMatchInProgress => _match != null;

    /// <summary>The seed of the match in progress.</summary>
    public long? MatchSeed { get; private set; }

    /// <summary>The record of the match in progress (null between matches).</summary>
    public TournamentMatch? CurrentMatch { get; private set; }

    public TournamentEnvironment Environment { get; set; }

    /// <summary>Music volume set in the platform's interface, 0 to 1; kept in the store.</summary>
    public float MusicVolume
    {
        get => _music;
        set { _music = Clamp01(value); Write("keeping the music volume", s => s.SetVolume(MusicKey, _music)); Interface?.ApplyMusicVolume(); }
    }

    /// <summary>Sound-effect volume set in the platform's interface, 0 to 1; kept in the store.</summary>
    public float SoundEffectsVolume
    {
        get => _effects;
        set { _effects = Clamp01(value); Write("keeping the effects volume", s => s.SetVolume(EffectsKey, _effects)); }
    }

    /// <summary>The music file the interface plays ("bgm_menu.mp3" plays the sound group "bgm_menu").</summary>
    public string MenuMusic { get; set; } = "";

    /// <summary>True while the platform's interface (lobby, match found, results, history) is showing.</summary>
    public bool IsInterfaceShowing => Interface?.IsShowing ?? false;

    /// <summary>
    /// True in a frame whose back key (Escape) the interface used; the game's own back-key watch
    /// should ignore that press (the interface may already have closed when the game looks).
    /// </summary>
    public bool BackKeyTakenThisFrame => Interface?.BackKeyTakenThisFrame ?? false;

    /// <summary>Raised when a final score has been submitted (or saved for a later try after the last failed attempt).</summary>
    public event Action<int>? ScoreSubmitted;

    /// <summary>A match's score was found not to count (its replay check said mismatch, or the backend rejected it); main thread, perhaps more than once.</summary>
    public event Action<ulong>? ScoreNotCounted;

    /// <summary>The lobby's templates (the built-in ones until <see cref="Configure"/>).</summary>
    public IReadOnlyList<MatchTemplate> Templates => _templates ??= Wait(_backend.TemplatesAsync(default));

    /// <summary>The local player.</summary>
    public TournamentProfile Profile => _profile ??= TournamentProfile.Make(0, _settings.PlayerName);

    public TournamentSettings Settings => _settings;

    /// <summary>What decides the tournament's matches: embedded here, or a tournament service.</summary>
    public ITournamentBackend Backend => _backend;

    /// <summary>The open store, null until <see cref="Configure"/> (tests and tools read it).</summary>
    public TournamentStore? Store => _store;

    /// <summary>Why the last <see cref="Configure"/> runs without a store (null when it has one); for the caller to show.</summary>
    public string? StoreProblem { get; private set; }

    /// <summary>
    /// Starts the stand-in with <paramref name="settings"/>: loads the templates (a bad file
    /// throws <see cref="TournamentSettingsException"/>), opens tournament.db in the data folder,
    /// reads the profile and the volumes, marks matches left in progress by an earlier run as
    /// aborted ("not_finished") and sends the scores still pending. Needs no host: the window's
    /// game configures its stand-in while the window opens, then hands it to the host.
    /// </summary>
    /// <param name="settings">The stand-in's settings, with the game's names in them.</param>
    /// <param name="backend">What decides the matches; null: the embedded backend over this stand-in's store.</param>
    public void Configure(TournamentSettings settings, ITournamentBackend? backend = null)
    {
        var templates = TournamentTemplates.Load(settings.TemplatesFile, settings.TemplatesSetting);
        CloseStore();
        _settings = settings;
        Environment = settings.Environment;
        _failuresLeft = settings.FailSubmits;
        var folder = settings.DataFolder ?? Application.PersistentDataPath;
        StoreProblem = null;
        try
        {
            _store = TournamentStore.OpenIn(folder);
            UseBackend(backend ?? MakeBackend(settings, templates));
            _music = _store.Volume(MusicKey) ?? 1f;
            _effects = _store.Volume(EffectsKey) ?? 1f;
            int aborted = _store.AbortUnfinished(MatchStatusText.NotFinished, DateTime.UtcNow);
            if (aborted > 0) Log.Info($"Tournament: {aborted} match(es) left unfinished by an earlier run recorded as aborted.");
            ResendPending();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or Microsoft.Data.Sqlite.SqliteException)
        {
            // The matches still play; the results say their scores were not saved. The caller says
            // StoreProblem once, in its own voice (the engine's log may be off by then).
            string why = e is Storage.SqliteStoreException unusable ? unusable.Reason : e.Message;
            StoreProblem = $"the tournament store '{System.IO.Path.Combine(folder, TournamentStore.FileName)}' cannot be used ({why.TrimEnd('.')}); this run's matches are not kept";
            CloseStore();
            UseBackend(backend ?? MakeBackend(settings, templates));
        }
    }

    /// <summary>The settings' tournament service's client, or the embedded backend over the store (null: in memory).</summary>
    ITournamentBackend MakeBackend(TournamentSettings settings, IReadOnlyList<MatchTemplate> templates) =>
        settings.ServiceUrl is { } url
            ? new ConnectedBackend(url, settings.Secrets, _store?.Path)
            : new EmbeddedBackend(settings, _store) { Templates = templates };

    /// <summary>
    /// Signs the player in with the backend and reads its templates. The embedded backend answers at
    /// once; a service answers over the network, or never, so nothing waits for it: until it does the
    /// lobby shows the templates it served last and says it is not answering.
    /// </summary>
    void UseBackend(ITournamentBackend backend)
    {
        _backend.StandingChanged -= OnStandingChanged;
        if (!ReferenceEquals(backend, _backend)) _backend.Dispose();
        _backend = backend;
        _backend.StandingChanged += OnStandingChanged;
        if (backend is EmbeddedBackend embedded) embedded.PracticeBot = _practiceBot;
        var signIn = backend.SignInAsync(_settings.PlayerName, default);
        var templates = backend.TemplatesAsync(default);
        _signIn = signIn;
        _templatesPending = templates;
        _profile = signIn.IsCompletedSuccessfully ? signIn.Result : null;
        _templates = templates.IsCompletedSuccessfully ? templates.Result
            : (backend as ConnectedBackend)?.LastServedTemplates() ?? Array.Empty<MatchTemplate>();
        if (!signIn.IsCompleted)
            OnMainThread(signIn, p =>
            {
                if (!ReferenceEquals(_backend, backend)) return;
                _profile = p;
                ShowingLobby()?.SignedIn();
            }, _ => ShowingLobby()?.SignedIn());
        if (!templates.IsCompleted)
            OnMainThread(templates, t =>
            {
                if (!ReferenceEquals(_backend, backend) || t.Count == 0) return;
                _templates = t;
                ShowingLobby()?.ShowTemplates();
            }, _ => { });
    }

    /// <summary>
    /// Waits for the templates the start asked the backend for, at most the request's time-out: a command
    /// line that names a match or a template needs the ones a service serves. Nothing else waits for them.
    /// </summary>
    public void AwaitTemplates()
    {
        if (_templatesPending is not { IsCompleted: false } pending) return;
        try
        {
            if (pending.Wait(ConnectedBackend.RequestTimeout) && pending.Result.Count > 0) _templates = pending.Result;
        }
        catch (AggregateException) { } // the lobby's own asking tries again
    }

    /// <summary>True while the backend has not answered the start's sign-in (a service slow or silent).</summary>
    public bool SigningIn => _signIn is { IsCompleted: false };

    /// <summary>The lobby when it is on screen (what comes in late shows there).</summary>
    LobbyScreen? ShowingLobby() => Interface is { ShowingScreen: "Lobby", Lobby: { } lobby } ? lobby : null;

    /// <summary>A random real in [0, 1): match-seeded while a match runs, the engine's generator otherwise.</summary>
    public float Random() => _match?.NextFloat() ?? _engineRandom.NextSingle();

    /// <summary>Starts a match whose random numbers come from <paramref name="seed"/>.</summary>
    public void BeginMatch(long seed)
    {
        _match = new MatchRandom(seed);
        MatchSeed = seed;
    }

    public void EndMatch()
    {
        _match = null;
        MatchSeed = null;
        CurrentMatch = null;
        _scoreReported = false;
    }

    /// <summary>
    /// The window is closing or the process ends: a match in progress that has no score is
    /// recorded as aborted ("closed"); a score still being sent stays pending and goes out at the
    /// next start. Closes the store. The host does this when it is disposed; calling it again does nothing more.
    /// </summary>
    public void Shutdown()
    {
        if (CurrentMatch is { Id: { } id } && !_scoreReported)
        {
            Write($"closing match {id}", s =>
            {
                if (s.Abort(id, MatchStatusText.Closed, DateTime.UtcNow)) Log.Info($"Tournament: match {id} closed without a score, recorded as aborted.");
            });
            // A service's opponent would wait for the entry's deadline: the entry is given up now (bounded by the backend).
            try { Wait(_backend.GiveUpAsync(id, default)); }
            catch (Exception e) when (e is OperationCanceledException or HttpRequestException) { }
        }
        CancelRetry();
        Interface?.HideAll(stopMusic: true);
        EndMatch();
        CloseStore();
    }

    public override void Dispose()
    {
        Shutdown();
        _backend.Dispose();
    }

    void CloseStore()
    {
        _store?.Dispose();
        _store = null;
    }

    /// <summary>One write to the store, if open; a failing one (a full disk, a file made read-only) is logged, never thrown.</summary>
    void Write(string what, Action<TournamentStore> write)
    {
        if (_store == null) return;
        try { write(_store); }
        catch (Exception e) when (e is Microsoft.Data.Sqlite.SqliteException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Tournament: {what} in '{_store.Path}' failed: {e.Message}");
        }
    }

    static float Clamp01(float v) => float.IsNaN(v) ? 1f : Math.Clamp(v, 0f, 1f);

    /// <summary>The answer of a backend call made where the caller cannot wait for a frame (start-up, a property).</summary>
    static T Wait<T>(Task<T> task) => task.GetAwaiter().GetResult();
}
