using Pylo.Rules;

namespace Pylo;

/// <summary>
/// The tower's fixed clock. The score depends on where a block stops, so the rules run on fixed
/// steps, never on the frame's time, and a tap takes effect at the fixed step after it arrives:
/// the same steps give the same tower at any frame rate and from any input. The drawn block
/// follows the frame's time between steps, so it still moves smoothly.
/// </summary>
public partial class GameManager
{
    /// <summary>Fixed steps since the match's first run began (the clock taps are recorded on).</summary>
    public int Step => Rules.Step;
    bool _tapQueued;

    /// <summary>The step at which the match's last run ended (a miss, time up or giving up); -1 while it runs.</summary>
    public int endStep = -1;
    bool _pausedSinceRunEnd;
    /// <summary>Told of every run start and every tap; the match gives it.</summary>
    public IMatchRecorder? recorder;
    /// <summary>Set: its taps are applied at their steps, the player's are ignored.</summary>
    public ITapScript? tapScript;
    Func<MatchRules, bool>? _tapNow;
    Func<int, bool>? _givesUpAt;
    bool _tapped;

    void StartRun()
    {
        _tapQueued = false;
        int start = Rules.StepsRunning ? Rules.Step : 0;
        if (tapScript != null) start = tapScript.RunStart(start);
        Rules.StartRun(start);
        recorder?.RunStarted(start, _pausedSinceRunEnd);
        _pausedSinceRunEnd = false;
    }

    /// <summary>Puts the sliding block where its slide is <paramref name="extra"/> seconds past the current step.</summary>
    void ApplySlide(double extra)
    {
        if (!IsSliding) return;
        go!.Transform.Position = Rules.SlidePosition(extra);
    }

    protected override void FixedUpdate()
    {
        if (!Rules.StepsRunning) return;
        _tapped = false;
        Rules.FixedStep(_tapNow ??= TapNow, _givesUpAt ??= step => tapScript?.GivesUpAt(step) == true);
        _tapQueued = false; // a tap waits for the next step only
        if (_tapped) recorder?.Tapped(Step);
    }

    /// <summary>Whether this step taps the sliding block: the script's taps, else the player's, else the auto play's.</summary>
    bool TapNow(MatchRules rules)
    {
        ApplySlide(0);
        bool tap = tapScript?.TapsAt(rules.Step) ?? _tapQueued;
        if (!tap && isAutoPlay && tapScript == null && go != null)
        {
            var p = go.Transform.Position;
            bool alongX = rules.Tower.AlongX;
            tap = (alongX && p.X >= -0.1f && p.X <= 0.1f) || (!alongX && p.Z >= -0.1f && p.Z <= 0.1f);
        }
        _tapped = tap;
        return tap;
    }

    /// <summary>
    /// Stops the slide at once where the block now stands (tests and tools that put the block
    /// somewhere first); not a tap: it is not on the fixed clock and no recorder hears of it. The
    /// next block spawns at once after it.
    /// </summary>
    public void StopSlideHere()
    {
        if (!IsSliding) return;
        Rules.PlaceAt(go!.Transform.Position, spawnNext: false);
    }

    protected override void Update()
    {
        // Paused, or a frame longer than the clock lets one advance: real time ran on without the steps.
        if (isGameOver && Time.DeltaTime < Time.UnscaledDeltaTime) _pausedSinceRunEnd = true;
        // A block stopped off the clock (StopSlideHere) is followed by the next one at once.
        if (!Rules.Tower.Sliding) Rules.Slide();
        ShowSlide();
    }

    /// <summary>
    /// The sliding block where the frame shows it (the slide at the frame's time, ahead of the last
    /// step by less than one), whichever hook asks first; null when no block slides.
    /// </summary>
    public Vector3? ShownSlidePosition()
    {
        if (!IsSliding) return null;
        ShowSlide();
        return go!.Transform.Position;
    }

    void ShowSlide()
    {
        if (!IsSliding || isGameOver) return;
        var clock = EngineHost.Current.Clock;
        double ahead = Math.Clamp(clock.FrameTimeAsDouble - clock.FixedTime, 0, clock.FixedDeltaTime);
        ApplySlide(ahead);
    }
}
