namespace Pylo.Platform.Tweens;

/// <summary>Colour and alpha tweens of a colour target (a UI graphic); the graphic is the target.</summary>
/// <example><code>
/// cover.DOFade(0f, 0.5f).SetDelay(0.1f).OnComplete(() => coverObject.SetActive(false));
/// </code></example>
public static class ColorTargetTweenExtensions
{
    public static Tweener<Color> DOColor(this IColorTarget g, Color endValue, float duration)
        => Tweens.To(() => g.Color, c => g.Color = c, endValue, duration).SetTarget(g);

    /// <summary>Tweens only the alpha of the colour.</summary>
    public static Tweener<float> DOFade(this IColorTarget g, float endValue, float duration)
        => Tweens.To(() => g.Color.A, a => g.Color = g.Color.WithAlpha(a), endValue, duration).SetTarget(g);
}
