using CorvelGames.Analytics;
using Pylo.Platform.Tournament;

namespace Pylo;

/// <summary>
/// The game's one point of contact with the tournament platform: opens its interface, receives its
/// two events, loads the in-game scene for a match and the title when the player leaves, and
/// reports the final score. Persistent, so the report routines it runs outlive scene changes.
/// </summary>
public class SkillzGameController : BF_SingletonComponent<SkillzGameController>, ITournamentListener
{
    /// <summary>The platform's record of the match in progress, from its begin event until the score is reported.</summary>
    static TournamentMatch? _storedMatchInfo;

    public static TournamentMatch? StoredMatchInfo => _storedMatchInfo;

    public const string MenuMusicFile = "bgm_menu.mp3";

    public void ToGame()
    {
        BF_Sound.Instance.StopBus(Pylo_Enum.eSoundType.BusBgm.ToString());
        LaunchSkillz(MenuMusicFile);
    }

    public void LaunchSkillz(string bgmName)
    {
        TournamentPlatform.Current.MenuMusic = bgmName;
        TournamentPlatform.Current.Launch(this);
    }

    public void OnMatchWillBegin(TournamentMatch match)
    {
        _storedMatchInfo = match;
        StartRoutine(Analytics.BeginMatchRoutine(match));
        StartMatch();
    }

    public void OnSkillzWillExit() => ToTitle();

    void ITournamentListener.OnTournamentWillExit() => OnSkillzWillExit();

    /// <summary>
    /// Reports the final score to the platform and the match end to the statistics server. A match
    /// a developer control touched is given up instead: nothing is submitted or reported.
    /// </summary>
    public void EndMatch(int score, int playTime)
    {
        var match = _storedMatchInfo;
        _storedMatchInfo = null;
        if (BF_DataManager.Instance.developerControl is { } control)
        {
            TournamentPlatform.Current.AbortMatch("developer tools: " + control);
            return;
        }
        TournamentPlatform.Current.ReportFinalScore(score, playTime, ReplayText(match, score));
        if (match != null) StartRoutine(Analytics.EndMatchRoutine(match, score, playTime));
    }

    /// <summary>The replay of the match that has just ended, kept with its score; null without a match screen.</summary>
    static string? ReplayText(TournamentMatch? match, int score)
    {
        var ui = EngineObject.FindObjectOfType<InGame_Ui>();
        if (ui == null || match == null) return null;
        return LastReplay = Replay.Of(ui, match.Seed, match.TemplateId, score).ToJson();
    }

    /// <summary>The replay of the last match this process ended (the verifier's and the fairness check's result).</summary>
    public static string? LastReplay { get; private set; }

    public void StartMatch()
    {
        var data = BF_DataManager.Instance;
        data.recordSkillzTotalScore = BF_PrefsStore.GetInt(data.RecordKey, 0);
        BF_SceneManager.Instance.ChangeScene(BF_Enum.eGameScene.InGame, false);
    }

    public void ToTitle() => BF_SceneManager.Instance.ChangeScene(BF_Enum.eGameScene.Title, false);

    internal static void ForgetStoredMatch() { _storedMatchInfo = null; LastReplay = null; }
}
