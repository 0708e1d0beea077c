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
