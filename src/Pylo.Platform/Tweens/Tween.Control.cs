namespace Pylo.Platform.Tweens;

public abstract partial class Tween
{
    bool Controllable => active && parent == null;

    /// <summary>
    /// Stops the tween for good. Without <paramref name="complete"/> the target stays exactly where
    /// it stands now; with it the tween first jumps to its end and runs OnComplete. OnKill runs
    /// inside this call. Does nothing on a tween already killed.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (!active) return;
        if (complete && parent == null) { Complete(); if (!active) return; }
        KillCore();
    }

    /// <summary>
    /// Jumps to the end and runs OnComplete (then, with auto-kill, OnKill). An endless tween goes to
    /// the end of its first loop (of its current loop when incremental).
    /// </summary>
    public void Complete()
    {
        if (!Controllable) return;
        bool endless = FullDuration == double.PositiveInfinity;
        if (complete && !endless) return;
        delayElapsed = delay;
        double end = !endless ? FullDuration
            : loopType == LoopType.Incremental ? (CompletedLoops() + 1.0) * duration : duration;
        MoveTo(end);
        if (active) CompleteReached();
    }

    /// <summary>Puts the target back at its start values and pauses; the delay runs again, or is skipped without <paramref name="includeDelay"/>.</summary>
    public void Rewind(bool includeDelay = true)
    {
        if (!Controllable) return;
        bool moved = position > 0 || complete || (includeDelay && delayElapsed > 0);
        playing = false;
        backwards = false;
        complete = false;
        delayElapsed = includeDelay ? 0 : delay;
        ResetToStart();
        position = 0;
        if (moved) Fire(onRewind);
    }

    /// <summary>Rewinds and plays from the start.</summary>
    public void Restart(bool includeDelay = true)
    {
        if (!Controllable) return;
        Rewind(includeDelay);
        Play();
    }

    /// <summary>
    /// Resumes playing in the current direction. Does nothing when there is nothing left to play
    /// (complete going forwards, at the start going backwards). A zero-length tween applies its end at once.
    /// </summary>
    public void Play()
    {
        if (!Controllable || playing) return;
        if (!backwards && complete) return;
        if (backwards && position <= 0) return;
        playing = true;
        if (started) Fire(onPlay);
        if (active && !backwards && FullDuration <= 0 && delayElapsed >= delay) MoveTo(0);
    }

    public void Pause()
    {
        if (!Controllable || !playing) return;
        playing = false;
        Fire(onPause);
    }

    /// <summary>Plays towards the end.</summary>
    public void PlayForward()
    {
        if (!Controllable) return;
        backwards = false;
        Play();
    }

    /// <summary>Plays towards the start (reaching it pauses the tween and runs OnRewind).</summary>
    public void PlayBackwards()
    {
        if (!Controllable) return;
        backwards = true;
        Play();
    }

    /// <summary>Reverses the direction of play.</summary>
    public void Flip()
    {
        if (!Controllable) return;
        backwards = !backwards;
    }

    /// <summary>Pauses if playing, plays if paused.</summary>
    public void TogglePause()
    {
        if (playing) Pause(); else Play();
    }

    /// <summary>
    /// Jumps to <paramref name="to"/> seconds (loops included, delay excluded, clamped) and pauses there,
    /// or plays on from there. Reaching the end completes the tween.
    /// </summary>
    public void Goto(float to, bool andPlay = false)
    {
        if (!Controllable) return;
        delayElapsed = delay;
        MoveTo(to);
        if (!active) return;
        if (position >= FullDuration) { CompleteReached(); return; }
        complete = false;
        if (andPlay) Play(); else playing = false;
    }
}
