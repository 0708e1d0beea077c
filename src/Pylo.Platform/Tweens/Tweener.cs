namespace Pylo.Platform.Tweens;

/// <summary>A tween of one value between a start and an end, read and written through a getter and a setter.</summary>
public abstract class Tweener : Tween
{
    internal bool relative, isFrom, valuesReady;
    // A zero-length tween applies its end when made; if it then joins a sequence, that is undone.
    internal bool appliedEarly;

    private protected Tweener(TweenManager manager, float duration, Ease ease) : base(manager, duration, ease) { }

    /// <summary>Reads the start value now (if not yet read) and works out start and end.</summary>
    internal abstract void EnsureValues();

    /// <summary>Works out start and end again after relative/from changed.</summary>
    internal abstract void Resolve();

    /// <summary>Writes back the value read at start-up (undoing an early apply).</summary>
    internal abstract void RestoreCaptured();

    /// <summary>Re-resolves and re-applies after a setting changed once values were read.</summary>
    internal void Refresh()
    {
        if (!valuesReady) return;
        Resolve();
        Apply(position);
    }

    private protected override void OnStartup() => EnsureValues();
}

/// <summary>A tweener over values of type T.</summary>
public abstract class Tweener<T> : Tweener where T : struct
{
    readonly Func<T> _getter;
    readonly Action<T> _setter;
    readonly T _given;
    T _captured, _start, _end;

    private protected Tweener(TweenManager manager, Func<T> getter, Action<T> setter, T endValue, float duration)
        : base(manager, duration, manager.DefaultEase)
    {
        _getter = getter ?? throw new ArgumentNullException(nameof(getter));
        _setter = setter ?? throw new ArgumentNullException(nameof(setter));
        _given = endValue;
    }

    /// <summary>The value at position 0 (valid once the tween has started or <c>From</c> was set).</summary>
    public T StartValue => _start;

    /// <summary>The value at the end of the first loop.</summary>
    public T EndValue => valuesReady ? _end : _given;

    /// <summary>a + (b − a)·t, not clamped (eases overshoot; incremental loops go past 1).</summary>
    protected abstract T LerpUnclamped(T a, T b, float t);
    protected abstract T Add(T a, T b);

    /// <summary>A chance to adjust start and end once they are known (shortest rotation).</summary>
    protected virtual void OnResolved(ref T start, ref T end) { }

    internal override void EnsureValues()
    {
        if (valuesReady) return;
        _captured = _getter();
        valuesReady = true;
        Resolve();
    }

    internal override void Resolve()
    {
        T other = relative ? Add(_captured, _given) : _given;
        if (isFrom) { _start = other; _end = _captured; }
        else { _start = _captured; _end = other; }
        OnResolved(ref _start, ref _end);
    }

    private protected override void Apply(double p)
    {
        var (leg, frac) = Locate(p);
        float t = (float)frac;
        if (IsReversedLeg(leg)) t = 1f - t;
        float e = EaseFunctions.Evaluate(ease, t);
        if (loopType == LoopType.Incremental) e += leg;
        _setter(LerpUnclamped(_start, _end, e));
    }

    internal override void ResetToStart()
    {
        position = 0;
        complete = false;
        if (valuesReady) _setter(_start);
    }

    internal override void RestoreCaptured()
    {
        if (valuesReady) _setter(_captured);
    }
}
