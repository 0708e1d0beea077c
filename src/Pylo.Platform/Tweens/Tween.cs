using Pylo.Platform.Objects;

namespace Pylo.Platform.Tweens;

/// <summary>
/// A tween: a value (or a group of tweens, for <see cref="Sequence"/>) evaluated from its own time.
/// Its position is the time in seconds since its delay ended, loops included (0 to
/// <see cref="Duration"/>); the value at any position follows from the start and end values,
/// the ease and the loop settings, so rewinding, restarting and seeking are exact.
/// Made playing by <see cref="Tweens"/> and the extension methods; configured with the fluent
/// setters of <see cref="TweenSettingsExtensions"/>; advanced by its host's <see cref="TweenManager"/>.
/// </summary>
/// <remarks>
/// A tween placed inside a sequence is driven by the sequence alone: its own controls, delay
/// (turned into an offset) and infinite loops (run once) no longer apply, and
/// <see cref="Tweens.Kill"/> by target does not reach it.
/// </remarks>
public abstract partial class Tween
{
    internal readonly TweenManager manager;
    internal Sequence? parent;
    internal bool active = true;

    // Settings.
    internal float duration;
    internal int loops = 1;
    internal LoopType loopType;
    internal Ease ease;
    internal float delay;
    internal bool unscaled;
    internal bool autoKill = true;

    // State. position: seconds after the delay, loops included.
    internal double position;
    internal float delayElapsed;
    internal bool started, playing = true, backwards, complete;

    internal Action? onComplete, onKill, onStepComplete, onUpdate, onPlay, onPause, onStart, onRewind;

    private protected Tween(TweenManager manager, float duration, Ease ease)
    {
        this.manager = manager;
        this.duration = float.IsFinite(duration) ? Math.Max(0f, duration) : 0f;
        this.ease = ease;
        autoKill = manager.DefaultAutoKill;
    }

    /// <summary>The object the tween animates (set by the extension methods), used by <see cref="Tweens.Kill"/>.</summary>
    public object? Target { get; internal set; }

    /// <summary>A caller-chosen id, also matched by <see cref="Tweens.Kill"/> and the other by-target calls.</summary>
    public object? Id { get; internal set; }

    /// <summary>Seconds before the first loop starts.</summary>
    public float Delay => delay;
    public Ease Ease => ease;
    /// <summary>Number of loops; −1 for endless.</summary>
    public int Loops => loops;
    public LoopType LoopType => loopType;
    /// <summary>True when the tween runs on real time (<see cref="TweenSettingsExtensions.SetUpdate"/>).</summary>
    public bool IsIndependentUpdate => unscaled;
    public bool AutoKill => autoKill;

    /// <summary>False once killed (by itself on completion, by a call, or because its target was destroyed).</summary>
    public bool IsActive() => active;

    /// <summary>Active and advancing with time.</summary>
    public bool IsPlaying() => active && playing;

    /// <summary>Reached its end going forwards (and not moved back since).</summary>
    public bool IsComplete() => complete;

    public bool IsBackwards() => backwards;

    /// <summary>Loops finished so far (legs, for yoyo loops).</summary>
    public int CompletedLoops() => duration <= 0 ? (complete ? Math.Max(loops, 1) : 0) : LoopsAt(position);

    /// <summary>Seconds elapsed after the delay: with loops the whole run so far, otherwise within the current loop.</summary>
    public float Elapsed(bool includeLoops = true)
    {
        if (includeLoops || duration <= 0) return (float)position;
        var (_, frac) = Locate(position);
        return (float)(frac * duration);
    }

    /// <summary>Seconds of one loop, or of all loops (infinity for endless loops); delay excluded.</summary>
    public float Duration(bool includeLoops = true) => includeLoops ? (float)FullDuration : duration;

    /// <summary>Elapsed share of the whole run, 0 to 1 (0 for endless loops).</summary>
    public float ElapsedPercentage()
    {
        double full = FullDuration;
        return full <= 0 ? (complete ? 1f : 0f) : double.IsInfinity(full) ? 0f : (float)(position / full);
    }

    internal double FullDuration => duration <= 0 ? 0 : loops < 0 ? double.PositiveInfinity : (double)duration * loops;

    internal bool TargetDestroyed => Target is EngineObject eo && eo.IsDestroyed;

    internal bool Matches(object targetOrId) =>
        ReferenceEquals(Target, targetOrId) || (Id != null && Id.Equals(targetOrId));

    /// <summary>Runs a callback unless callbacks are muted (silent jumps inside a sequence).</summary>
    internal void Fire(Action? callback)
    {
        if (callback != null && manager.muted == 0) callback();
    }
}
