namespace Pylo;

public partial class InGame_Ui
{
    /// <summary>Clock colour while the low-time warning shows.</summary>
    public Color timeWarningColor = Color.FromHex("#FF5A5A");
    Color _timeNormalColor = Color.White;
    bool _timeColorKnown;

    // The rules' clock counts fixed steps (so a time scale of 0, the pause, stops it with the
    // physics); the screen shows it after each.
    protected override void FixedUpdate()
    {
        if (!isPlayTimeFlow) return;
        data.remainTime = _inGameManager.Rules.RemainTime;
        if (!isTimeWarning && data.remainTime < 10f) SetTimeWarning(true);
        SetTextTime();
    }

    /// <summary>The rules' clock ran out: the match is over.</summary>
    public virtual void OnTimeUp()
    {
        data.remainTime = 0;
        data.currentLife = 0;
        SetStatus(eInGameStatus.GameOver);
        SetTextTime();
    }

    /// <summary>The match was given up (from the pause popup, or by the replay of one who did).</summary>
    public virtual void OnGivenUp()
    {
        gameOverFromPause = true;
        Recorder?.GaveUp();
        data.currentLife = 0;
        SetStatus(eInGameStatus.GameOver);
    }

    /// <summary>Minutes and two-digit seconds of the whole seconds left: 180 → 3:00, 9.7 → 0:09.</summary>
    public static string FormatClock(float remainTime)
    {
        int t = (int)remainTime;
        return string.Format("{0}:{1:0#}", t / 60, t % 60);
    }

    void SetTextTime() => textTime.Value = FormatClock(data.remainTime);

    public void SetTimeWarning(bool isWarning)
    {
        isTimeWarning = isWarning;
        timeWarningObj.SetActive(isWarning);
        if (!_timeColorKnown) { _timeNormalColor = textTime.Color; _timeColorKnown = true; }
        textTime.Color = isWarning ? timeWarningColor : _timeNormalColor;
        if (isWarning && timeWarningObj.GetComponent<TweenAnimation>() is { } pulse) PlayAni(pulse);
    }

    public void SetActivBlackBlind(bool active) => blackBlindObj.SetActive(active);

    public void OnBtnPause()
    {
        if (IsPauseShowing || nowStatus != eInGameStatus.Play) return;
        BF_Sound.Instance.PlayUiButtonSound();
        BF_Sound.Instance.StopNowBgm();
        popupPause.Open(false);
    }

    /// <summary>The pause popup's give-up: the rules end the match, and tell the tower, which tells this screen (<see cref="OnGivenUp"/>).</summary>
    public void GameOverFromPause() => _inGameManager.GiveUp();
}
