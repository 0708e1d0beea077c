namespace Pylo.Platform.Tweens;

public abstract partial class Tween
{
    /// <summary>The loop (leg) running at <paramref name="p"/> and the fraction of it done, 0 to 1.</summary>
    internal (long leg, double frac) Locate(double p)
    {
        int n = loops;
        if (duration <= 0) return (n < 0 ? 0 : n - 1, 1);
        if (n > 0 && p >= (double)duration * n) return (n - 1, 1);
        double q = p / duration;
        double leg = Math.Floor(q);
        return ((long)leg, q - leg);
    }

    internal int LoopsAt(double p)
    {
        if (duration <= 0) return 0;
        double done = Math.Floor(p / duration);
        return (int)Math.Min(loops < 0 ? int.MaxValue : loops, done);
    }

    /// <summary>Whether the leg runs from end to start (odd legs of yoyo loops).</summary>
    internal bool IsReversedLeg(long leg) => loopType == LoopType.Yoyo && (leg & 1) == 1;

    /// <summary>Puts the target in its state at <paramref name="p"/> (clamped to the run).</summary>
    private protected abstract void Apply(double p);

    /// <summary>Captures start values (tweeners) or orders the children (sequences).</summary>
    private protected abstract void OnStartup();

    /// <summary>Puts the target back in its state at position 0 without callbacks.</summary>
    internal abstract void ResetToStart();

    internal void Startup()
    {
        started = true;
        OnStartup();
        Fire(onStart);
        if (active) Fire(onPlay);
    }

    /// <summary>Moves to a position, applying the value and the step, update callbacks; no completion.</summary>
    internal void MoveTo(double p)
    {
        if (!started) { Startup(); if (!active) return; }
        double full = FullDuration;
        if (p < 0 || double.IsNaN(p)) p = 0;
        else if (p > full) p = full;
        int before = LoopsAt(position);
        position = p;
        Apply(p);
        if (!active) return;
        int after = LoopsAt(p);
        for (int i = before; i < after && active; i++) Fire(onStepComplete);
        if (active) Fire(onUpdate);
    }

    /// <summary>Advances a playing top-level tween by <paramref name="dt"/> seconds of its clock.</summary>
    internal void Tick(float dt)
    {
        if (!backwards && delayElapsed < delay)
        {
            delayElapsed += dt;
            if (delayElapsed < delay) return;
            dt = delayElapsed - delay;
            delayElapsed = delay;
        }
        if (backwards)
        {
            complete = false;
            MoveTo(position - dt);
            if (!active) return;
            if (position <= 0) { playing = false; Fire(onRewind); }
        }
        else
        {
            MoveTo(position + dt);
            if (active && position >= FullDuration) CompleteReached();
        }
    }

    /// <summary>A sequence moving its child: the child completes (once) when it reaches its end.</summary>
    internal void ChildMoveTo(double p)
    {
        if (TargetDestroyed) { active = false; return; }
        MoveTo(p);
        if (!active) return;
        if (position >= FullDuration)
        {
            if (complete) return;
            complete = true;
            if (duration <= 0) Fire(onStepComplete);
            Fire(onComplete);
        }
        else complete = false;
    }

    internal void CompleteReached()
    {
        complete = true;
        playing = false;
        if (duration <= 0) Fire(onStepComplete);
        if (active) Fire(onComplete);
        if (active && autoKill && parent == null) KillCore();
    }

    internal void KillCore()
    {
        if (!active) return;
        active = false;
        playing = false;
        OnKilled();
        Fire(onKill);
    }

    /// <summary>Kills without callbacks (the host shutting down, a destroyed target inside a sequence).</summary>
    internal void Discard()
    {
        active = false;
        playing = false;
        OnKilled();
    }

    private protected virtual void OnKilled() { }
}
