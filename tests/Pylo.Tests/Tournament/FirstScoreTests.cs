using Pylo.Blueprints;
using Pylo.Platform.Tournament;
using Pylo.Tests.Match;

namespace Pylo.Tests.Tournament;

/// <summary>A practice's results on a template never played before.</summary>
[Collection("Game")]
public class FirstScoreTests : MatchTest
{
    readonly string _folder = Directory.CreateTempSubdirectory("pylo-first-").FullName;

    public FirstScoreTests()
    {
        TournamentPlatform.Current.Configure(new TournamentSettings { DataFolder = _folder });
        BF_PrefsStore.SetBool(Pylo_Constant.KEY_TUTORIAL, false);
    }

    public override void Dispose()
    {
        base.Dispose();
        // Pooled connections can keep the database file open, which on Windows blocks the delete.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    /// <summary>
    /// With 0 the loop of perfects is skipped and the single miss ends the match without a point;
    /// with 1 there is a score to call a best.
    /// </summary>
    [Theory]
    [InlineData(0, "")]
    [InlineData(1, "New best!")]
    public void A_first_score_of_0_is_no_new_best(int perfects, string outcome)
    {
        GameBlueprints.RegisterAll();
        Scenes.Load("Entry");
        Assert.True(Host.StepUntil(() => BF_UiManager.HasInstance && BF_UiManager.Instance.ActiveUI(BF_Enum.eGameUi.Title_Ui) != null, 300));
        Host.Step(3);
        ((Title_Ui)BF_UiManager.Instance.ActiveUI(BF_Enum.eGameUi.Title_Ui)!).btnStart.OnClick.Invoke();
        Assert.Equal("practice", TournamentPlatform.Current.Templates[0].Id); // the lobby's first: nobody to beat but oneself
        Host.Script.Key(Host.Clock.FrameCount + 1, Pylo.Platform.Input.Key.Enter);
        Assert.True(Host.StepUntil(() => HeadlessMatch.Screen != null, 600));
        Ui = HeadlessMatch.Screen!;
        UntilPlay();
        for (int i = 0; i < perfects; i++) Perfect();
        Miss();
        Until(eInGameStatus.Result, 600);
        Assert.True(Host.StepUntil(() => Ui.popupResult.btnSubmitScore.GameObject.ActiveSelf, 300));
        Ui.popupResult.btnSubmitScore.OnClick.Invoke();
        // The interface showing is not enough: the texts depend on the result, so both are
        // awaited.
        Assert.True(Host.StepUntil(() => TournamentPlatform.Current.IsInterfaceShowing && TournamentPlatform.Current.LastResult != null, 120));
        Host.Step(5);

        var texts = EngineObject.FindObjectsOfType<Text>().Where(t => t.GameObject.ActiveInHierarchy).ToList();
        Assert.Contains(texts, t => t.GameObject.Name == "Opponent" && t.Value == "Your first score here.");
        Assert.Equal(outcome, texts.Single(t => t.GameObject.Name == "Outcome").Value);
    }
}
