using Pylo.Platform.Hosting;

namespace Pylo.Platform.Tournament;

public enum TournamentEnvironment { Sandbox, Production }

/// <summary>
/// The desktop stand-in for the tournament platform's client library: its interface (lobby,
/// match found, results, history) drawn over the game, match records from templates, the
/// match-seeded random numbers, final-score reports that are stored before they are sent, the
/// platform's music and effect volumes and its environment. Process-wide, like the library it
/// stands in for; main thread only.
/// <para>
/// Until <see cref="Configure"/> opens the store everything works in memory only (the game's
/// own tests), with the built-in templates.
/// </para>
/// </summary>
public static partial class TournamentPlatform
{
    const string MusicKey = "music", EffectsKey = "effects";

    static MatchRandom? _match;
    static readonly Random EngineRandom = new();
    static ITournamentListener? _listener;
    static TournamentSettings _settings = TournamentSettings.Default;
    static TournamentStore? _store;
    static IReadOnlyList<MatchTemplate>? _templates;
    static TournamentProfile? _profile;
    static float _music = 1f, _effects = 1f;

    /// <summary>True between <see cref="BeginMatch"/> and <see cref="EndMatch"/>.</summary>
    public static bool IsMatchInProgress => _match != null;

    /// <summary>The seed of the match in progress.</summary>
    public static long? MatchSeed { get; private set; }

    /// <summary>The record of the match in progress (null between matches).</summary>
    public static TournamentMatch? CurrentMatch { get; private set; }

    public static TournamentEnvironment Environment { get; set; } = TournamentEnvironment.Sandbox;

    /// <summary>Music volume set in the platform's interface, 0 to 1; kept in the store.</summary>
    public static float MusicVolume
    {
        get => _music;
        set { _music = Clamp01(value); Write("keeping the music volume", s => s.SetVolume(MusicKey, _music)); Interface?.ApplyMusicVolume(); }
    }

    /// <summary>Sound-effect volume set in the platform's interface, 0 to 1; kept in the store.</summary>
    public static float SoundEffectsVolume
    {
        get => _effects;
        set { _effects = Clamp01(value); Write("keeping the effects volume", s => s.SetVolume(EffectsKey, _effects)); }
    }

    /// <summary>The music file the interface plays ("bgm_menu.mp3" plays the sound group "bgm_menu").</summary>
    public static string MenuMusic { get; set; } = "";

    /// <summary>True while the platform's interface (lobby, match found, results, history) is showing.</summary>
    public static bool IsInterfaceShowing => Interface?.IsShowing ?? false;

    /// <summary>
    /// True in a frame whose back key (Escape) the interface used; the game's own back-key watch
    /// should ignore that press (the interface may already have closed when the game looks).
    /// </summary>
    public static bool BackKeyTakenThisFrame => Interface?.BackKeyTakenThisFrame ?? false;

    /// <summary>Raised when a final score has been submitted (or saved for a later try after the last failed attempt).</summary>
    public static event Action<int>? ScoreSubmitted;

    /// <summary>The lobby's templates (the built-in ones until <see cref="Configure"/>).</summary>
    public static IReadOnlyList<MatchTemplate> Templates => _templates ??= TournamentTemplates.Load(null);

    /// <summary>The local player.</summary>
    public static TournamentProfile Profile => _profile ??= TournamentProfile.Make(0, _settings.PlayerName);

    public static TournamentSettings Settings => _settings;

    /// <summary>The open store, null until <see cref="Configure"/> (tests and tools read it).</summary>
    public static TournamentStore? Store => _store;

    /// <summary>Why the last <see cref="Configure"/> runs without a store (null when it has one); for the caller to show.</summary>
    public static string? StoreProblem { get; private set; }

    /// <summary>
    /// Starts the stand-in with <paramref name="settings"/>: loads the templates (a bad file
    /// throws <see cref="TournamentSettingsException"/>), opens tournament.db in the data folder,
    /// reads the profile and the volumes, marks matches left in progress by an earlier run as
    /// aborted ("not_finished") and sends the scores still pending.
    /// </summary>
    public static void Configure(TournamentSettings settings)
    {
        var templates = TournamentTemplates.Load(settings.TemplatesFile);
        CloseStore();
        _settings = settings;
        _templates = templates;
        Environment = settings.Environment;
        _failuresLeft = settings.FailSubmits;
        var folder = settings.DataFolder ?? Application.PersistentDataPath;
        StoreProblem = null;
        try
        {
            _store = TournamentStore.OpenIn(folder);
            _profile = TournamentProfile.Make(_store.PlayerId(), settings.PlayerName);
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
            _profile = TournamentProfile.Make(0, settings.PlayerName);
        }
    }

    /// <summary>A random real in [0, 1): match-seeded while a match runs, the engine's generator otherwise.</summary>
    public static float Random() => _match?.NextFloat() ?? EngineRandom.NextSingle();

    /// <summary>Starts a match whose random numbers come from <paramref name="seed"/>.</summary>
    public static void BeginMatch(long seed)
    {
        _match = new MatchRandom(seed);
        MatchSeed = seed;
    }

    public static void EndMatch()
    {
        _match = null;
        MatchSeed = null;
        CurrentMatch = null;
        _scoreReported = false;
    }

    /// <summary>
    /// The window is closing or the process ends: a match in progress that has no score is
    /// recorded as aborted ("closed"); a score still being sent stays pending and goes out at the
    /// next start. Closes the store.
    /// </summary>
    public static void Shutdown()
    {
        if (CurrentMatch is { Id: { } id } && !_scoreReported)
            Write($"closing match {id}", s =>
            {
                if (s.Abort(id, MatchStatusText.Closed, DateTime.UtcNow)) Log.Info($"Tournament: match {id} closed without a score, recorded as aborted.");
            });
        CancelRetry();
        Interface?.HideAll(stopMusic: true);
        EndMatch();
        CloseStore();
    }

    /// <summary>Clears all state (tests): closes the store, forgets the listener, the interface and the settings.</summary>
    public static void Reset()
    {
        CancelRetry();
        if (Interface is { } ui && !ui.Host.IsDisposed) ui.Destroy();
        _interface = null;
        EndMatch();
        CloseStore();
        _listener = null;
        ScoreSubmitted = null;
        ReplayVerifier = null;
        MenuMusic = "";
        Environment = TournamentEnvironment.Sandbox;
        _music = _effects = 1f;
        _settings = TournamentSettings.Default;
        _templates = null;
        _profile = null;
        _failuresLeft = 0;
        _lastTemplate = null;
        _lastResult = null;
    }

    static void CloseStore()
    {
        _store?.Dispose();
        _store = null;
    }

    /// <summary>One write to the store, if open; a failing one (a full disk, a file made read-only) is logged, never thrown.</summary>
    static void Write(string what, Action<TournamentStore> write)
    {
        if (_store == null) return;
        try { write(_store); }
        catch (Exception e) when (e is Microsoft.Data.Sqlite.SqliteException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Tournament: {what} in '{_store.Path}' failed: {e.Message}");
        }
    }

    static float Clamp01(float v) => float.IsNaN(v) ? 1f : Math.Clamp(v, 0f, 1f);
}
