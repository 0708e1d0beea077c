namespace Pylo;

/// <summary>Entry object of the in-game scene: waits for the application start-up, then starts the match screen on the scene's tower.</summary>
public class InGame_SceneMain : IBaseSceneMain
{
    public GradientBackdrop BackgroundCanvas = null!;
    /// <summary>The foreground shade over the tower; it draws through the same camera as the backdrop.</summary>
    public ScreenOverlay? ForegroundOverlay;
    public GameManager inGameManager = null!;
    public InGame_Ui? inGameUi;

    protected override void Start() => StartRoutine(WaitForApp());

    IEnumerator WaitForApp()
    {
        // Asking for the instance makes (and starts up) an application object when the scene has none.
        while (!BF_App.Instance.bInit) yield return Wait.Seconds(0.1f);
        Init();
    }

    public override void Init()
    {
        if (isInit) return;
        isInit = true;
        var ui = BF_UiManager.Instance;
        ui.ChangeUI(BF_Enum.eGameUi.InGame_Ui);
        inGameUi = (InGame_Ui)ui.ActiveUI(BF_Enum.eGameUi.InGame_Ui)!;
        inGameUi.Init(inGameManager);

        var rig = GameObject.Find("BF_Camera")!.GetComponent<CameraManager>()!;
        var camera = rig.SwitchCamera(false);
        BackgroundCanvas.Camera = camera;
        if (ForegroundOverlay != null) ForegroundOverlay.Camera = camera;
        inGameManager.SetCameraPosition();
    }
}
