namespace Pylo;

/// <summary>
/// The last step of a match: splits the total into floor points and area bonus, counts it up,
/// marks a new personal record, and submits the score by button or after a 10-second bar.
/// </summary>
public class InGame_PopupResult : IBaseUi
{
    public Text[] textTotalScore = Array.Empty<Text>();
    public Text textStackScore = null!;
    public Text textAreaScore = null!;
    public TweenAnimation newRecordAni = null!;
    public Button btnSubmitScore = null!;
    public Image submitTimeBar = null!;
    public GameObject totalBgEffect = null!;
    public TweenAnimation[] scoreListAni = Array.Empty<TweenAnimation>();
    public GameObject? cheatObj;
    /// <summary>The line under the bar: how the score goes out, or why it does not.</summary>
    public Text? textAutoSubmit;
    public InGame_Ui inGameUi = null!;
    public BF_DataManager data = null!;
    public bool isScoreAniStart;
    public bool isFlowSubmitTime;
    public float submitFlowTime;
    public int MAX_SUBMIT_TIME = 10;
    public int stackScore;
    public int areaScore;
    public int totalScore;
    public int totalScoreForAni;
    public int addTotalScoreForAni;

    /// <summary>True once this result has been submitted; a second press or the bar finds it set.</summary>
    public bool isSubmitted;

    public InGame_PopupResult() => m_eUi = BF_Enum.eGameUi.Null;

    protected override void Awake() => btnSubmitScore?.OnClick.AddListener(OnClick_SkillzSubmitScore);

    public void Init(InGame_Ui _inGameUi)
    {
        inGameUi = _inGameUi;
        data = BF_DataManager.Instance;
        isFlowSubmitTime = false;
        GameObject.SetActive(false);
    }

    public void SetResult(bool _isClear)
    {
        var sound = BF_Sound.Instance;
        sound.PlayEffect(Pylo_Enum.eSoundType.result.ToString());
        cheatObj?.SetActive(false);
        isFlowSubmitTime = false;
        isScoreAniStart = false;
        isSubmitted = false;
        GameObject.SetActive(true);

        inGameUi.SetTimeWarning(false);
        newRecordAni.GameObject.SetActive(false);
        totalBgEffect.SetActive(false);

        totalScore = 0;
        totalScoreForAni = 0;
        addTotalScoreForAni = 0;

        foreach (var ani in scoreListAni) ani.Replay();

        btnSubmitScore.GameObject.SetActive(false);

        stackScore = data.totalStackCount * Pylo_Constant.SCORE_FLOOR;
        textStackScore.Value = BF_Util.GetThousandCommaText(stackScore);
        areaScore = data.totalScore - stackScore;
        textAreaScore.Value = BF_Util.GetThousandCommaText(areaScore);
        SetTotalLabels();

        submitTimeBar.FillAmount = 1f;
        submitFlowTime = MAX_SUBMIT_TIME;
        ShowSubmitFate();
    }

    /// <summary>A match a developer control touched is not submitted: the button continues, and the line says why.</summary>
    void ShowSubmitFate()
    {
        bool touched = data.developerControl != null;
        if (textAutoSubmit != null)
            textAutoSubmit.Value = Blueprints.HudKit.Term(touched ? "Result_DeveloperUsed" : "Result_AutoSubmit");
        if (btnSubmitScore.GetComponentInChildren<Text>(includeInactive: true) is { } caption)
            caption.Value = Blueprints.HudKit.Term(touched ? "Result_Continue" : "Result_Submit");
    }

    void SetTotalScore(int add)
    {
        addTotalScoreForAni += add / 20;
        totalScoreForAni += add;
    }

    public void OnComplete_StackScoreAni() => SetTotalScore(stackScore);

    public void OnComplete_AreaScoreAni()
    {
        SetTotalScore(areaScore);
        totalBgEffect.SetActive(true);
        Invoke(nameof(CheckNewRecord), 0.5f);
        Invoke(nameof(SetActiveSubmitButton), 1f);
    }

    // Neither a touched match nor a scripted player's is the player's record; one whose replay check fails is taken back.
    void CheckNewRecord()
    {
        if (data.recordSkillzTotalScore >= totalScore || DeveloperTools.NoRecordReason(data) != null) return;
        SkillzGameController.Instance.SetRecord(data.RecordKey, totalScore);
        newRecordAni.GameObject.SetActive(true);
        newRecordAni.ReplayAll();
    }

    void SetActiveSubmitButton()
    {
        isFlowSubmitTime = true;
        btnSubmitScore.GameObject.SetActive(true);
    }

    protected override void FixedUpdate()
    {
        if (isFlowSubmitTime && submitFlowTime > 0)
        {
            submitFlowTime -= Time.FixedDeltaTime;
            submitTimeBar.FillAmount = submitFlowTime / MAX_SUBMIT_TIME;
            if (submitFlowTime <= 0)
            {
                OnClick_SkillzSubmitScore();
                isFlowSubmitTime = false;
            }
        }
        if (totalScore < totalScoreForAni)
        {
            totalScore += addTotalScoreForAni;
            // A line under 20 points counts up by 0 per step: it lands at once instead of never.
            if (totalScore > totalScoreForAni || addTotalScoreForAni <= 0) totalScore = totalScoreForAni;
            SetTotalLabels();
        }
    }

    void SetTotalLabels()
    {
        string text = BF_Util.GetThousandCommaText(totalScore);
        for (int i = 0; i < textTotalScore.Length && i < 2; i++) textTotalScore[i].Value = text;
    }

    public void OnClick_SkillzSubmitScore()
    {
        if (isSubmitted) return;
        isSubmitted = true;
        isFlowSubmitTime = false;
        var sound = BF_Sound.Instance;
        sound.StopEffect(Pylo_Enum.eSoundType.result.ToString());
        sound.PlayUiButtonSound();

        GameObject.SetActive(false);
        inGameUi.SetActivBlackBlind(true);
        Time.TimeScale = 1f;

        int playTime = (int)(Pylo_Constant.PLAY_TIME - data.remainTime);
        // The match total, never a label still counting up: a press can come before the count-up ends.
        SkillzGameController.Instance.EndMatch(data.totalScore, playTime, inGameUi.Recorder);
    }

    public void OnClickCheatStopSubmitFlowTime() => isFlowSubmitTime = false;
}
