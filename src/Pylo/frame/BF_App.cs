using Pylo.Platform.Input;
using Pylo.Platform.Tournament;

namespace BF;

/// <summary>
/// The application object: its creation runs the start-up that initialises every service in a
/// fixed order; every frame it passes a back-key press to the popup manager.
/// </summary>
public class BF_App : BF_SingletonComponent<BF_App>
{
    public bool isViewFPS;
    public string DisplayVersion = "";
    public bool bInit;

    /// <summary>Set by the command line (--fps) before start-up; the scene value otherwise.</summary>
    public static bool ViewFpsOverride;

    static readonly (string name, string path)[] PersistentObjects =
    {
        ("BF_Camera", "Blueprints/Scene/BF_Camera"),
        ("BF_Canvas", "Blueprints/Scene/BF_Canvas"),
        ("BF_SoundRig", "Blueprints/Scene/BF_SoundRig"),
    };

    // Replaces the singleton base's hook: the application object neither registers itself nor
    // marks itself persistent; BF_App.Instance finds it by lookup.
    protected override void Awake()
    {
        if (bInit) return;
        Log.Enabled = false;
        Application.TargetFrameRate = 60;
        foreach (var (name, path) in PersistentObjects) EnsureObject(name, path);
        if (isViewFPS || ViewFpsOverride)
        {
            var fps = new GameObject("BF_FPS_Counter");
            var counter = fps.AddComponent<BF_FPS_Counter>();
            counter.showDeviceInfo = false;
            counter.anchorLowerLeft = true;
        }
        BF_Table.Instance.Init();
        BF_PoolManager.Instance.Init();
        BF_Localization.Instance.Init();
        BF_DataManager.Instance.Init();
        BF_Sound.Instance.Init();
        BF_Vibration.Init();
        BF_Motion.Init();
        BF_SceneManager.Instance.Init();
        bInit = true;
    }

    static void EnsureObject(string name, string path)
    {
        if (GameObject.Find(name) != null) return;
        var template = ResourceStore.LoadTemplate(path)
            ?? throw new InvalidOperationException($"The start-up template '{path}' is missing from the resources.");
        var go = EngineObject.Instantiate(template);
        go.Name = name;
    }

    protected override void Update()
    {
        // While the tournament platform's interface shows, Escape is its own.
        if (Input.GetKeyDown(Key.Escape) && !TournamentPlatform.Current.IsInterfaceShowing && !TournamentPlatform.Current.BackKeyTakenThisFrame)
            BF_PopupManager.Instance.DidInputBack();
    }

    /// <summary>Asks the platform to end the application.</summary>
    public static void GameQuit() => Application.Quit(0);
}
