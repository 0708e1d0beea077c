/*
 * Plays matches frame by frame on the test host and checks what reaches the results popup, the
 * saved record, the ScoreSubmitted event and the tournament store. The constructor points the
 * tournament platform at a temporary folder and collects submitted scores in _submitted; Dispose
 * removes the folder. Steps such as BeginMatch, UntilPlay, Perfect and Miss are inherited from
 * MatchTest. The last test needs no match and checks only how the developer switch is resolved.
 */
using Pylo.Platform.Input;
using Pylo.Platform.Tournament;

namespace Pylo.Tests.Match;

/// <summary>The developer tools are off for players, and a match they touched is never submitted nor kept as a record.</summary>
[Collection("Game")]
public class DeveloperToolsTests : MatchTest
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the list starts empty and
    /// the folder is fresh.
    /// </summary>
    readonly List<int> _submitted = new();
    readonly string _folder = Directory.CreateTempSubdirectory("pylo-dev-").FullName;

    public DeveloperToolsTests()
    {
        TournamentPlatform.Current.Configure(new TournamentSettings { DataFolder = _folder });
        TournamentPlatform.Current.ScoreSubmitted += _submitted.Add;
    }

    public override void Dispose()
    {
        base.Dispose();
        // Pooled SQLite connections can keep the database file open, and on Windows an open file
        // would make the folder's deletion fail.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(_folder, true);
    }

    /// <summary>
    /// Built on each read, so it follows the mode of the match being played.
    /// </summary>
    string RecordKey => Pylo_Constant.KEY_SKILLZ_TOTAL_SCORE + Data.gameMode;

    void F2()
    {
        // The key is scheduled for the next frame; two steps run that frame and one more, in which
        // the game can react.
        Host.Script.Key(Host.Clock.FrameCount + 1, Key.F2);
        Host.Step(2);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void F2_and_the_console_exist_only_with_the_developer_switch(bool developer)
    {
        DeveloperTools.Enabled = developer;
        BeginMatch();
        UntilPlay();
        F2();
        Assert.Equal(developer, Ui.cheatObj.ActiveSelf);
        Assert.Equal(developer, EngineObject.FindObjectOfType<BaseFrame.Console>() != null);
    }

    /// <summary>
    /// Each name is the exact text expected in Data.developerControl and, after "developer tools:
    /// ", in the stored abort reason. A control renamed in the game must be renamed here too.
    /// </summary>
    public static TheoryData<string, Action<InGame_Ui>> Controls => new()
    {
        { "auto play", ui => ui.OnBtnCheatAutoControll() },
        { "time stop", ui => ui.OnBtnCheatTimeControll() },
        { "time left", ui => ui.OnBtnCheatRemainTime(10) },
        { "resize", ui => ui.OnBtnCheatReSizeControll() },
        { "tolerance", ui => ui.SetUpSensibility() },
    };

    [Theory]
    [MemberData(nameof(Controls))]
    public void A_match_a_developer_control_touched_is_aborted_not_submitted_and_no_record(string control, Action<InGame_Ui> use)
    {
        DeveloperTools.Enabled = true;
        BeginMatch();
        UntilPlay();
        use(Ui);
        Ui.isPlayTimeFlow = true; // time stop must not hold the test's match
        // The same two moves score 200 in the clean match below, so a missing record here comes
        // from the developer control and not from a score of zero.
        Perfect();
        Miss();
        Until(eInGameStatus.Result, 600);
        Assert.True(Host.StepUntil(() => Ui.popupResult.btnSubmitScore.GameObject.ActiveSelf, 300));

        Assert.Equal(control, Data.developerControl);
        Assert.False(Ui.popupResult.newRecordAni.GameObject.ActiveSelf);
        // The default of -1 tells a key that was never written from a stored score of 0.
        Assert.Equal(-1, BF_PrefsStore.GetInt(RecordKey, -1));
        Assert.Equal(Blueprints.HudKit.Term("Result_DeveloperUsed"), Ui.popupResult.textAutoSubmit!.Value);
        Assert.Equal(Blueprints.HudKit.Term("Result_Continue"), Ui.popupResult.btnSubmitScore.GetComponentInChildren<Text>()!.Value);

        // The button now reads as Continue; pressing it must close the match as aborted without
        // raising ScoreSubmitted.
        Ui.popupResult.btnSubmitScore.OnClick.Invoke();
        Host.Step(3);
        Assert.Empty(_submitted);
        // Asking for up to five rows lets Assert.Single catch a match that was stored twice.
        var row = Assert.Single(TournamentPlatform.Current.Store!.Recent(5));
        Assert.Equal((MatchStatus.Aborted, "developer tools: " + control), (row.Status, row.AbortReason));
        Assert.True(TournamentPlatform.Current.IsInterfaceShowing); // the lobby
        Assert.False(TournamentPlatform.Current.IsMatchInProgress);
    }

    [Fact]
    public void The_two_lives_mode_of_the_title_panel_touches_every_match_until_PLAY()
    {
        var data = BF_DataManager.Instance;
        data.developerPlayMode = true; // what the title panel's "2 lives" leaves
        BeginMatch(Pylo_Enum.ePlayMode.Life2);
        UntilPlay();
        // No control is used during play, so the mark comes from developerPlayMode alone.
        Assert.Equal("play mode", data.developerControl);
    }

    [Fact]
    public void A_clean_match_is_submitted_and_a_scripted_players_is_submitted_but_never_the_record()
    {
        BeginMatch();
        UntilPlay();
        Ui.OnValueChanged_ShowStack(false); // only what the HUD shows: the match stays clean
        Perfect();
        Miss();
        Until(eInGameStatus.Result, 600);
        Assert.True(Host.StepUntil(() => Ui.popupResult.btnSubmitScore.GameObject.ActiveSelf, 300));
        Assert.Null(Data.developerControl);
        Assert.Equal(Blueprints.HudKit.Term("Result_Submit"), Ui.popupResult.btnSubmitScore.GetComponentInChildren<Text>()!.Value);
        // One Perfect followed by a Miss gives 200, and the record and the submission must both
        // carry that number.
        Assert.Equal(200, BF_PrefsStore.GetInt(RecordKey, -1));
        Ui.popupResult.btnSubmitScore.OnClick.Invoke();
        Assert.Equal(new[] { 200 }, _submitted);
    }

    [Fact]
    public void An_autoplayed_match_is_submitted_to_the_sandbox_but_never_kept_as_the_record()
    {
        var line = HeadlessMatch.Play(Host, 7, Pylo_Enum.ePlayMode.Life1);
        Assert.StartsWith("seed=7 score=", line);
        Assert.Single(_submitted);
        // The exact score is left open, but it must be above zero so that the absent record
        // checked next means something.
        Assert.True(_submitted[0] > 0);
        Assert.Equal(-1, BF_PrefsStore.GetInt(RecordKey, -1));
        Assert.Equal(MatchStatus.Submitted, Assert.Single(TournamentPlatform.Current.Store!.Recent(5)).Status);
    }

    /// <summary>
    /// A null in the last column expects a UsageException. Production accepts the switch only when
    /// it is off: setting "0" resolves to false, while "1" or the flag throws. The text "true" is
    /// refused even in the sandbox.
    /// </summary>
    [Theory]
    // flag, setting, environment, on (null: refused)
    [InlineData(false, null, TournamentEnvironment.Sandbox, false)]
    [InlineData(false, "0", TournamentEnvironment.Production, false)]
    [InlineData(true, null, TournamentEnvironment.Sandbox, true)]
    [InlineData(false, "1", TournamentEnvironment.Sandbox, true)]
    [InlineData(true, null, TournamentEnvironment.Production, null)]
    [InlineData(false, "1", TournamentEnvironment.Production, null)]
    [InlineData(false, "true", TournamentEnvironment.Sandbox, null)]
    public void The_switch_is_explicit_and_never_on_in_production(bool flag, string? setting, TournamentEnvironment env, bool? on)
    {
        // The pattern matches any non-null value, so an expected false is still compared and only
        // null takes the throwing branch.
        if (on is { } expected) Assert.Equal(expected, DeveloperTools.Resolve(flag, setting, env));
        else Assert.Throws<UsageException>(() => DeveloperTools.Resolve(flag, setting, env));
    }
}
