using Pylo.Platform.Hosting;

namespace Pylo.Platform.Device;

/// <summary>
/// The desktop stand-in for the phone's vibrator: a buzz is announced through
/// <see cref="Vibrated"/> (the game turns it into a camera shake of the same length) and
/// tracked in real time. It does not look at any on/off setting; callers do.
/// </summary>
public static class Vibration
{
    static VibrationDevice Device => EngineHost.Current.GetSystem<VibrationDevice>();

    /// <summary>A buzz began; its length in milliseconds.</summary>
    public static event Action<long>? Vibrated { add => Device.Vibrated += value; remove => Device.Vibrated -= value; }

    /// <summary>A running buzz was stopped early.</summary>
    public static event Action? Cancelled { add => Device.Cancelled += value; remove => Device.Cancelled -= value; }

    /// <summary>Starts a buzz of <paramref name="milliseconds"/>, replacing a running one; 0 or less does nothing.</summary>
    public static void Vibrate(long milliseconds) => Device.Vibrate(milliseconds);

    /// <summary>Stops a running buzz.</summary>
    public static void Cancel() => Device.Cancel();

    /// <summary>True until the last buzz's length of real time has passed or it was cancelled.</summary>
    public static bool IsVibrating => Device.IsVibrating;
}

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
