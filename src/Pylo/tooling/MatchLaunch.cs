using Pylo.Platform.Input;
using Pylo.Platform.Tournament;

namespace Pylo;

/// <summary>
/// Entering a match straight from the command line: the entry scene then asks the tournament
/// stand-in for a match on a template, skipping its lobby; the match begins through the
/// tournament controller as one from the lobby would.
/// </summary>
public static class MatchLaunch
{
    public static bool Requested { get; private set; }
    /// <summary>The seed asked for; null: the template's seed, else a random one.</summary>
    public static long? Seed { get; private set; }
    /// <summary>The template asked for; null: the first.</summary>
    public static string? TemplateId { get; private set; }
    public static Pylo_Enum.ePlayMode Mode { get; private set; } = Pylo_Enum.ePlayMode.Life1;
    public static bool AutoPlay { get; private set; }
    /// <summary>The seeded human-like player of the match (<c>--player human</c>), or null.</summary>
    public static HumanPlayer.Profile? Human { get; set; }

    public static void Request(long? seed, Pylo_Enum.ePlayMode mode, bool autoPlay, string? templateId = null)
    {
        Requested = true;
        Seed = seed;
        TemplateId = templateId;
        Mode = mode;
        AutoPlay = autoPlay;
    }

    /// <summary>Chooses the play mode and has the platform begin the match (the controller then loads "InGame").</summary>
    public static void BeginMatch()
    {
        BF_DataManager.Instance.gameMode = Mode;
        if (AutoPlay)
        {
            var app = BF_App.Instance;
            if (app.GetComponent<AutoPlayer>() == null) app.AddComponent<AutoPlayer>();
        }
        TournamentPlatform.Current.LaunchMatch(SkillzGameController.Instance, TemplateId, Seed);
        // Seeded by the match: the same match and the same player give the same taps.
        if (!AutoPlay && Human != null) HumanPlayer.Attach(BF_App.Instance, Human, TournamentPlatform.Current.MatchSeed ?? 0);
    }

    internal static void ResetForTests()
    {
        Requested = false; AutoPlay = false; Human = null; Seed = null; TemplateId = null; Mode = Pylo_Enum.ePlayMode.Life1;
    }
}
