using Pylo.Platform.Tournament;

namespace Pylo.Tests.Tournament;

/// <summary>The title, the stand-in's lobby and results, and the match between, on a real tournament.db.</summary>
[Collection("Game")]
public class TournamentLoopTests : StandInMatchTest
{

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
        ToTitle();
        Title!.btnStart.OnClick.Invoke();
        Assert.True(TournamentPlatform.Current.IsInterfaceShowing);
        Key(Pylo.Platform.Input.Key.Enter); // plays the first template
        UntilNewMatch(null);
        ToResultAndSubmit(1);
        Assert.Equal(new[] { 200 }, Submitted);

        var first = Ui;
        Key(Pylo.Platform.Input.Key.Enter); // "Play again"
        UntilNewMatch(first);
        Assert.Equal(200, Data.recordSkillzTotalScore); // the same play mode's record, loaded as the match began
        ToResultAndSubmit(0);
        Assert.Equal(new[] { 200, 0 }, Submitted);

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
