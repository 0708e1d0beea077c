namespace BF;

/// <summary>The two-page picture tutorial; one button reads "Next" on the first page and "Exit" on the last.</summary>
public class Popup_Tutorial : IBaseUi
{
    public Text? textTitle;
    public Image? imageTutorial;
    public Text? textTip;
    public Text? textPage;
    public Image[] imageDot = Array.Empty<Image>();
    public Button? btnNext;
    public Text? textNext;

    public int MAX_STEP = 2;
    /// <summary>The page the next SetStep shows (0-based).</summary>
    public int step;
    public bool isFromInGame;
    public Action? didOk;

    protected override void Awake() => btnNext?.OnClick.AddListener(OnBtnNext);

    // The tutorial tells the player that Space drops a block: Space and Enter also turn its pages.
    protected override void Update()
    {
        if (btnNext == null || !btnNext.IsActiveAndEnabled) return;
        if (Pylo.Platform.Input.Input.GetKeyDown(Pylo.Platform.Input.Key.Space) || Pylo.Platform.Input.Input.ConfirmPressed)
            btnNext.OnClick.Invoke();
    }

    public void SetActive(bool active) => GameObject.SetActive(active);

    public void Open(bool fromInGame, Action? did)
    {
        SetActive(true);
        didOk = did;
        step = 0;
        isFromInGame = fromInGame;
        BF_PopupManager.Instance.AddDialogPopup(OnBtnClose);
        SetStep();
    }

    void SetStep()
    {
        int n = step;
        var loc = BF_Localization.Instance;
        if (textTitle != null) textTitle.Value = loc.GetTextTutorial("Tutorial_Title" + n);
        if (textTip != null) textTip.Value = loc.GetTextTutorial("Tutorial_Tip" + n);
        if (imageTutorial != null) imageTutorial.Texture = ImageCodec.LoadResource("Ui/tutorial_" + n);
        if (textPage != null) textPage.Value = string.Format("{0}/{1}", n + 1, MAX_STEP);
        if (imageDot.Length > 0) imageDot[0].GameObject.SetActive(n == 0);
        if (imageDot.Length > 1) imageDot[1].GameObject.SetActive(n == 1);
        if (textNext != null) textNext.Value = loc.GetTextTutorial(n + 1 < MAX_STEP ? "Next" : "Exit");
        step = n + 1;
    }

    void OnBtnNext()
    {
        BF_Sound.Instance.PlayUiButtonSound();
        if (step < MAX_STEP) SetStep();
        else OnBtnClose();
    }

    void OnBtnClose()
    {
        // A second close in the same frame (button and back key) must not store or call back twice.
        if (!BF_PopupManager.Instance.m_didDialogPopup.Contains(OnBtnClose)) return;
        BF_Sound.Instance.PlayUiButtonSound();
        BF_PopupManager.Instance.RemoveDialogPopup(OnBtnClose);
        if (!isFromInGame) return;
        Time.TimeScale = 1f;
        BF_PrefsStore.SetBool(Pylo_Constant.KEY_TUTORIAL, false);
        didOk?.Invoke();
    }
}
