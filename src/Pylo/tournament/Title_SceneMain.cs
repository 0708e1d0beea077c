namespace Pylo;

/// <summary>The title scene's entry object: waits for the frame to be ready, then shows the title screen.</summary>
public class Title_SceneMain : IBaseSceneMain
{
    /// <summary>The scene's sky; it draws through the main camera.</summary>
    public GradientBackdrop? backdrop;

    protected override void Start() => Init();

    public override void Init()
    {
        if (isInit) return;
        isInit = true;
        StartRoutine(ShowTitle());
    }

    IEnumerator ShowTitle()
    {
        while (!BF_UiManager.HasInstance && EngineObject.FindObjectOfType<BF_UiManager>() == null) yield return Wait.Seconds(0.01f);
        while (!BF_PoolManager.Instance.bLoaded) yield return Wait.Seconds(0.01f);
        if (GameObject.Find("BF_Camera")?.GetComponent<CameraManager>() is { } rig)
        {
            var camera = rig.SwitchCamera(true);
            // A match moves the cameras it finds; the title always looks from the same place.
            camera.Transform.Position = Pylo.Blueprints.CameraRig.MainCameraPosition;
            if (backdrop != null) backdrop.Camera = camera;
        }
        BF_UiManager.Instance.ChangeUI(BF_Enum.eGameUi.Title_Ui);
    }
}
