using Pylo.Blueprints;
using Pylo.Platform.Tournament;
using Pylo.Tests.Match;

namespace Pylo.Tests.Tournament;

/// <summary>
/// A match test on the stand-in with a real tournament.db in a folder of its own, from the title
/// on: the scores it submits are collected, and the tutorial counts as seen.
/// </summary>
public abstract class StandInMatchTest : MatchTest
{
    readonly string _folder = Directory.CreateTempSubdirectory("pylo-stand-in-").FullName;

    /// <summary>Every score submitted, in order.</summary>
    protected readonly List<int> Submitted = new();

    protected StandInMatchTest()
    {
        TournamentPlatform.Current.Configure(new TournamentSettings { DataFolder = _folder });
        TournamentPlatform.Current.ScoreSubmitted += Submitted.Add;
        BF_PrefsStore.SetBool(Pylo_Constant.KEY_TUTORIAL, false);
    }

    public override void Dispose()
    {
        base.Dispose();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    /// <summary>The stand-in's screen showing, by name, or null.</summary>
    protected string? Showing => Host.TryGetSystem<TournamentInterface>()?.ShowingScreen;

    protected Title_Ui? Title => BF_UiManager.HasInstance ? BF_UiManager.Instance.ActiveUI(BF_Enum.eGameUi.Title_Ui) as Title_Ui : null;

    /// <summary>Launches the game and waits until the title screen shows, a few frames in.</summary>
    protected void ToTitle()
    {
        GameBlueprints.RegisterAll();
        Scenes.Load("Entry");
        Assert.True(Host.StepUntil(() => Title != null, 300));
        Host.Step(3);
    }
}
