namespace Pylo;

/// <summary>
/// The pause popup of a match (it freezes the match with a time scale of 0) and, on the title,
/// the options popup: music and effect volumes on both faces; resume and quit, or tutorial and version.
/// </summary>
public class InGame_PopupPause : IBaseUi
{
    public Slider bgmBar = null!;
    public Slider effectBar = null!;
    public GameObject forInGameObj = null!;
    public Button btnResumeGame = null!;
    public Button btnEndGame = null!;
    public Button btnCloseForInGame = null!;
    public GameObject forTitleObj = null!;
    public Button btnTutorial = null!;
    public Button btnClose = null!;
    public Text textVersion = null!;
    public Toggle toggleShake = null!;
    public Toggle toggleReducedMotion = null!;
    public InGame_Ui? inGameUi;
    public bool isFromTitle;

    /// <summary>The app's version text shown on the title face (the application object's when it has one).</summary>
    public static string AppVersion =>
        BF_App.HasInstance && BF_App.Instance.DisplayVersion.Length > 0
            ? BF_App.Instance.DisplayVersion
            : CorvelGames.AppIdentity.Version;

    /// <summary>Real seconds the buttons ignore presses after the popup opened by itself.</summary>
    public const float SELF_OPEN_HOLD = 0.3f;

    double _heldUntil = double.NegativeInfinity;

    public InGame_PopupPause() => m_eUi = BF_Enum.eGameUi.Null;

    protected override void Awake()
    {
        bgmBar.OnValueChanged.AddListener(OnChangeBgm);
        effectBar.OnValueChanged.AddListener(OnChangeEffect);
        btnCloseForInGame.OnClick.AddListener(Held(OnBtnResumeGame));
        btnResumeGame.OnClick.AddListener(Held(OnBtnResumeGame));
        btnEndGame.OnClick.AddListener(Held(OnBtnQuit));
        btnTutorial.OnClick.AddListener(Held(OnBtnTutorial));
        btnClose.OnClick.AddListener(Held(OnBtnResumeGame));
        toggleShake.OnValueChanged.AddListener(OnChangeShake);
        toggleReducedMotion.OnValueChanged.AddListener(BF_Motion.Save);
    }

    /// <summary>The screen shake that stands in for vibration: off stops one under way.</summary>
    public void OnChangeShake(bool on)
    {
        if (on) BF_Vibration.SaveOnOff(true);
        else BF_Vibration.Cancel();
    }

    /// <summary>The buttons take no press for <paramref name="seconds"/> of real time (the match's time scale is 0).</summary>
    public void HoldPresses(float seconds) => _heldUntil = Time.RealtimeSinceStartupAsDouble + seconds;

    public bool IsHoldingPresses => Time.RealtimeSinceStartupAsDouble < _heldUntil;

    Action Held(Action onClick) => () => { if (!IsHoldingPresses) onClick(); };

    public void Init(InGame_Ui _inGameUi)
    {
        inGameUi = _inGameUi;
        SetActive(false);
    }

    public void Open(bool isTitle)
    {
        isFromTitle = isTitle;
        forTitleObj.SetActive(isTitle);
        forInGameObj.SetActive(!isTitle);
        // Enter resumes the match, or closes the title's options (never opens the tutorial).
        if (GetComponent<FocusGroup>() is { } keys) keys.DefaultButton = isTitle ? btnClose : btnResumeGame;
        SetActive(true);
        var sound = BF_Sound.Instance;
        OnChangeBgm(sound.LoadBgmValue(isTitle));
        OnChangeEffect(sound.LoadEffectValue(isTitle));
        toggleShake.SetIsOnWithoutNotify(BF_Vibration.LoadOnOff());
        toggleReducedMotion.SetIsOnWithoutNotify(BF_Motion.Load());
        BF_PopupManager.Instance.AddDialogPopup(OnBtnResumeGame);
        if (!isTitle) Time.TimeScale = 0f;
        else textVersion.Value = string.Format("Ver. {0}", AppVersion);
    }

    public void OnBtnResumeGame()
    {
        SaveAndClose();
        if (!isFromTitle)
        {
            Time.TimeScale = 1f;
            BF_Sound.Instance.PlayNowBgm();
        }
        SetActive(false);
    }

    public void OnBtnQuit()
    {
        Time.TimeScale = 1f;
        SaveAndClose();
        SetActive(false);
        inGameUi?.GameOverFromPause();
    }

    public void OnBtnTutorial()
    {
        OnBtnResumeGame();
        BF_PopupManager.Instance.OpenTutorial(false, null);
    }

    void SaveAndClose()
    {
        var sound = BF_Sound.Instance;
        sound.SaveBgmValue(bgmBar.Value);
        sound.SaveEffectValue(effectBar.Value);
        sound.PlayUiButtonSound();
        BF_PopupManager.Instance.RemoveDialogPopup(OnBtnResumeGame);
    }

    public void SetActive(bool active) => GameObject.SetActive(active);

    public void OnChangeBgm(float newValue)
    {
        bgmBar.Value = newValue;
        BF_Sound.Instance.SetBusVolume(Pylo_Enum.eSoundType.BusBgm.ToString(), newValue);
    }

    public void OnChangeEffect(float newValue)
    {
        effectBar.Value = newValue;
        BF_Sound.Instance.SetBusVolume(Pylo_Enum.eSoundType.BusEffect.ToString(), newValue);
        BF_Sound.Instance.SetBusVolume(Pylo_Enum.eSoundType.BusVoice.ToString(), newValue);
    }
}
