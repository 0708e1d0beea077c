/*
 * Plays short one-life matches up to the result popup and checks the scores it shows, the record
 * it stores and the total it submits. PlayToResult stops when the status becomes Result, while the
 * total still reads 0; UntilButton then runs on through the count-up until the submit button
 * shows. Submissions arrive through the platform's ScoreSubmitted event and gather in _submitted.
 * Tests that need a match history configure a data folder before the match begins and shut the
 * platform down before deleting it.
 */
using Pylo.Platform.Tournament;

namespace Pylo.Tests.Match;

[Collection("Game")]
public class ResultPopupTests : MatchTest
{
    InGame_PopupResult Popup => Ui.popupResult;
    readonly List<int> _submitted = new();

    /// <summary>
    /// xUnit builds a new instance for each test case, so the list starts empty and a second
    /// submission would show as a second entry.
    /// </summary>
    public ResultPopupTests() => TournamentPlatform.Current.ScoreSubmitted += _submitted.Add;

    string RecordKey => Pylo_Constant.KEY_SKILLZ_TOTAL_SCORE + "Life1";

    /// <summary>Plays <paramref name="perfects"/> perfect placements, then a miss that ends the one-life match, up to the result.</summary>
    void PlayToResult(int perfects, float secondsPlayed = -1)
    {
        BeginMatch();
        UntilPlay();
        for (int i = 0; i < perfects; i++) Perfect();
        // The rules and the shared match data each hold the remaining time, so both are set
        // together, and before the miss that ends the match. The default of -1 leaves the clock
        // alone.
        if (secondsPlayed >= 0) Tower.Rules.RemainTime = Data.remainTime = Pylo_Constant.PLAY_TIME - secondsPlayed;
        Miss();
        Until(eInGameStatus.Result, 600);
    }

    void UntilButton() => Assert.True(Host.StepUntil(() => Popup.btnSubmitScore.GameObject.ActiveSelf, 300));

    [Theory]
    // perfects, stored record, total, record mark, record stored afterwards
    [InlineData(0, 0, 0, false, 0)]
    [InlineData(1, 0, 200, true, 200)]
    [InlineData(1, 200, 200, false, 200)]   // equal is no record
    [InlineData(1, 5000, 200, false, 5000)] // a lower total never overwrites the record
    [InlineData(3, 599, 600, true, 600)]
    public void The_total_counts_up_is_marked_against_the_record_loaded_at_begin_and_is_submitted_once(
        int perfects, int record, int total, bool mark, int storedAfter)
    {
        // Stored before the match begins, because the popup compares the total with the record
        // loaded then.
        BF_PrefsStore.SetInt(RecordKey, record);
        PlayToResult(perfects);
        Assert.Equal(record, Data.recordSkillzTotalScore);
        // A perfect placement gives 100 for the stack and 100 for the area, so three make 300 +
        // 300 = 600, just over a record of 599.
        Assert.Equal(BF_Util.GetThousandCommaText(perfects * 100), Popup.textStackScore.Value);
        Assert.Equal(BF_Util.GetThousandCommaText(perfects * 100), Popup.textAreaScore.Value);
        Assert.Equal("0", Popup.textTotalScore[0].Value);

        UntilButton();
        Assert.All(Popup.textTotalScore, t => Assert.Equal(BF_Util.GetThousandCommaText(total), t.Value));
        Assert.Equal(mark, Popup.newRecordAni.GameObject.ActiveSelf);
        Assert.Equal(storedAfter, BF_PrefsStore.GetInt(RecordKey, -1));

        Popup.btnSubmitScore.OnClick.Invoke();
        Popup.OnClick_SkillzSubmitScore(); // a second press (or the bar in the same step) is ignored
        // Twelve seconds of frames outlast the ten-second bar, so a bar still running after the
        // press would submit again and be caught.
        Host.Step((int)(12 / Host.FrameDelta));
        Assert.Equal(new[] { total }, _submitted);
        Assert.False(Popup.GameObject.ActiveSelf);
        Assert.True(Ui.blackBlindObj.ActiveSelf);
    }

    [Fact]
    public void The_bar_submits_by_itself_ten_seconds_after_the_button_appears()
    {
        PlayToResult(1);
        UntilButton();
        double shown = Host.Clock.TimeAsDouble;
        Assert.True(Host.StepUntil(() => _submitted.Count > 0, 700));
        Assert.InRange(Host.Clock.TimeAsDouble - shown, 9.95, 10.05);
        Assert.Equal(0f, Popup.submitTimeBar.FillAmount);
        Assert.Equal(new[] { 200 }, _submitted);
    }

    [Fact]
    public void A_press_before_the_count_up_ends_submits_the_match_total_and_whole_seconds_played()
    {
        var folder = Directory.CreateTempSubdirectory("pylo-result-").FullName;
        try
        {
            TournamentPlatform.Current.Configure(new TournamentSettings { DataFolder = folder });
            PlayToResult(1, secondsPlayed: 9.5f);
            Assert.Equal("0", Popup.textTotalScore[0].Value);
            // The label still reads 0 here, so the 200 submitted must come from the match and not
            // from the text on screen.
            Popup.OnClick_SkillzSubmitScore();
            Assert.Equal(new[] { 200 }, _submitted);
            var row = Assert.Single(TournamentPlatform.Current.Store!.Recent(5));
            // 9.5 seconds played are stored as 9: the fraction is cut off, not rounded.
            Assert.Equal((200, 9, MatchStatus.Submitted), (row.Score, row.PlayTime, row.Status));
        }
        finally
        {
            TournamentPlatform.Current.Shutdown(); // closes the store before its folder goes
            // Pooled SQLite connections can keep the database file open, which would make deleting
            // the folder fail on Windows.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(folder, true);
        }
    }

    /// <summary>
    /// NEW RECORD shows (and is stored) with the result, before the score's replay is checked; a check
    /// that says mismatch takes the record back to the one it replaced, a verified one leaves it.
    /// </summary>
    [Theory]
    // the check's outcome, the record before (null: none), the record after the check
    [InlineData("mismatch: score 200, the replay has 100", 100, 100)]
    [InlineData("mismatch: placement 1 (step 60): score 200 after it, the replay has 100", null, null)]
    [InlineData("verified: score=200 placements=1", 100, 200)]
    public void A_new_record_whose_replay_check_says_mismatch_is_taken_back(string outcome, int? before, int? after)
    {
        var folder = Directory.CreateTempSubdirectory("pylo-record-").FullName;
        try
        {
            var platform = TournamentPlatform.Current;
            platform.Configure(new TournamentSettings { DataFolder = folder });
            // With null the key is never written, so after a mismatch it must be absent again, not
            // 0.
            if (before is { } b) BF_PrefsStore.SetInt(RecordKey, b);
            PlayToResult(1);
            UntilButton();
            Assert.True(Popup.newRecordAni.GameObject.ActiveSelf);
            Assert.Equal(200, BF_PrefsStore.GetInt(RecordKey, -1));

            Popup.OnClick_SkillzSubmitScore();
            ulong id = platform.LastResult!.Match.Id!.Value;
            // The outcome is handed in as text, with no replay checked here. From a record of 100,
            // the match stores 200 and a mismatch brings back 100.
            platform.RecordVerification(id, outcome);
            Assert.Equal(after, BF_PrefsStore.HasKey(RecordKey) ? BF_PrefsStore.GetInt(RecordKey, -1) : null);
            Assert.Equal(outcome, platform.Store!.Match(id)!.Verification);
        }
        finally
        {
            TournamentPlatform.Current.Shutdown(); // closes the store before its folder goes
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void Thousands_are_grouped()
    {
        PlayToResult(0);
        Data.totalStackCount = 100;
        // The area score is what the stack leaves: 12,345 - 100 * 100 = 2,345.
        Data.totalScore = 12345;
        Popup.SetResult(false);
        UntilButton();
        Assert.Equal("12,345", Popup.textTotalScore[0].Value);
        Assert.Equal("10,000", Popup.textStackScore.Value);
        Assert.Equal("2,345", Popup.textAreaScore.Value);
    }

    [Fact]
    public void Enter_presses_the_submit_button_only_once_it_shows()
    {
        PlayToResult(1);
        Host.Script.Key(Host.Clock.FrameCount + 1, Pylo.Platform.Input.Key.Enter);
        Host.Step(3);
        // The early Enter is dropped, not kept until the button shows.
        Assert.Empty(_submitted);
        UntilButton();
        Host.Script.Key(Host.Clock.FrameCount + 1, Pylo.Platform.Input.Key.Enter);
        Host.Step(3);
        Assert.Equal(new[] { 200 }, _submitted);
    }
}
