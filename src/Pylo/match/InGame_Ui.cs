using Pylo.Platform.Input;

namespace Pylo;

/// <summary>
/// The screen shown during a match; it also referees it: the status machine, the clock, the
/// announcements, scoring, lives and the hand-over to the pause and result popups. Split by
/// concern: .Status, .Clock, .Score, .Life, .Cheat.
/// </summary>
public partial class InGame_Ui : IBaseUi
{
    public GameObject commonObj = null!;
    public Text textTime = null!;
    public Text textPlayScore = null!;
    public InGame_PopupPause popupPause = null!;
    public InGame_PopupResult popupResult = null!;
    public Button btnPause = null!;
    public Text textBestStackCount = null!, textNowStackCount = null!;
    public GameObject blackBlindObj = null!;
    public GameObject timeWarningObj = null!;
    public TweenAnimation readyAni = null!, secondChanceAni = null!, lastChanceAni = null!, startAni = null!;
    public TweenAnimation normalScoreAni = null!, perfectScoreAni = null!;
    public TweenAnimation timesUpAni = null!, gameOverAni = null!;
    public Text textNormalScore = null!, textPerfectScore = null!;
    public GameObject bestInfoObj = null!;
    public TweenAnimation nowCountAni = null!, bestAni = null!, bestNewAni = null!;
    public GameObject cheatObj = null!;
    public Text textCheatAutoControll = null!, textCheatTimeControll = null!;
    public Button btnDownSensibility = null!, btnUpSensibility = null!;
    public Text textPerfectSensibility = null!;
    public GameObject stackObj = null!;
    public Toggle toggleShowStack = null!;
    public eInGameStatus nowStatus;
    public BF_DataManager data = null!;
    /// <summary>The match clock runs (the rules' clock: it stops at the match's end, and for the developer panel's time stop).</summary>
    public bool isPlayTimeFlow
    {
        get => _inGameManager?.Rules.ClockRunning ?? false;
        set { if (_inGameManager != null) _inGameManager.Rules.ClockRunning = value; }
    }
    public bool isTimeWarning;
    public bool gameOverFromPause;
    public InGame_Touch touchPanel = null!;
    public Image imageTransition = null!;
    public InGame_LifeInfo lifeInfo = null!;
    public int nowStackCount, bestStackCount;
    public GameManager _inGameManager = null!;
    /// <summary>This match's record for its replay (made at <see cref="Init"/>); handed on with the score.</summary>
    public MatchRecorder? Recorder { get; private set; }

    public InGame_Ui() => m_eUi = BF_Enum.eGameUi.Null;

    // The layout sets every reference; a bare screen (a test stand-in) has none, so each is checked.
    protected override void Awake()
    {
        toggleShowStack?.OnValueChanged.AddListener(OnValueChanged_ShowStack);
        btnDownSensibility?.OnClick.AddListener(SetDownSensibility);
        btnUpSensibility?.OnClick.AddListener(SetUpSensibility);
        btnPause?.OnClick.AddListener(OnBtnPause);
        if (imageTransition != null)
        {
            imageTransition.GameObject.SetActive(true);
            imageTransition.Color = new Color(0, 0, 0, 1);
            imageTransition.DOFade(0f, 0.5f).SetDelay(0.1f)
                .OnComplete(() => imageTransition.GameObject.SetActive(false));
        }
    }

    protected override void OnEnable()
    {
        if (BF_UiManager.HasInstance || EngineObject.FindObjectOfType<BF_UiManager>() != null)
            BF_UiManager.Instance.m_didBack += BtnDidBack;
    }

    protected override void OnDisable()
    {
        if (BF_UiManager.HasInstance) BF_UiManager.Instance.m_didBack -= BtnDidBack;
    }

    void BtnDidBack() => OnBtnPause();

    public void Init(GameManager inGameManager)
    {
        data = BF_DataManager.Instance;
        _inGameManager = inGameManager;
        inGameManager.recorder = Recorder = new MatchRecorder(this);
        // A run mode that plays a replay's taps (watching, checking) left them with the host.
        inGameManager.tapScript = EngineHost.Current.TryGetSystem<ReplaySession>()?.Begin(Recorder);
        if (inGameManager.tapScript != null) ReplayBadge.Show(Transform);

        commonObj.SetActive(true);
        touchPanel.Init(this, inGameManager);
        popupPause.Init(this);
        popupResult.Init(this);
        lifeInfo.Init(this);

        SetActivBlackBlind(false);
        foreach (var ani in new[] { readyAni, secondChanceAni, lastChanceAni, startAni, normalScoreAni, perfectScoreAni, timesUpAni, gameOverAni })
            HideAni(ani);

        gameOverFromPause = false;
        isPlayTimeFlow = false;

        var sound = BF_Sound.Instance;
        sound.SetBusVolume(Pylo_Enum.eSoundType.BusBgm.ToString(), sound.LoadBgmValue(false));
        float effect = sound.LoadEffectValue(false);
        sound.SetBusVolume(Pylo_Enum.eSoundType.BusEffect.ToString(), effect);
        sound.SetBusVolume(Pylo_Enum.eSoundType.BusVoice.ToString(), effect);

        data.InitInstanceData();
        data.developerControl = data.developerPlayMode ? "play mode" : null;

        bestStackCount = GetBestStackCount();
        SetTimeWarning(false);

        data.remainTime = Pylo_Constant.PLAY_TIME;
        inGameManager.Rules.BeginMatch(data.currentLife, data.remainTime);
        SetTextTime();

        lifeInfo.SetLife();
        SetScore(0);

        sound.PlayBgm(Pylo_Enum.eSoundType.bgm_ingame.ToString());

        toggleShowStack.IsOn = true;
        cheatObj.SetActive(false);

        bestInfoObj.SetActive(data.PlayCount > 0);
        PlayAni(bestAni);
        HideAni(bestNewAni);
        PlayAni(nowCountAni);

        // One below int.MaxValue: the counter never wraps.
        data.PlayCount = (int)Math.Min((long)data.PlayCount + 1, 2147483646L);

        SetStatus(BF_PrefsStore.GetBool(Pylo_Constant.KEY_TUTORIAL, true) ? eInGameStatus.Tutorial : eInGameStatus.Ready);
    }

    public eInGameStatus GetStatus() => nowStatus;

    /// <summary>
    /// A match pauses when the window loses the player (focus, minimise, hidden), so it never runs
    /// on unseen, and it comes back paused. A popup that opened by itself, or that the player comes
    /// back to, holds its buttons a moment: a click meant for the window must not quit the match.
    /// </summary>
    protected override void OnApplicationFocus(bool focus)
    {
        bool wasShowing = IsPauseShowing;
        OnBtnPause();
        if (IsPauseShowing && (focus || !wasShowing)) popupPause.HoldPresses(InGame_PopupPause.SELF_OPEN_HOLD);
    }

    // Desktop mappings: Space or Enter is a tap on the touch panel (not while the pause popup covers
    // it); with the developer tools on, F2 shows or hides the developer panel.
    protected override void Update()
    {
        if (data == null) return;
        if ((Input.GetKeyDown(Key.Space) || Input.ConfirmPressed)
            && !IsPauseShowing && touchPanel != null && !Pylo.Platform.Tournament.TournamentPlatform.Current.IsInterfaceShowing)
            touchPanel.OnPress();
        // The Pause key (a controller's Start) pauses the match and resumes it.
        if (Input.GetKeyDown(Key.Pause) && popupPause != null)
        {
            if (IsPauseShowing) popupPause.btnResumeGame.OnClick.Invoke();
            else OnBtnPause();
        }
        if (Input.GetKeyDown(Key.F2) && cheatObj != null && DeveloperTools.Enabled) cheatObj.SetActive(!cheatObj.ActiveSelf);
    }

    bool IsPauseShowing => popupPause != null && popupPause.GameObject.ActiveSelf;
}
