using Pylo.Blueprints;
using Pylo.Platform.Tournament;
using Pylo.Tests.Match;

namespace Pylo.Tests.Tournament;

/// <summary>The title, the stand-in's lobby and results, and the match between, on a real tournament.db.</summary>
[Collection("Game")]
public class TournamentLoopTests : MatchTest
{
    readonly string _folder = Directory.CreateTempSubdirectory("pylo-loop-").FullName;
    readonly List<int> _submitted = new();

    public TournamentLoopTests()
    {
        TournamentPlatform.Current.Configure(new TournamentSettings { DataFolder = _folder });
        TournamentPlatform.Current.ScoreSubmitted += _submitted.Add;
        BF_PrefsStore.SetBool(Pylo_Constant.KEY_TUTORIAL, false);
    }

    public override void Dispose()
    {
        base.Dispose();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    void Key(Pylo.Platform.Input.Key key)
    {
        Host.Script.Key(Host.Clock.FrameCount + 1, key);
        Host.Step(2);
    }

    /// <summary>Waits for a new in-game screen (the scene reloaded for a new match) and its play status.</summary>
    void UntilNewMatch(InGame_Ui? previous)
    {
        Assert.True(Host.StepUntil(() => HeadlessMatch.Screen is { } s && (s != previous || s.data.totalStackCount == 0 && s.GetStatus() == eInGameStatus.Ready), 600));
        Ui = HeadlessMatch.Screen!;
        UntilPlay();
    }

    void ToResultAndSubmit(int perfects)
    {
        for (int i = 0; i < perfects; i++) Perfect();
        Miss();
        Until(eInGameStatus.Result, 600);
        Assert.True(Host.StepUntil(() => Ui.popupResult.btnSubmitScore.GameObject.ActiveSelf, 300));
        Ui.popupResult.btnSubmitScore.OnClick.Invoke();
        Assert.True(Host.StepUntil(() => TournamentPlatform.Current.IsInterfaceShowing, 60));
    }

    [Fact]
    public void Title_lobby_two_matches_through_play_again_then_back_to_the_title()
    {
        GameBlueprints.RegisterAll();
        Scenes.Load("Entry");
        Assert.True(Host.StepUntil(() => BF_UiManager.HasInstance && BF_UiManager.Instance.ActiveUI(BF_Enum.eGameUi.Title_Ui) != null, 300));
        Host.Step(3);
        ((Title_Ui)BF_UiManager.Instance.ActiveUI(BF_Enum.eGameUi.Title_Ui)!).btnStart.OnClick.Invoke();
        Assert.True(TournamentPlatform.Current.IsInterfaceShowing);
        Key(Pylo.Platform.Input.Key.Enter); // plays the first template
        UntilNewMatch(null);
        ToResultAndSubmit(1);
        Assert.Equal(new[] { 200 }, _submitted);

        var first = Ui;
        Key(Pylo.Platform.Input.Key.Enter); // "Play again"
        UntilNewMatch(first);
        Assert.Equal(200, Data.recordSkillzTotalScore); // the same play mode's record, loaded as the match began
        ToResultAndSubmit(0);
        Assert.Equal(new[] { 200, 0 }, _submitted);

        var rows = TournamentPlatform.Current.Store!.Recent(20);
        Assert.Equal(2, rows.Count);
        Assert.All(rows, r => Assert.Equal(MatchStatus.Submitted, r.Status));
        Assert.Equal(new int?[] { 0, 200 }, rows.Select(r => r.Score));

        Key(Pylo.Platform.Input.Key.Escape); // results → lobby
        Key(Pylo.Platform.Input.Key.Escape); // lobby → title
        Assert.True(Host.StepUntil(() => BF_UiManager.Instance.ActiveUI(BF_Enum.eGameUi.Title_Ui) != null, 300));
        Assert.False(TournamentPlatform.Current.IsInterfaceShowing);
    }
}
