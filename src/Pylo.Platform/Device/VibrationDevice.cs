using Pylo.Platform.Hosting;

namespace Pylo.Platform.Device;

/// <summary>The vibration state of one host (reached through <see cref="Vibration"/>).</summary>
public sealed class VibrationDevice : FrameSystem
{
    double _endsAt = double.NegativeInfinity; // real seconds of the host clock

    public event Action<long>? Vibrated;
    public event Action? Cancelled;

    public bool IsVibrating => Host.Clock.UnscaledTimeAsDouble < _endsAt;

    public void Vibrate(long milliseconds)
    {
        if (milliseconds <= 0) return;
        _endsAt = Host.Clock.UnscaledTimeAsDouble + milliseconds / 1000.0;
        Vibrated?.Invoke(milliseconds);
    }

    public void Cancel()
    {
        if (!IsVibrating) return;
        _endsAt = double.NegativeInfinity;
        Cancelled?.Invoke();
    }
}
