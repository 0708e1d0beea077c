using Pylo.Platform.Tournament;

namespace Pylo;

/// <summary>
/// The developer switch: the F2 panels and the log console exist only with <c>--developer</c> or
/// <c>PYLO_DEVELOPER=1</c>, and never in the production tournament environment. A match in which
/// a developer control was used is never submitted nor kept as a record (<see cref="BF_DataManager.developerControl"/>).
/// </summary>
public static class DeveloperTools
{
    public const string EnvironmentVariable = "PYLO_DEVELOPER";

    /// <summary>The developer panels and the console are available in this run.</summary>
    public static bool Enabled { get; set; }

    /// <summary>
    /// Whether this run is a developer's: the flag, else the setting ("1" on, "0" or unset off).
    /// </summary>
    /// <exception cref="UsageException">A malformed setting, or developer tools asked for in production.</exception>
    public static bool Resolve(bool flag, string? setting, TournamentEnvironment environment)
    {
        bool on = flag || setting switch
        {
            null or "" or "0" => false,
            "1" => true,
            _ => throw new UsageException($"{EnvironmentVariable} is 1 or 0, not '{setting}'"),
        };
        if (on && environment == TournamentEnvironment.Production)
            throw new UsageException($"the developer tools ({(flag ? "--developer" : EnvironmentVariable + "=1")}) are not available in the production tournament environment");
        return on;
    }

    /// <summary>
    /// A scripted player (<c>--autoplay</c>, <c>--player</c>, scripted input, a watched replay) plays this run's
    /// matches: their scores go to the sandbox stand-in, where the tools read them, but never
    /// become the player's record.
    /// </summary>
    public static bool ScriptedPlayer => MatchLaunch.AutoPlay || MatchLaunch.Human != null || ScriptedInput
        || EngineHost.HasCurrent && ReplaySession.PlaysBack(EngineHost.Current);

    /// <summary>The command line's --press-at / --click-at feed this run: taps at chosen frames are a tool's, not a player's.</summary>
    public static bool ScriptedInput { get; set; }

    /// <summary>Why a finished match's score is not kept as a record; null when it may be.</summary>
    public static string? NoRecordReason(BF_DataManager data) =>
        data.developerControl != null ? "developer" : ScriptedPlayer ? "scripted" : null;
}
