/*
 * Boots the game from its Entry scene inside the test host, then checks the state it settles in,
 * the back key and a second start-up. The one test runs as a sequence on a single running game, so
 * each block relies on what the block before it left behind. Objects are counted by name to show
 * that a repeated start-up adds no duplicates.
 */
using Pylo.Blueprints;

namespace Pylo.Tests.Ui;

[Collection("Game")]
public class LaunchTests : GameTest
{
    static readonly string[] Persistent = { "BF_Camera", "BF_Canvas", "BF_SoundRig" };

    static int Count(string name) => Host_Objects().Count(g => g.Name == name);

    /// <summary>
    /// Distinct keeps the persistent scene from being counted twice if the loaded list already
    /// holds it. Root objects alone are searched, not their children.
    /// </summary>
    static IEnumerable<GameObject> Host_Objects() =>
        EngineHost.Current.World.LoadedScenes.Append(EngineHost.Current.World.PersistentScene).Distinct().SelectMany(s => s.RootObjects);

    [Fact]
    public void Launch_shows_the_entry_screen_then_the_title_screen()
    {
        GameBlueprints.RegisterAll();
        Scenes.Load("Entry");
        Host.StepUntil(() => Scenes.Active.Name == "Title", 60);
        Host.Step(5);

        Assert.Equal("Title", Scenes.Active.Name);
        Assert.Equal(new[] { BF_Enum.eGameScene.Title }, BF_SceneManager.Instance.sceneHistory);
        Assert.Equal(BF_Enum.eGameUi.Title_Ui, BF_UiManager.Instance.now_eUi);
        Assert.IsType<Title_Ui>(Assert.Single(BF_UiManager.Instance.m_ActiveUI));
        var app = EngineObject.FindObjectOfType<BF_App>()!;
        Assert.True(app.bInit);                        // kept across the switch: the back key still works
        Assert.All(Persistent, n => Assert.Equal(1, Count(n)));
        Assert.Null(GameObject.Find("BF_FPS_Counter"));
        Assert.False(Log.Enabled);

        // The key is scripted for the coming frame, so it takes effect in the steps that follow.
        Host.Script.Key(Host.Clock.FrameCount + 1, Pylo.Platform.Input.Key.Escape);
        Host.Step(2);
        Assert.Equal(1, BF_PopupManager.Instance.GetDialogPopupCount());
        BF_PopupManager.Instance.DidInputBack();
        Assert.Equal(0, BF_PopupManager.Instance.GetDialogPopupCount());

        // A second application object runs the start-up again without duplicating anything.
        int idle = Pylo.Platform.Pools.PoolManager.Pools["Ui"].PrefabPools.Sum(p => p.IdleCount + p.SpawnedCount);
        var second = new GameObject("BF_App").AddComponent<BF_App>();
        Assert.True(second.bInit);
        Assert.All(Persistent, n => Assert.Equal(1, Count(n)));
        // Idle and spawned instances are summed because moving one between the two leaves the
        // total unchanged.
        Assert.Equal(idle, Pylo.Platform.Pools.PoolManager.Pools["Ui"].PrefabPools.Sum(p => p.IdleCount + p.SpawnedCount));
        Assert.Single(BF_SceneManager.Instance.sceneHistory);

    }
}
