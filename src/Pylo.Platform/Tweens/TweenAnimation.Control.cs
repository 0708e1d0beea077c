namespace Pylo.Platform.Tweens;

public sealed partial class TweenAnimation
{
    bool Alive => Tween is { } t && t.IsActive();

    /// <summary>Plays from where the tween stands (making it first if it was never made).</summary>
    public void DOPlay()
    {
        if (Tween == null) CreateTween();
        else Tween.Play();
    }

    public void DOPause() => Tween?.Pause();

    public void DOTogglePause() => Tween?.TogglePause();

    /// <summary>
    /// Restarts from the start, delay included. With <paramref name="fromHere"/> the tween is made
    /// anew from the target's present value instead.
    /// </summary>
    public void DORestart(bool fromHere = false)
    {
        if (fromHere) { CreateTween(); return; }
        if (Alive) Tween!.Restart();
        else Remake()?.Restart();
    }

    /// <summary>Puts the target back at the start values (delay included) and pauses.</summary>
    public void DORewind()
    {
        if (Alive) Tween!.Rewind();
        else if (Tween != null) Remake()?.Rewind();
    }

    public void DOPlayForward() => Tween?.PlayForward();

    public void DOPlayBackwards() => Tween?.PlayBackwards();

    /// <summary>Jumps to the end (running OnComplete).</summary>
    public void DOComplete() => Tween?.Complete();

    /// <summary>Kills the tween where it stands.</summary>
    public void DOKill() => Tween?.Kill();

    /// <summary><see cref="DOPlay"/> on every tween animation of this object with the given id.</summary>
    public void DOPlayById(string id) => ForId(id, static a => a.DOPlay());

    /// <summary><see cref="DORestart"/> on every tween animation of this object with the given id.</summary>
    public void DORestartById(string id) => ForId(id, static a => a.DORestart());

    /// <summary><see cref="DORewind"/> on every tween animation of this object with the given id.</summary>
    public void DORewindById(string id) => ForId(id, static a => a.DORewind());

    /// <summary><see cref="DOPause"/> on every tween animation of this object with the given id.</summary>
    public void DOPauseById(string id) => ForId(id, static a => a.DOPause());

    void ForId(string id, Action<TweenAnimation> action)
    {
        foreach (var a in GameObject.GetComponents<TweenAnimation>())
            if (a.Id == id) action(a);
    }

    /// <summary>The killed tween made again from the remembered start value.</summary>
    Tween? Remake()
    {
        _restore?.Invoke();
        return CreateTween();
    }
}
