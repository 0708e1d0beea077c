using Pylo.Platform.Device;

namespace Pylo;

/// <summary>
/// The desktop's vibration: a short shake of the camera it sits on, for the duration of each
/// buzz. The offset is added after everything else moved the camera and taken off next frame,
/// so it never drifts the camera's own animations.
/// </summary>
public class CameraShake : Component
{
    /// <summary>Largest offset, world units.</summary>
    public float amplitude = 0.06f;
    double _endsAt;
    Vector3 _applied;
    readonly System.Random _random = new();

    protected override void OnEnable()
    {
        Vibration.Vibrated += OnVibrated;
        Vibration.Cancelled += OnCancelled;
    }

    protected override void OnDisable()
    {
        Vibration.Vibrated -= OnVibrated;
        Vibration.Cancelled -= OnCancelled;
        Transform.LocalPosition -= _applied;
        _applied = Vector3.Zero;
    }

    void OnVibrated(long milliseconds)
    {
        if (BF_Motion.IsReduced) return;
        _endsAt = Math.Max(_endsAt, EngineHost.Current.Clock.UnscaledTimeAsDouble + milliseconds / 1000.0);
    }

    // Switching vibration off stops the buzz under way, as the device's cancel does.
    void OnCancelled() => _endsAt = 0;

    public bool IsShaking => EngineHost.Current.Clock.UnscaledTimeAsDouble < _endsAt;

    protected override void Update()
    {
        Transform.LocalPosition -= _applied;
        _applied = Vector3.Zero;
    }

    protected override void LateUpdate()
    {
        if (!IsShaking) return;
        var right = Transform.Right;
        var up = Transform.Up;
        _applied = (right * ((float)_random.NextDouble() * 2 - 1) + up * ((float)_random.NextDouble() * 2 - 1)) * amplitude;
        Transform.LocalPosition += _applied;
    }
}
