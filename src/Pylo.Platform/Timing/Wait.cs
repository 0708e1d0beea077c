namespace Pylo.Platform.Timing;

/// <summary>
/// What a routine yields to wait. Yielding null waits one frame; yielding a <see cref="Routine"/>
/// or another iterator waits for it to finish.
/// </summary>
public abstract class WaitInstruction
{
    /// <summary>Called once when the routine yields this; returns the test for "done".</summary>
    internal abstract Func<Clock, bool> Arm(Clock clock);
}

public static class Wait
{
    /// <summary>Waits one frame (the same as yielding null).</summary>
    public static object? Frame => null;

    /// <summary>Waits <paramref name="seconds"/> of scaled time; held while the time scale is 0.</summary>
    public static WaitInstruction Seconds(float seconds) => new SecondsWait(seconds, scaled: true);

    /// <summary>Waits <paramref name="seconds"/> of real time, whatever the time scale.</summary>
    public static WaitInstruction RealSeconds(float seconds) => new SecondsWait(seconds, scaled: false);

    public static WaitInstruction Until(Func<bool> condition) => new ConditionWait(condition, expect: true);
    public static WaitInstruction While(Func<bool> condition) => new ConditionWait(condition, expect: false);

    sealed class SecondsWait(float seconds, bool scaled) : WaitInstruction
    {
        internal override Func<Clock, bool> Arm(Clock clock)
        {
            // Frame time even when armed inside a fixed step: routines are stepped once per frame.
            double end = (scaled ? clock.FrameTimeAsDouble : clock.UnscaledTimeAsDouble) + seconds;
            return c => (scaled ? c.FrameTimeAsDouble : c.UnscaledTimeAsDouble) >= end - 1e-9;
        }
    }

    sealed class ConditionWait(Func<bool> condition, bool expect) : WaitInstruction
    {
        internal override Func<Clock, bool> Arm(Clock clock) => _ => condition() == expect;
    }
}
