using Pylo;

namespace BF;

/// <summary>The match in progress and the counters that outlive it.</summary>
public class BF_DataManager : BF_Singleton<BF_DataManager>
{
    public bool bInit;
    public Pylo_Enum.ePlayMode gameMode;
    public int recordSkillzTotalScore;
    /// <summary>Seconds left in the match.</summary>
    public float remainTime;
    public List<int> roundScoreList = new(Pylo_Constant.MAX_ROUND);
    public List<int> roundStackList = new(Pylo_Constant.MAX_ROUND);
    public int currentRound = Pylo_Constant.MAX_ROUND;
    public int currentLife = Pylo_Constant.MAX_ROUND;
    public int totalScore;
    public int totalStackCount;
    /// <summary>
    /// The developer control used in the match in progress (its name), or null: such a match is
    /// never submitted nor kept as a record. Set again at each match's start.
    /// </summary>
    public string? developerControl;
    /// <summary>The title's developer panel chose the play mode: every match in it counts as touched.</summary>
    public bool developerPlayMode;

    public void Init()
    {
        if (!bInit) bInit = true;
    }

    public void InitInstanceData()
    {
        roundScoreList.Clear();
        roundStackList.Clear();
        for (int i = 0; i < Pylo_Constant.MAX_ROUND; i++) { roundScoreList.Add(0); roundStackList.Add(0); }
        currentRound = 0;
        currentLife = (int)gameMode;
        totalScore = 0;
        totalStackCount = 0;
    }

    // currentRound runs 1..lives while rounds are played; entry round − 1, clamped, stays in range.
    int RoundIndex => Math.Clamp(currentRound - 1, 0, Pylo_Constant.MAX_ROUND - 1);

    public int RoundScore
    {
        get => roundScoreList.Count == 0 ? 0 : roundScoreList[RoundIndex];
        set { if (roundScoreList.Count > 0) roundScoreList[RoundIndex] = value; }
    }

    public int RoundStack
    {
        get => roundStackList.Count == 0 ? 0 : roundStackList[RoundIndex];
        set { if (roundStackList.Count > 0) roundStackList[RoundIndex] = value; }
    }

    public int PlayCount
    {
        get => BF_PrefsStore.GetInt(Pylo_Constant.KEY_PLAY_COUNT, 0);
        set => BF_PrefsStore.SetInt(Pylo_Constant.KEY_PLAY_COUNT, value);
    }

    /// <summary>"KEY_SKILLZ_TOTAL_SCORE" + the play mode's name ("Life1"; "0" for no mode).</summary>
    public string RecordKey => Pylo_Constant.KEY_SKILLZ_TOTAL_SCORE + gameMode.ToString();
}
