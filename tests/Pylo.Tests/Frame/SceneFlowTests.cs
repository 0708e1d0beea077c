/*
 * Checks how BF_SceneManager switches scenes: the history it records, the scene main it finds and
 * initialises, and what it does when a scene has none. The constructor registers a scene for each
 * eGameScene name, holding just a CountingMain, whose static counter shows how many
 * initialisations really ran. A switch that has to load needs some host steps before the new scene
 * and its main can be checked, while the history is updated during the call.
 */
namespace Pylo.Tests.Frame;

[Collection("Game")]
public class SceneFlowTests : GameTest
{
    public sealed class CountingMain : IBaseSceneMain
    {
        public static int Inits;
        public override void Init()
        {
            // Init is reached twice for a scene, from the scene manager and from Start. The flag
            // lets only the first call count, whichever comes first.
            if (isInit) return;
            isInit = true;
            Inits++;
        }
        protected override void Start() => Init();
    }

    public SceneFlowTests()
    {
        // The counter is static and outlives a test, whereas xUnit runs this constructor before
        // each one.
        CountingMain.Inits = 0;
        foreach (var name in Enum.GetNames<BF_Enum.eGameScene>())
            Scenes.Register(name, _ => new GameObject("main").AddComponent<CountingMain>());
    }

    [Fact]
    public void Switch_records_history_and_initialises_the_scene_main_once()
    {
        var sm = BF_SceneManager.Instance;
        sm.Init();
        sm.ChangeScene(BF_Enum.eGameScene.Title, false);
        Host.Step(10);
        sm.ChangeScene(BF_Enum.eGameScene.InGame, false);
        // The history already ends with InGame before any step has run, so the lookup gives the
        // scene just asked for and not Title.
        Assert.Equal(BF_Enum.eGameScene.InGame, sm.LoadBeforeScene());
        Host.Step(10);
        Assert.Equal(new[] { BF_Enum.eGameScene.Title, BF_Enum.eGameScene.InGame }, sm.sceneHistory);
        Assert.Equal("InGame", Scenes.Active.Name);
        Assert.Equal(2, CountingMain.Inits); // one per scene, although each main's start also calls Init
        Assert.NotNull(sm.baseSceneMain);
    }

    [Fact]
    public void Already_loaded_scene_is_initialised_without_loading()
    {
        Scenes.Load("Title");
        var main = EngineObject.FindObjectOfType<CountingMain>()!;
        var sm = BF_SceneManager.Instance;
        sm.Init();
        // Title is already active, so the manager must adopt the existing main; a reload would
        // have destroyed it and made another.
        sm.ChangeScene(BF_Enum.eGameScene.Title, true);
        Assert.Same(main, sm.baseSceneMain);
        Assert.False(main.IsDestroyed);
    }

    [Fact]
    public void Init_twice_keeps_history_and_empty_history_lookup_fails()
    {
        var sm = BF_SceneManager.Instance;
        sm.Init();
        Assert.Throws<ArgumentOutOfRangeException>(() => sm.LoadBeforeScene());
        sm.ChangeScene(BF_Enum.eGameScene.Title, false);
        // Init on a manager in use must not clear the history, so the single Title entry survives.
        sm.Init();
        Assert.Single(sm.sceneHistory);
    }

    [Fact]
    public void Scene_without_a_scene_main_is_logged_not_fatal()
    {
        // Takes the place of the Title scene registered in the constructor, leaving one without an
        // IBaseSceneMain.
        Scenes.Register("Title", _ => new GameObject("nothing"));
        var lines = new List<string>();
        void Sink(LogLevel l, string m) => lines.Add(m);
        Log.Written += Sink;
        try
        {
            var sm = BF_SceneManager.Instance;
            sm.Init();
            sm.ChangeScene(BF_Enum.eGameScene.Title, false);
            Host.Step(5);
            // The missing main leaves the property null, and the log line is the only other sign
            // of it.
            Assert.Null(sm.baseSceneMain);
            Assert.Contains(lines, l => l.Contains("no scene main"));
        }
        finally { Log.Written -= Sink; }
    }
}
