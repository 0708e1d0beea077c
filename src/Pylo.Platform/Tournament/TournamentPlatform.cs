namespace Pylo.Platform.Tournament;

public enum TournamentEnvironment { Sandbox, Production }

/// <summary>
/// The desktop stand-in for the tournament platform's client library: whether a match is in
/// progress, the match-seeded random numbers, the platform's music and effect volumes and its
/// environment. Process-wide, like the library it stands in for.
/// </summary>
public static class TournamentPlatform
{
    static MatchRandom? _match;
    static readonly Random EngineRandom = new();

    /// <summary>True between <see cref="BeginMatch"/> and <see cref="EndMatch"/>.</summary>
    public static bool IsMatchInProgress => _match != null;

    /// <summary>The seed of the match in progress.</summary>
    public static long? MatchSeed { get; private set; }

    public static TournamentEnvironment Environment { get; set; } = TournamentEnvironment.Sandbox;

    /// <summary>Music volume set in the platform's interface, 0 to 1.</summary>
    public static float MusicVolume { get; set; } = 1f;

    /// <summary>Sound-effect volume set in the platform's interface, 0 to 1.</summary>
    public static float SoundEffectsVolume { get; set; } = 1f;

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
    }

    /// <summary>A random real in [0, 1): match-seeded while a match runs, the engine's generator otherwise.</summary>
    public static float Random() => _match?.NextFloat() ?? EngineRandom.NextSingle();

    /// <summary>Clears all state (tests).</summary>
    public static void Reset()
    {
        EndMatch();
        Environment = TournamentEnvironment.Sandbox;
        MusicVolume = SoundEffectsVolume = 1f;
    }
}
