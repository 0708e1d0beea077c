/*
 * Looks up the current host's clock on each access, so values follow a change of host and setting
 * TimeScale changes that host only.
 */
namespace Pylo.Platform.Timing;

/// <summary>The current host's clock, in seconds (see <see cref="Clock"/>).</summary>
public static class Time
{
    static Clock C => Hosting.EngineHost.Current.Clock;

    public static float DeltaTime => C.DeltaTime;
    public static float UnscaledDeltaTime => C.UnscaledDeltaTime;
    public static float FixedDeltaTime => C.FixedDeltaTime;
    public static float CurrentTime => C.Time;
    public static float UnscaledTime => C.UnscaledTime;
    public static float TimeScale { get => C.TimeScale; set => C.TimeScale = value; }
    public static int FrameCount => C.FrameCount;
    /// <summary>
    /// Sum of the frame deltas, so it stands still within a frame.
    /// </summary>
    public static float RealtimeSinceStartup => C.UnscaledTime;
    public static double RealtimeSinceStartupAsDouble => C.UnscaledTimeAsDouble;
}
