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
        _storedMatchInfo = _lastMatch = match;
        StartRoutine(Analytics.BeginMatchRoutine(match));
        StartMatch();
    }

    public void OnSkillzWillExit() => ToTitle();

    void ITournamentListener.OnTournamentWillExit() => OnSkillzWillExit();

    /// <summary>
    /// Reports the final score, with the replay <paramref name="recorder"/> kept of the match, to the
    /// platform and the match end to the statistics server. A match a developer control touched is
    /// given up instead: nothing is submitted or reported.
    /// </summary>
    public void EndMatch(int score, int playTime, MatchRecorder? recorder = null)
    {
        var match = _storedMatchInfo;
        _storedMatchInfo = null;
        if (BF_DataManager.Instance.developerControl is { } control)
        {
            TournamentPlatform.Current.AbortMatch("developer tools: " + control);
            return;
        }
        var replay = match == null ? null : recorder?.Finish(match.Seed, match.TemplateId, score);
        TournamentPlatform.Current.ReportFinalScore(score, playTime, replay?.ToJson());
        if (match != null) StartRoutine(Analytics.EndMatchRoutine(match, score, playTime));
    }

    /// <summary>A personal record a match set, until its score's check: one that does not count is taken back.</summary>
    sealed record PendingRecord(ulong MatchId, string Key, int? Previous, int Score)
    {
        public int? Previous { get; set; } = Previous;
    }

    readonly List<PendingRecord> _pendingRecords = new();
    TournamentMatch? _lastMatch;
    TournamentPlatform? _heard;

    /// <summary>
    /// Makes <paramref name="score"/> the record under <paramref name="key"/> for the match that has just
    /// ended; it stays unless that match's check finds the score does not count (a mismatched replay),
    /// when the record it replaced comes back.
    /// </summary>
    public void SetRecord(string key, int score)
    {
        int? previous = BF_PrefsStore.HasKey(key) ? BF_PrefsStore.GetInt(key, 0) : null;
        BF_PrefsStore.SetInt(key, score);
        if (_lastMatch?.Id is not { } id) return;
        _pendingRecords.Add(new PendingRecord(id, key, previous, score));
        var platform = TournamentPlatform.Current;
        if (_heard == platform) return;
        if (_heard != null) _heard.ScoreNotCounted -= TakeBackRecord;
        (_heard = platform).ScoreNotCounted += TakeBackRecord;
    }

    void TakeBackRecord(ulong matchId)
    {
        if (_pendingRecords.FirstOrDefault(r => r.MatchId == matchId) is not { } r) return;
        _pendingRecords.Remove(r);
        // A later match's record may stand on this one: it now stands on the one before.
        foreach (var later in _pendingRecords.Where(l => l.Key == r.Key && l.Previous == r.Score)) later.Previous = r.Previous;
        if (!BF_PrefsStore.HasKey(r.Key) || BF_PrefsStore.GetInt(r.Key, 0) != r.Score) return; // a later record stands
        if (r.Previous is { } before) BF_PrefsStore.SetInt(r.Key, before);
        else BF_PrefsStore.DeleteKey(r.Key);
        Log.Info($"Tournament: match {matchId}'s score does not count; the record is {r.Previous ?? 0} again.");
    }

    protected override void OnDestroy()
    {
        if (_heard != null) _heard.ScoreNotCounted -= TakeBackRecord;
        base.OnDestroy();
    }

    public void StartMatch()
    {
        var data = BF_DataManager.Instance;
        data.recordSkillzTotalScore = BF_PrefsStore.GetInt(data.RecordKey, 0);
        BF_SceneManager.Instance.ChangeScene(BF_Enum.eGameScene.InGame, false);
    }

    public void ToTitle() => BF_SceneManager.Instance.ChangeScene(BF_Enum.eGameScene.Title, false);

    internal static void ForgetStoredMatch() => _storedMatchInfo = null;
}
