namespace Pylo.Platform.Timing;

/// <summary>
/// A host's frame clock. All values are seconds. Scaled time advances by the real frame delta
/// times <see cref="TimeScale"/>; at scale 0 scaled time, fixed steps and scaled tweens stand
/// still while real time runs on. A long frame (a stall) counts as at most
/// <see cref="MaximumDeltaTime"/> for scaled time, and the fixed steps are fed exactly that
/// scaled advance, so frame time and fixed time never drift apart. Only a host advances it.
/// </summary>
public sealed class Clock
{
    double _time, _unscaledTime, _fixedTime, _accumulator;

    /// <summary>Length of one fixed step.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Longest real frame that scaled time (and the fixed steps) follow in full; the rest is dropped, so a stall never snowballs.</summary>
    public float MaximumDeltaTime { get; set; } = 0.1f;

    public float TimeScale { get; set; } = 1f;

    /// <summary>Scaled seconds since the host started (the fixed-step time inside a fixed step).</summary>
    public float Time => InFixedStep ? (float)_fixedTime : (float)_time;
    public double TimeAsDouble => InFixedStep ? _fixedTime : _time;
    /// <summary>Scaled seconds of the frame, also inside a fixed step: the one time base of delayed work.</summary>
    public double FrameTimeAsDouble => _time;
    public float UnscaledTime => (float)_unscaledTime;
    public double UnscaledTimeAsDouble => _unscaledTime;
    public float FixedTime => (float)_fixedTime;

    /// <summary>Scaled delta of this frame; inside a fixed step, the fixed step.</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : ScaledFrameDelta;
    public float ScaledFrameDelta { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public int FrameCount { get; private set; }
    public bool InFixedStep { get; internal set; }

    /// <summary>Starts a frame of <paramref name="realDelta"/> real seconds; returns the fixed steps due.</summary>
    internal int BeginFrame(float realDelta)
    {
        realDelta = Math.Max(0f, realDelta);
        FrameCount++;
        UnscaledDeltaTime = realDelta;
        _unscaledTime += realDelta;
        // The cap is on the frame's length, before scaling, as for the fixed steps it feeds.
        ScaledFrameDelta = Math.Min(realDelta, MaximumDeltaTime) * Math.Max(0f, TimeScale);
        _time += ScaledFrameDelta;
        _accumulator += ScaledFrameDelta;
        // A hair of tolerance so 0.02 s frames give exactly one step despite rounding.
        int steps = (int)Math.Floor(_accumulator / FixedDeltaTime + 1e-6);
        _accumulator = Math.Max(0, _accumulator - steps * (double)FixedDeltaTime);
        return steps;
    }

    internal void AdvanceFixed() => _fixedTime += FixedDeltaTime;
}
