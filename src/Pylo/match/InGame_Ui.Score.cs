/*
 * Shows what each scoring placement changes: the floating gain, the match score, and the current
 * and best floor counts. SetScore2 shows the gain, then ShowTotals copies score and placements
 * from the rules into data, which the result popup reads to split the total. nowStackCount covers
 * one round, since the Ready status sets it back to 0, while the best count outlives the match in
 * the preferences store.
 */
namespace Pylo;

public partial class InGame_Ui
{
    /// <summary>
    /// The tower's block count changed; from the second block on, the last placement scored (the
    /// rules keep the total): shows its gain and the totals.
    /// </summary>
    public virtual void SetScore2(int score, float rateX, float rateZ, bool isPerfectStack)
    {
        // Counts of 0 and 1 must stop here, because each ShowTotals call adds 1 to nowStackCount.
        if (score < 2) return;
        SpawnAddScoreInfo(isPerfectStack, PlacementScore(rateX, rateZ));
        ShowTotals();
    }

    /// <summary>A placement's points (the rules' <see cref="Rules.TowerRules.PlacementScore"/>).</summary>
    public static int PlacementScore(float rateX, float rateZ) => Rules.TowerRules.PlacementScore(rateX, rateZ);

    void ShowTotals()
    {
        var rules = _inGameManager.Rules;
        data.totalScore = rules.Score;
        data.totalStackCount = rules.Placements;
        nowStackCount += 1;
        PlayAni(nowCountAni);
        SetNowStackCount();
        CheckBestStackCount();
        SetTextPlayScore();
    }

    void CheckBestStackCount()
    {
        // A tie is no new best: with 12 stored, floor 12 changes nothing and floor 13 is stored at
        // once, before the match ends.
        if (nowStackCount <= bestStackCount) return;
        bestStackCount = nowStackCount;
        SetBestStackCount(bestStackCount);
        SetTextBestStackCount();
        PlayAni(bestAni);
        // While its object is active, further bests leave it running instead of restarting it.
        if (!bestNewAni.GameObject.ActiveSelf) PlayAni(bestNewAni);
    }

    public void SetScore(int _score)
    {
        data.totalScore = _score;
        SetTextPlayScore();
    }

    void SetTextPlayScore() => textPlayScore.Value = BF_Util.GetThousandCommaText(data.totalScore);

    public int GetBestStackCount() => BF_PrefsStore.GetInt(Pylo_Constant.KEY_BEST_STACK, 0);

    public void SetBestStackCount(int count) => BF_PrefsStore.SetInt(Pylo_Constant.KEY_BEST_STACK, count);

    public void SetTextBestStackCount() => textBestStackCount.Value = string.Format("{0}", bestStackCount);

    public void SetNowStackCount() => textNowStackCount.Value = nowStackCount.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Shows a gain in the perfect or the normal floating label.</summary>
    public void SpawnAddScoreInfo(bool _isPerfect, int add)
    {
        var (ani, label) = _isPerfect ? (perfectScoreAni, textPerfectScore) : (normalScoreAni, textNormalScore);
        ani.GameObject.SetActive(true);
        label.Value = string.Format("+{0}", add);
        PlayAni(ani);
    }

    public void OnCompleteNormalScoreAni() => HideAni(normalScoreAni);
    public void OnCompletePerfectScoreAni() => HideAni(perfectScoreAni);
}
