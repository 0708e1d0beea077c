namespace Pylo.Platform.Ui;

public abstract partial class Graphic
{
    struct Fade<T>
    {
        public T From, To;
        public float Start, Duration;
        public bool Unscaled;
    }

    Fade<Color> _tint = new() { From = Color.White, To = Color.White };
    Fade<float> _alpha = new() { From = 1, To = 1 };

    float Now(bool unscaled)
    {
        var clock = GameObject.World.Host.Clock;
        return unscaled ? clock.UnscaledTime : clock.Time;
    }

    float Progress<T>(in Fade<T> f) => f.Duration <= 0 ? 1f : Math.Clamp((Now(f.Unscaled) - f.Start) / f.Duration, 0f, 1f);

    /// <summary>The cross-fade tint at this moment (white when never faded).</summary>
    public Color TintColor => Color.Lerp(_tint.From, _tint.To, Progress(_tint));

    /// <summary>The cross-fade alpha at this moment (1 when never faded).</summary>
    public float TintAlpha => _alpha.From + (_alpha.To - _alpha.From) * Progress(_alpha);

    /// <summary>
    /// Fades the tint multiplied onto the colour to <paramref name="target"/> over
    /// <paramref name="duration"/> seconds (real seconds with <paramref name="ignoreTimeScale"/>;
    /// 0 = at once). Without <paramref name="useAlpha"/> the tint's alpha stays as it is. The
    /// graphic's own <see cref="Color"/> is left alone.
    /// </summary>
    public void CrossFadeColor(Color target, float duration, bool ignoreTimeScale, bool useAlpha)
    {
        var now = TintColor;
        if (!useAlpha) target.A = now.A;
        _tint = new Fade<Color> { From = now, To = target, Start = Now(ignoreTimeScale), Duration = duration, Unscaled = ignoreTimeScale };
    }

    /// <summary>Fades an extra alpha multiplier (toggles show and hide their check mark with it).</summary>
    public void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale)
    {
        _alpha = new Fade<float> { From = TintAlpha, To = alpha, Start = Now(ignoreTimeScale), Duration = duration, Unscaled = ignoreTimeScale };
    }

    /// <summary>Tint × alpha multiplier, the factor applied to every vertex colour when drawn.</summary>
    internal Color DrawFactor
    {
        get { var t = TintColor; t.A *= TintAlpha; return t; }
    }
}
