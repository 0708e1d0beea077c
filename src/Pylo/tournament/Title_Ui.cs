namespace Pylo;

/// <summary>
/// The title screen: Start hands the player to the tournament platform in the one-life mode;
/// Options opens the shared pause popup in its title face.
/// </summary>
public class Title_Ui : IBaseUi
{
    public Button btnStart = null!;
    public Button btnOption = null!;
    public InGame_PopupPause popupPause = null!;
    public GameObject skillzBlind = null!;
    public GameObject cheatObj = null!;
    public Text? textBest;
    /// <summary>The cover's "opening" line: it stands only until the platform's interface is up.</summary>
    public GameObject? openingText;

    public Title_Ui() => m_eUi = BF_Enum.eGameUi.Title_Ui;

    protected override void Awake()
    {
        btnStart.OnClick.AddListener(OnClick_Start);
        btnOption.OnClick.AddListener(OnClick_Option);
        cheatObj.SetActive(false);
    }

    protected override void OnEnable()
    {
        skillzBlind.SetActive(false);
        StartRoutine(SetUp());
    }

    // With the developer tools on, F2 shows or hides the developer panel, as in a match; Enter
    // presses PLAY while nothing covers it.
    protected override void Update()
    {
        if (Pylo.Platform.Input.Input.GetKeyDown(Pylo.Platform.Input.Key.F2) && DeveloperTools.Enabled) cheatObj.SetActive(!cheatObj.ActiveSelf);
        if (Pylo.Platform.Input.Input.ConfirmPressed && IsUncovered)
            btnStart.OnClick.Invoke();
        // The interface is drawn over the cover, a little see-through: its line would show beneath.
        if (openingText != null && skillzBlind.ActiveSelf) openingText.SetActive(!Pylo.Platform.Tournament.TournamentPlatform.Current.IsInterfaceShowing);
    }

    IEnumerator SetUp()
    {
        while (!BF_App.HasInstance && EngineObject.FindObjectOfType<BF_App>() == null) yield return Wait.Seconds(0.01f);
        var sound = BF_Sound.Instance;
        sound.SetBusVolume(Pylo_Enum.eSoundType.BusBgm.ToString(), sound.LoadBgmValue(true));
        float effect = sound.LoadEffectValue(true);
        sound.SetBusVolume(Pylo_Enum.eSoundType.BusEffect.ToString(), effect);
        sound.SetBusVolume(Pylo_Enum.eSoundType.BusVoice.ToString(), effect);
        sound.PlayBgm(Pylo_Enum.eSoundType.bgm_title.ToString());
        popupPause.SetActive(false);
        ShowBest();
        BF_UiManager.Instance.SetLoading(false);
    }

    void ShowBest()
    {
        if (textBest == null) return;
        int best = BF_PrefsStore.GetInt(Pylo_Constant.KEY_SKILLZ_TOTAL_SCORE + Pylo_Enum.ePlayMode.Life1, 0);
        textBest.GameObject.SetActive(best > 0);
        textBest.Value = string.Format(BF_Localization.Instance.GetTextTitle("Title_Best"), BF_Util.GetThousandCommaText(best));
    }

    /// <summary>No popup, options or platform interface lies over the title's buttons.</summary>
    bool IsUncovered => !IsHandingOver && !popupPause.GameObject.ActiveSelf
        && BF_PopupManager.Instance.GetDialogPopupCount() == 0
        && !Pylo.Platform.Tournament.TournamentPlatform.Current.IsInterfaceShowing;

    /// <summary>True from the hand-over until the scene changes: a second press launches nothing.</summary>
    bool IsHandingOver => skillzBlind.ActiveSelf;

    public void OnClick_Start()
    {
        if (IsHandingOver) return;
        BF_Sound.Instance.PlayUiButtonSound();
        BF_DataManager.Instance.gameMode = Pylo_Enum.ePlayMode.Life1;
        BF_DataManager.Instance.developerPlayMode = false;
        LoadData();
    }

    public void OnClick_Mode(int mode)
    {
        if (IsHandingOver) return;
        BF_DataManager.Instance.gameMode = (Pylo_Enum.ePlayMode)mode;
        // A mode the player's PLAY does not offer: its matches are a developer's, never submitted.
        BF_DataManager.Instance.developerPlayMode = mode != (int)Pylo_Enum.ePlayMode.Life1;
        LoadData();
    }

    void LoadData()
    {
        BF_Sound.Instance.StopNowBgm();
        skillzBlind.SetActive(true);
        SkillzGameController.Instance.ToGame();
    }

    public void OnClick_Option()
    {
        if (IsHandingOver) return;
        BF_Sound.Instance.PlayUiButtonSound();
        popupPause.Open(true);
    }

    public void OnClick_RemoveTutorial() => BF_PrefsStore.DeleteKey(Pylo_Constant.KEY_TUTORIAL);

    public void OnClick_RemoveAll() => BF_PrefsStore.DeleteAll();
}
