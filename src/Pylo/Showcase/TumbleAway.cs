using System.Numerics;
using Pylo.Platform;
using Pylo.Platform.Objects;
using Pylo.Platform.Timing;
using Pylo.Platform.Rendering;

namespace Pylo.Showcase;

/// <summary>
/// A cut-off piece falling under gravity while it spins; once its renderer has left every
/// camera's view it starts again from where it was cut, so the showcase keeps playing.
/// </summary>
public sealed class TumbleAway : Component
{
    /// <summary>Initial velocity, world units per second.</summary>
    public Vector3 Velocity;
    /// <summary>Spin axis (world) and rate in degrees per second.</summary>
    public Vector3 SpinAxis = Vector3.UnitZ;
    public float SpinDegreesPerSecond = 160f;
    /// <summary>World units per second squared.</summary>
    public float Gravity = 9.81f;

    Vector3 _startPosition;
    Quaternion _startRotation;
    float _elapsed;
    MeshRenderer? _renderer;

    protected override void Start()
    {
        _startPosition = Transform.Position;
        _startRotation = Transform.Rotation;
        _renderer = GetComponent<MeshRenderer>();
    }

    protected override void Update()
    {
        _elapsed += Time.DeltaTime;
        // Restart a moment after leaving the picture (visibility is from the previous frame).
        if (_elapsed > 0.5f && _renderer is { IsVisible: false }) _elapsed = 0f;
        float t = _elapsed;
        Transform.Position = _startPosition + Velocity * t + new Vector3(0, -0.5f * Gravity * t * t, 0);
        Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.Normalize(SpinAxis), SpinDegreesPerSecond * Mathf.Deg2Rad * t) * _startRotation;
    }
}
