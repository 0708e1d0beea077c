namespace BF;

/// <summary>The launch scene's main: shows the entry screen and moves on to the title scene.</summary>
public class Entry_SceneMain : IBaseSceneMain
{
    protected override void Start() => Init();

    public override void Init()
    {
        if (isInit) return;
        isInit = true;
        BF_UiManager.Instance.ChangeUI(BF_Enum.eGameUi.Entry_Ui);
        if (MatchLaunch.Requested) MatchLaunch.BeginMatch();
        else BF_SceneManager.Instance.ChangeScene(BF_Enum.eGameScene.Title, false);
    }
}
