/*
 * Drives the match through its statuses: an optional Tutorial, then Ready, Start and Play, and at
 * the end GameOver and Result. SetStatus does the entry work of each status, and the steps between
 * are taken by callbacks: the tutorial's close action, the end of an announcement, or a timed
 * Invoke. A fall with lives left returns from Play to Ready for the next round. Callbacks can
 * arrive after the match has ended, so those of the announcements check nowStatus before moving
 * on.
 */
namespace Pylo;

public partial class InGame_Ui
{
    public void SetStatus(eInGameStatus _status)
    {
        nowStatus = _status;
        btnPause.GameObject.SetActive(_status == eInGameStatus.Play);
        var sound = BF_Sound.Instance;
        switch (_status)
        {
            case eInGameStatus.Tutorial:
                BF_PopupManager.Instance.OpenTutorial(true, SetStateReady);
                break;
            case eInGameStatus.Ready:
                sound.PlayEffect(Pylo_Enum.eSoundType.round.ToString());
                SetTextBestStackCount();
                nowStackCount = 0;
                SetNowStackCount();
                // Picked by the rounds begun so far, before the increment below: 0 plays readyAni,
                // 1 secondChanceAni, 2 lastChanceAni.
                switch (data.currentRound)
                {
                    case 0: PlayAni(readyAni); break;
                    case 1:
                        bestInfoObj.SetActive(true);
                        HideAni(bestNewAni);
                        PlayAni(secondChanceAni);
                        break;
                    case 2: PlayAni(lastChanceAni); break;
                }
                // The life display relies on this count: after the first Ready it is 1, so a fall
                // then spends icon 0 and leaves icon 1 full.
                data.currentRound++;
                break;
            case eInGameStatus.Start:
                sound.PlayEffect(Pylo_Enum.eSoundType.go.ToString());
                PlayAni(startAni);
                break;
            case eInGameStatus.Play:
                isPlayTimeFlow = true;
                break;
            case eInGameStatus.GameOver:
                sound.StopNowBgm();
                isPlayTimeFlow = false;
                SetTimeWarning(false);
                // Despite its name, the flag is also set when the last life is lost; only a clock
                // that ran out leaves it false.
                if (gameOverFromPause)
                {
                    sound.PlayBgm(Pylo_Enum.eSoundType.gameover.ToString());
                    PlayAni(gameOverAni);
                }
                else
                {
                    sound.PlayBgm(Pylo_Enum.eSoundType.timeover.ToString());
                    PlayAni(timesUpAni);
                }
                Invoke(nameof(InvokeSetResult), 2f);
                break;
            case eInGameStatus.Result:
                commonObj.SetActive(false);
                popupResult.SetResult(false);
                break;
        }
    }

    public void SetStateReady() => SetStatus(eInGameStatus.Ready);

    public void OnCompleteReadyAni() => AfterRoundAni(readyAni);
    public void OnCompleteSecondChanceAni() => AfterRoundAni(secondChanceAni);
    public void OnCompleteLastChanceAni() => AfterRoundAni(lastChanceAni);

    void AfterRoundAni(TweenAnimation ani)
    {
        HideAni(ani);
        // If time ran out during the announcement, the status is already GameOver and must not go
        // back to Start.
        if (nowStatus == eInGameStatus.Ready) SetStatus(eInGameStatus.Start);
    }

    public void OnCompleteStartAni()
    {
        HideAni(startAni);
        if (nowStatus != eInGameStatus.Start) return;
        // Play comes before DoStart, so the clock runs and taps are accepted by the time the tower
        // starts.
        SetStatus(eInGameStatus.Play);
        imageTransition.GameObject.SetActive(false);
        _inGameManager.DoStart();
    }

    public void OnCompleteTimesUpAni() { }
    public void OnCompleteGameOverAni() { }

    void InvokeSetResult()
    {
        // The end banners have empty completion handlers, so they stay up until hidden here.
        HideAni(secondChanceAni);
        HideAni(gameOverAni);
        HideAni(timesUpAni);
        SetStatus(eInGameStatus.Result);
    }

    /// <summary>Shows the animation's object and replays every tween on it from the start.</summary>
    protected static void PlayAni(TweenAnimation? ani)
    {
        if (ani == null) return;
        ani.GameObject.SetActive(true);
        ani.ReplayAll();
    }

    protected static void HideAni(TweenAnimation? ani) => ani?.GameObject.SetActive(false);
}
