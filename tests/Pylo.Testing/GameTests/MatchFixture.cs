using Pylo.Platform.Tournament;

namespace Pylo.Tests.Match;

/// <summary>The real in-game scene on a seeded match: start-up, screen template, tower; the tutorial already seen unless asked.</summary>
public abstract class MatchTest : GameTest
{
    protected InGame_Ui Ui = null!;
    protected GameManager Tower => Ui._inGameManager;
    protected BF_DataManager Data => BF_DataManager.Instance;
    protected AudioManager Audio => Host.GetSystem<AudioManager>();

    /// <summary>Loads the scene and steps until the screen is initialised (status Ready or later).</summary>
    protected void BeginMatch(Pylo_Enum.ePlayMode mode = Pylo_Enum.ePlayMode.Life1, bool tutorialSeen = true, int seed = 1234)
    {
        if (tutorialSeen) BF_PrefsStore.SetBool(Pylo_Constant.KEY_TUTORIAL, false);
        HeadlessMatch.Begin(seed, mode);
        Assert.True(Host.StepUntil(() => HeadlessMatch.Screen != null, 600));
        Ui = HeadlessMatch.Screen!;
    }

    /// <summary>Steps until the status is Play (the round announced and the start animation over).</summary>
    protected void UntilPlay() => Assert.True(Host.StepUntil(() => Ui.GetStatus() == eInGameStatus.Play, 600));

    protected void Until(eInGameStatus s, int maxFrames = 1200) => Assert.True(Host.StepUntil(() => Ui.GetStatus() == s, maxFrames));

    /// <summary>Stops the sliding block off the tower along the axis it slides on: a fall.</summary>
    protected void Miss()
    {
        Assert.True(Host.StepUntil(() => Tower.go != null && Tower.IsSliding, 120));
        var top = Tower.lastCube.Transform.Position;
        var p = Tower.go!.Transform.Position;
        bool alongX = Tower.SpawnedCount % 2 == 1;
        Tower.go.Transform.Position = alongX ? new Vector3(top.X + 5, p.Y, top.Z) : new Vector3(top.X, p.Y, top.Z + 5);
        Tower.StopSlideHere();
    }

    /// <summary>Stops the sliding block exactly on the tower: a perfect placement.</summary>
    protected void Perfect()
    {
        Assert.True(Host.StepUntil(() => Tower.go != null && Tower.IsSliding, 120));
        var top = Tower.lastCube.Transform.Position;
        var p = Tower.go!.Transform.Position;
        Tower.go.Transform.Position = new Vector3(top.X, p.Y, top.Z);
        Tower.StopSlideHere();
    }

    protected static bool Shown(TweenAnimation a) => a.GameObject.ActiveSelf;

    protected string NowBgm => BF_Sound.Instance.NowBgm;

    public override void Dispose()
    {
        Time.TimeScale = 1f;
        base.Dispose();
    }
}
