using Pylo.Platform.Rendering;

namespace Pylo.Platform.Tweens;

/// <summary>
/// Colour and alpha tweens of a material's named colour ("_Color" by default). Each has the
/// material as target, so <c>Tweens.IsTweening(material)</c> and <c>Tweens.Kill(material)</c> see them.
/// </summary>
/// <example><code>
/// if (!Tweens.IsTweening(background)) background.DOColor(blockColor, "_Color2", 5f);
/// </code></example>
public static class MaterialTweenExtensions
{
    const string MainColor = "_Color";

    public static Tweener<Color> DOColor(this Material m, Color endValue, string property, float duration)
        => Tweens.To(() => m.GetColor(property), c => m.SetColor(property, c), endValue, duration).SetTarget(m);

    public static Tweener<Color> DOColor(this Material m, Color endValue, float duration)
        => m.DOColor(endValue, MainColor, duration);

    /// <summary>Tweens only the alpha of the named colour.</summary>
    public static Tweener<float> DOFade(this Material m, float endValue, string property, float duration)
        => Tweens.To(() => m.GetColor(property).A, a => m.SetColor(property, m.GetColor(property).WithAlpha(a)), endValue, duration)
            .SetTarget(m);

    public static Tweener<float> DOFade(this Material m, float endValue, float duration)
        => m.DOFade(endValue, MainColor, duration);
}
