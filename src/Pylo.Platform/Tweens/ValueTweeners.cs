using System.Numerics;

namespace Pylo.Platform.Tweens;

/// <summary>Tweens a float.</summary>
public sealed class FloatTweener : Tweener<float>
{
    internal FloatTweener(TweenManager m, Func<float> getter, Action<float> setter, float end, float duration)
        : base(m, getter, setter, end, duration) { }
    protected override float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;
    protected override float Add(float a, float b) => a + b;
}

/// <summary>Tweens a 2D vector.</summary>
public sealed class Vector2Tweener : Tweener<Vector2>
{
    internal Vector2Tweener(TweenManager m, Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration)
        : base(m, getter, setter, end, duration) { }
    protected override Vector2 LerpUnclamped(Vector2 a, Vector2 b, float t) => a + (b - a) * t;
    protected override Vector2 Add(Vector2 a, Vector2 b) => a + b;
}

/// <summary>Tweens a 3D vector.</summary>
public class Vector3Tweener : Tweener<Vector3>
{
    internal Vector3Tweener(TweenManager m, Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration)
        : base(m, getter, setter, end, duration) { }
    protected sealed override Vector3 LerpUnclamped(Vector3 a, Vector3 b, float t) => a + (b - a) * t;
    protected sealed override Vector3 Add(Vector3 a, Vector3 b) => a + b;
}

/// <summary>Tweens a colour, alpha included, per component.</summary>
public sealed class ColorTweener : Tweener<Color>
{
    internal ColorTweener(TweenManager m, Func<Color> getter, Action<Color> setter, Color end, float duration)
        : base(m, getter, setter, end, duration) { }
    protected override Color LerpUnclamped(Color a, Color b, float t) => Color.LerpUnclamped(a, b, t);
    protected override Color Add(Color a, Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);
}

/// <summary>How a rotation tween reaches its end angles.</summary>
public enum RotateMode
{
    /// <summary>Each axis takes the shorter way round (at most 180 degrees).</summary>
    Fast,
    /// <summary>The angles are interpolated as given, so a turn may exceed 360 degrees.</summary>
    FastBeyond360,
}

/// <summary>Tweens Euler angles in degrees, optionally the shorter way round each axis.</summary>
public sealed class EulerTweener : Vector3Tweener
{
    readonly RotateMode _mode;

    internal EulerTweener(TweenManager m, Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration, RotateMode mode)
        : base(m, getter, setter, end, duration) => _mode = mode;

    protected override void OnResolved(ref Vector3 start, ref Vector3 end)
    {
        if (_mode != RotateMode.Fast) return;
        end = new Vector3(Near(start.X, end.X), Near(start.Y, end.Y), Near(start.Z, end.Z));
        static float Near(float from, float to)
        {
            float d = (to - from) % 360f;
            if (d > 180f) d -= 360f; else if (d < -180f) d += 360f;
            return from + d;
        }
    }
}
