using System.Numerics;
using Pylo.Platform.Objects;

namespace Pylo.Platform.Tweens;

/// <summary>
/// Tweens of a transform's placement: world and local position, local scale, rotation in Euler
/// degrees, and a punch. Each has the transform as target, so <c>Tweens.Kill(transform)</c> stops them.
/// </summary>
/// <example><code>
/// var slide = block.Transform.DOMoveX(2f, 2f).SetEase(Ease.InOutQuad).SetLoops(-1, LoopType.Yoyo);
/// slide.Kill();                                   // the block stays where it is at this moment
/// camera.Transform.DOMoveY(height, 0f);           // zero length: applied at once
/// </code></example>
public static class TransformTweenExtensions
{
    public static Tweener<Vector3> DOMove(this Transform t, Vector3 endValue, float duration)
        => Tweens.To(() => t.Position, v => t.Position = v, endValue, duration).SetTarget(t);

    public static Tweener<float> DOMoveX(this Transform t, float endValue, float duration)
        => Tweens.To(() => t.Position.X, x => { var p = t.Position; p.X = x; t.Position = p; }, endValue, duration).SetTarget(t);

    public static Tweener<float> DOMoveY(this Transform t, float endValue, float duration)
        => Tweens.To(() => t.Position.Y, y => { var p = t.Position; p.Y = y; t.Position = p; }, endValue, duration).SetTarget(t);

    public static Tweener<float> DOMoveZ(this Transform t, float endValue, float duration)
        => Tweens.To(() => t.Position.Z, z => { var p = t.Position; p.Z = z; t.Position = p; }, endValue, duration).SetTarget(t);

    public static Tweener<Vector3> DOLocalMove(this Transform t, Vector3 endValue, float duration)
        => Tweens.To(() => t.LocalPosition, v => t.LocalPosition = v, endValue, duration).SetTarget(t);

    public static Tweener<float> DOLocalMoveX(this Transform t, float endValue, float duration)
        => Tweens.To(() => t.LocalPosition.X, x => { var p = t.LocalPosition; p.X = x; t.LocalPosition = p; }, endValue, duration).SetTarget(t);

    public static Tweener<float> DOLocalMoveY(this Transform t, float endValue, float duration)
        => Tweens.To(() => t.LocalPosition.Y, y => { var p = t.LocalPosition; p.Y = y; t.LocalPosition = p; }, endValue, duration).SetTarget(t);

    public static Tweener<float> DOLocalMoveZ(this Transform t, float endValue, float duration)
        => Tweens.To(() => t.LocalPosition.Z, z => { var p = t.LocalPosition; p.Z = z; t.LocalPosition = p; }, endValue, duration).SetTarget(t);

    /// <summary>Tweens the local scale.</summary>
    public static Tweener<Vector3> DOScale(this Transform t, Vector3 endValue, float duration)
        => Tweens.To(() => t.LocalScale, v => t.LocalScale = v, endValue, duration).SetTarget(t);

    /// <summary>Tweens the local scale to the same value on all three axes.</summary>
    public static Tweener<Vector3> DOScale(this Transform t, float endValue, float duration)
        => t.DOScale(new Vector3(endValue), duration);

    public static Tweener<float> DOScaleX(this Transform t, float endValue, float duration)
        => Tweens.To(() => t.LocalScale.X, x => { var s = t.LocalScale; s.X = x; t.LocalScale = s; }, endValue, duration).SetTarget(t);

    public static Tweener<float> DOScaleY(this Transform t, float endValue, float duration)
        => Tweens.To(() => t.LocalScale.Y, y => { var s = t.LocalScale; s.Y = y; t.LocalScale = s; }, endValue, duration).SetTarget(t);

    public static Tweener<float> DOScaleZ(this Transform t, float endValue, float duration)
        => Tweens.To(() => t.LocalScale.Z, z => { var s = t.LocalScale; s.Z = z; t.LocalScale = s; }, endValue, duration).SetTarget(t);

    /// <summary>Tweens the world rotation to Euler angles in degrees.</summary>
    public static Tweener<Vector3> DORotate(this Transform t, Vector3 endValue, float duration, RotateMode mode = RotateMode.Fast)
        => Tweens.ToEuler(() => t.EulerAngles, v => t.EulerAngles = v, endValue, duration, mode).SetTarget(t);

    /// <summary>Tweens the local rotation to Euler angles in degrees.</summary>
    public static Tweener<Vector3> DOLocalRotate(this Transform t, Vector3 endValue, float duration, RotateMode mode = RotateMode.Fast)
        => Tweens.ToEuler(() => t.LocalEulerAngles, v => t.LocalEulerAngles = v, endValue, duration, mode).SetTarget(t);

    /// <summary>
    /// Shakes the local scale around its value at start by up to <paramref name="punch"/>,
    /// <paramref name="vibrato"/> times, dying away (faster with higher <paramref name="elasticity"/>),
    /// and ends exactly at the scale it started from.
    /// </summary>
    public static Tweener<float> DOPunchScale(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
    {
        Vector3 origin = default;
        float progress = 0f;
        int swings = Math.Max(1, vibrato);
        float decay = Math.Max(0f, elasticity);
        return Tweens.To(
                () => { origin = t.LocalScale; return progress = 0f; },
                p =>
                {
                    progress = p;
                    float k = MathF.Sin(p * swings * MathF.PI) * MathF.Pow(1f - p, 1f + decay);
                    t.LocalScale = origin + punch * k;
                },
                1f, duration)
            .SetEase(Ease.Linear)
            .SetTarget(t);
    }
}
