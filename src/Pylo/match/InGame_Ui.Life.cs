namespace Pylo;

public partial class InGame_Ui
{
    /// <summary>Restart delay after a fall, real seconds (the pause's time scale does not hold it).</summary>
    public const float RESTART_DELAY = 1f;
    /// <summary>From the rebuilt tower to the next announcement, real seconds.</summary>
    public const float READY_DELAY = 0.1f;

    /// <summary>A block missed the tower: a life is spent; the match ends or the tower restarts.</summary>
    public virtual void OnStackFall()
    {
        BF_Vibration.Fall();
        imageTransition.GameObject.SetActive(false);
        data.currentLife = _inGameManager.Rules.Lives;
        lifeInfo.SetLife();
        if (data.currentLife <= 0)
        {
            gameOverFromPause = true;
            SetStatus(eInGameStatus.GameOver);
            return;
        }
        Tweens.DelayedCall(RESTART_DELAY, DoRestart, ignoreTimeScale: true);
    }

    /// <summary>Rebuilds the tower and announces the next round, unless the match ended meanwhile.</summary>
    public virtual void DoRestart()
    {
        if (nowStatus != eInGameStatus.Play) return;
        imageTransition.GameObject.SetActive(true);
        imageTransition.Color = new Color(0, 0, 0, 0);
        _inGameManager.Init();
        // The clock may run out in the meantime; a round is only announced for a match still in play.
        Tweens.DelayedCall(READY_DELAY, () =>
        {
            if (nowStatus == eInGameStatus.Play) SetStatus(eInGameStatus.Ready);
        }, ignoreTimeScale: true);
    }
}
