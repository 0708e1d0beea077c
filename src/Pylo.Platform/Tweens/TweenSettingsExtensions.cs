namespace Pylo.Platform.Tweens;

/// <summary>
/// Fluent settings and callbacks; each returns the tween itself with its own type. Settings that
/// shape the run (loops, ease, relative, from) are meant to be set right after the tween is made,
/// before its first frame. Each callback setter replaces the previous callback of its kind.
/// </summary>
public static class TweenSettingsExtensions
{
    public static T SetEase<T>(this T t, Ease ease) where T : Tween
    {
        t.ease = ease == Ease.Unset ? t.manager.DefaultEase : ease;
        return t;
    }

    /// <summary>Number of loops (−1 endless, 0 counts as 1); for yoyo each leg is a loop.</summary>
    public static T SetLoops<T>(this T t, int loops) where T : Tween
    {
        t.loops = loops < 0 ? -1 : Math.Max(1, loops);
        return t;
    }

    public static T SetLoops<T>(this T t, int loops, LoopType loopType) where T : Tween
    {
        t.loopType = loopType;
        return t.SetLoops(loops);
    }

    /// <summary>Seconds to wait before the first loop (again after a rewind or restart with delay).</summary>
    public static T SetDelay<T>(this T t, float delay) where T : Tween
    {
        t.delay = float.IsFinite(delay) ? Math.Max(0f, delay) : 0f;
        return t;
    }

    /// <summary>True: the tween runs on real time, ignoring the time scale.</summary>
    public static T SetUpdate<T>(this T t, bool isIndependentUpdate) where T : Tween
    {
        t.unscaled = isIndependentUpdate;
        return t;
    }

    public static T SetTarget<T>(this T t, object? target) where T : Tween
    {
        t.Target = target;
        return t;
    }

    public static T SetId<T>(this T t, object? id) where T : Tween
    {
        t.Id = id;
        return t;
    }

    /// <summary>False keeps the tween alive at its end so it can be rewound, played backwards or restarted.</summary>
    public static T SetAutoKill<T>(this T t, bool autoKill = true) where T : Tween
    {
        t.autoKill = autoKill;
        return t;
    }

    /// <summary>The end value is an offset from the start value.</summary>
    public static T SetRelative<T>(this T t, bool isRelative = true) where T : Tweener
    {
        t.relative = isRelative;
        t.Refresh();
        return t;
    }

    /// <summary>
    /// Runs from the given value to the current one; the target takes the given value at once.
    /// With <paramref name="isRelative"/> the given value is an offset from the current one.
    /// </summary>
    public static T From<T>(this T t, bool isRelative = false) where T : Tweener
    {
        t.isFrom = true;
        if (isRelative) t.relative = true;
        if (!t.valuesReady) t.EnsureValues(); else t.Resolve();
        if (t.parent == null && !t.started && !t.appliedEarly) t.ResetToStart();
        else t.Refresh();
        return t;
    }

    /// <summary>Runs once the tween reaches its end going forwards.</summary>
    public static T OnComplete<T>(this T t, Action? callback) where T : Tween { t.onComplete = callback; return t; }
    /// <summary>Runs when the tween is killed, inside the call that kills it.</summary>
    public static T OnKill<T>(this T t, Action? callback) where T : Tween { t.onKill = callback; return t; }
    /// <summary>Runs each time a loop (a leg for yoyo) ends.</summary>
    public static T OnStepComplete<T>(this T t, Action? callback) where T : Tween { t.onStepComplete = callback; return t; }
    /// <summary>Runs each time the tween's value is applied.</summary>
    public static T OnUpdate<T>(this T t, Action? callback) where T : Tween { t.onUpdate = callback; return t; }
    /// <summary>Runs when the tween starts playing after its delay, and when it resumes from a pause.</summary>
    public static T OnPlay<T>(this T t, Action? callback) where T : Tween { t.onPlay = callback; return t; }
    public static T OnPause<T>(this T t, Action? callback) where T : Tween { t.onPause = callback; return t; }
    /// <summary>Runs once, when the tween first starts after its delay (start values are read then).</summary>
    public static T OnStart<T>(this T t, Action? callback) where T : Tween { t.onStart = callback; return t; }
    /// <summary>Runs when the tween is rewound, or reaches its start playing backwards.</summary>
    public static T OnRewind<T>(this T t, Action? callback) where T : Tween { t.onRewind = callback; return t; }
}
