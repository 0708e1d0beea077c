namespace Pylo;

public partial class InGame_Ui
{
    /// <summary>The tower's block count changed; from the second block on, the last placement scores.</summary>
    public virtual void SetScore2(int score, float rateX, float rateZ, bool isPerfectStack)
    {
        if (score < 2) return;
        CheckAddScore2(rateX, rateZ, isPerfectStack);
    }

    /// <summary>
    /// 100 for the floor plus the kept area in tenths along each axis multiplied (0 to 100); each
    /// tenth is rounded half to even after a single-precision multiply, so 0.25 keeps 2 and 0.75 keeps 8.
    /// </summary>
    public static int PlacementScore(float rateX, float rateZ)
    {
        float x10 = rateX * 10f, z10 = rateZ * 10f;
        int kx = (int)MathF.Round(x10, MidpointRounding.ToEven);
        int kz = (int)MathF.Round(z10, MidpointRounding.ToEven);
        return Pylo_Constant.SCORE_FLOOR + kx * kz * Pylo_Constant.SCORE_AREA_BONUS;
    }

    void CheckAddScore2(float rateX, float rateZ, bool isPerfectStack)
    {
        int gain = PlacementScore(rateX, rateZ);
        SpawnAddScoreInfo(isPerfectStack, gain);
        AddScore(gain);
    }

    void AddScore(int gain)
    {
        data.totalScore += gain;
        data.totalStackCount += 1;
        nowStackCount += 1;
        PlayAni(nowCountAni);
        SetNowStackCount();
        CheckBestStackCount();
        SetTextPlayScore();
    }

    void CheckBestStackCount()
    {
        if (nowStackCount <= bestStackCount) return;
        bestStackCount = nowStackCount;
        SetBestStackCount(bestStackCount);
        SetTextBestStackCount();
        PlayAni(bestAni);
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
