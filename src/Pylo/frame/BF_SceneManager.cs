namespace BF;

/// <summary>Switches scenes, keeps the switch history and initialises each new scene main.</summary>
public class BF_SceneManager : BF_SingletonComponent<BF_SceneManager>
{
    public bool bInit;
    public IBaseSceneMain? baseSceneMain;
    public BF_Enum.eGameScene sceneType = BF_Enum.eGameScene.Entry;
    public List<BF_Enum.eGameScene> sceneHistory = null!;

    public void Init()
    {
        if (bInit) return;
        sceneHistory = new List<BF_Enum.eGameScene>();
        bInit = true;
    }

    /// <summary>Records the target and starts loading it; the new scene main is initialised when the load completes.</summary>
    public void ChangeScene(BF_Enum.eGameScene _sceneType, bool _bLoadedScene)
    {
        AddSceneHistory(_sceneType);
        sceneType = _sceneType;
        LoadScene(_bLoadedScene);
    }

    public BF_Enum.eGameScene LoadBeforeScene() => sceneHistory[^1];

    public void BackChangeScene()
    {
        sceneHistory.RemoveAt(sceneHistory.Count - 1);
        var scene = LoadBeforeScene();
        // The scene returned to is not recorded a second time: the history then reads as the path back.
        Log.Info("_sceneType: " + scene);
        sceneType = scene;
        LoadScene(false);
    }

    void AddSceneHistory(BF_Enum.eGameScene scene) => sceneHistory.Add(scene);

    void RemoveSceneHistory(BF_Enum.eGameScene scene) => sceneHistory.Remove(scene);

    void LoadScene(bool _bLoadedScene) => StartRoutine(CreateScene(_bLoadedScene));

    IEnumerator CreateScene(bool _bLoadedScene)
    {
        if (!_bLoadedScene)
        {
            var load = Scenes.LoadAsync(sceneType.ToString());
            while (!load.IsDone) yield return Wait.Seconds(0.01f);
        }
        InitSceneMain();
    }

    void InitSceneMain()
    {
        baseSceneMain = EngineObject.FindObjectOfType<IBaseSceneMain>();
        if (baseSceneMain == null)
        {
            // A scene without a scene main is logged rather than failing the switch.
            Log.Warning($"Scene '{sceneType}' has no scene main.");
            return;
        }
        baseSceneMain.Init();
    }
}
