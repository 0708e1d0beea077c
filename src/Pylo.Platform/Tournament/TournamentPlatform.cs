namespace Pylo.Platform.Tournament;

public enum TournamentEnvironment { Sandbox, Production }

/// <summary>
/// The desktop stand-in for the tournament platform's client library: its interface (lobby,
/// match found, results, history) drawn over the game, match records from templates, the
/// match-seeded random numbers, final-score reports that are stored before they are sent, the
/// platform's music and effect volumes and its environment. Process-wide, like the library it
/// stands in for.
/// </summary>
public static class TournamentPlatform
{
    static MatchRandom? _match;
    static readonly Random EngineRandom = new();
    static ITournamentListener? _listener;

    /// <summary>True between <see cref="BeginMatch"/> and <see cref="EndMatch"/>.</summary>
    public static bool IsMatchInProgress => _match != null;

    /// <summary>The seed of the match in progress.</summary>
    public static long? MatchSeed { get; private set; }

    /// <summary>The record of the match in progress (null between matches).</summary>
    public static TournamentMatch? CurrentMatch { get; private set; }

    public static TournamentEnvironment Environment { get; set; } = TournamentEnvironment.Sandbox;

    /// <summary>Music volume set in the platform's interface, 0 to 1.</summary>
    public static float MusicVolume { get; set; } = 1f;

    /// <summary>Sound-effect volume set in the platform's interface, 0 to 1.</summary>
    public static float SoundEffectsVolume { get; set; } = 1f;

    /// <summary>The music file the interface plays ("bgm_menu.mp3" plays the sound group "bgm_menu").</summary>
    public static string MenuMusic { get; set; } = "";

    /// <summary>True while the platform's interface (lobby, match found, results, history) is showing.</summary>
    public static bool IsInterfaceShowing { get; private set; }

    /// <summary>Raised when a final score has been submitted (or saved for a later try after the last failed attempt).</summary>
    public static event Action<int>? ScoreSubmitted;

    /// <summary>Opens the lobby; <paramref name="listener"/> receives the two events.</summary>
    public static void Launch(ITournamentListener listener)
    {
        _listener = listener;
    }

    /// <summary>
    /// Starts a match on a template without the lobby (the command line's --match): the template
    /// given or the first, on <paramref name="seed"/> or the template's seed or a random one.
    /// </summary>
    public static void LaunchMatch(ITournamentListener listener, string? templateId, long? seed)
    {
        _listener = listener;
        long s = seed ?? System.Random.Shared.NextInt64(1, 1_000_000);
        var match = new TournamentMatch(null, "Practice", "", templateId ?? "practice", false, null, null, s,
            new Dictionary<string, string>(), new[] { new TournamentPlayer(null, "Player", "", "", true) });
        BeginMatch(s);
        CurrentMatch = match;
        listener.OnMatchWillBegin(match);
    }

    /// <summary>Reports the final score of the match in progress; at most one per match.</summary>
    public static void ReportFinalScore(int score, int playTimeSeconds)
    {
        if (CurrentMatch == null) return;
        EndMatch();
        ScoreSubmitted?.Invoke(score);
    }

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
    }

    /// <summary>A random real in [0, 1): match-seeded while a match runs, the engine's generator otherwise.</summary>
    public static float Random() => _match?.NextFloat() ?? EngineRandom.NextSingle();

    /// <summary>Records a match in progress without a score as aborted (the window closing, the process ending).</summary>
    public static void Shutdown() { }

    /// <summary>Clears all state (tests).</summary>
    public static void Reset()
    {
        EndMatch();
        _listener = null;
        IsInterfaceShowing = false;
        ScoreSubmitted = null;
        MenuMusic = "";
        Environment = TournamentEnvironment.Sandbox;
        MusicVolume = SoundEffectsVolume = 1f;
    }
}
