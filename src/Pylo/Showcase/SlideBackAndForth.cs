using System.Numerics;
using Pylo.Platform;
using Pylo.Platform.Objects;
using Pylo.Platform.Timing;

namespace Pylo.Showcase;

/// <summary>
/// Moves its object back and forth along <see cref="Axis"/> between <see cref="From"/> and
/// <see cref="To"/> (world units from the start position), easing at each end, one leg every
/// <see cref="LegSeconds"/> of scaled time. Evaluated from time, so any moment is exact.
/// </summary>
public sealed class SlideBackAndForth : Component
{
    public Vector3 Axis = Vector3.UnitX;
    public float From = -2f;
    public float To = 2f;
    public float LegSeconds = 1.6f;

    Vector3 _origin;
    float _elapsed;

    protected override void Start() => _origin = Transform.Position;

    protected override void Update()
    {
        _elapsed += Time.DeltaTime;
        float leg = _elapsed / LegSeconds;
        float t = leg % 2f;
        if (t > 1f) t = 2f - t;                       // ping-pong
        float eased = 0.5f - 0.5f * MathF.Cos(t * MathF.PI); // sine in-out
        Transform.Position = _origin + Axis * Mathf.LerpUnclamped(From, To, eased);
    }
}
