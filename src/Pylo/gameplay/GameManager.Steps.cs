using Pylo.Rules;

namespace Pylo;

/// <summary>What a replay gives the tower: the fixed steps of its taps and of each run's start.</summary>
public sealed record TapSchedule(IReadOnlyCollection<int> Taps, IReadOnlyList<int> RunStarts, int? GiveUpStep = null, IReadOnlyCollection<int>? PausedGaps = null)
{
    /// <summary>Largest gap, in steps, between a replayed run's recorded start and the one the match reached.</summary>
    public const int RunStartTolerance = 15;

    /// <summary>
    /// The step run <paramref name="run"/> (0-based) is held to when the match began it at
    /// <paramref name="natural"/>: the recorded one (none recorded: the natural one), and why the
    /// replay cannot be right when the two lie further apart than a restart's timing allows.
    /// </summary>
    public (int Start, string? Deviation) Hold(int run, int natural, float fixedDelta)
    {
        if (run >= RunStarts.Count) return (natural, null);
        int recorded = RunStarts[run];
        // Paused, the restart's real-time delays may have run out while the steps stood still: at most that much sooner.
        int sooner = PausedGaps?.Contains(run) == true
            ? RunStartTolerance + (int)MathF.Ceiling((InGame_Ui.RESTART_DELAY + InGame_Ui.READY_DELAY) / fixedDelta)
            : RunStartTolerance;
        bool deviates = recorded - natural > RunStartTolerance || natural - recorded > sooner;
        return (recorded, deviates ? $"run {run + 1} began at step {natural}, the replay has {recorded}" : null);
    }
}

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

    /// <summary>The steps at which a tap placed a block, in order (the replay's taps).</summary>
    public readonly List<int> tapSteps = new();
    /// <summary>The match's total score right after each of <see cref="tapSteps"/> (the replay's check per placement).</summary>
    public readonly List<int> scoreAfterTap = new();
    /// <summary>The top block's scale and position right after each tap (what a fairness check compares beside the score).</summary>
    public readonly List<Vector3> topAfterTap = new();
    public readonly List<Vector3> topPositionAfterTap = new();
    /// <summary>The step at which the match's last run ended (a miss, time up or giving up); -1 while it runs.</summary>
    public int endStep = -1;
    /// <summary>The player gave the match up from the pause popup.</summary>
    public bool gaveUp;
    /// <summary>The step at which each run began; the first is 0.</summary>
    public readonly List<int> runStartSteps = new();
    /// <summary>The step at which each run began in this play, before a replay held it to its recorded one.</summary>
    public readonly List<int> naturalRunStarts = new();
    /// <summary>
    /// The runs (0-based) whose restart was paused or stalled: the restart's delay runs on in real time
    /// while the steps stand still, so such a run may begin sooner on the tower's clock than otherwise.
    /// </summary>
    public readonly List<int> pausedGaps = new();
    bool _pausedSinceRunEnd;
    /// <summary>Set for a replay: its taps are applied at their steps, the player's are ignored.</summary>
    public TapSchedule? replaySchedule;
    /// <summary>Largest gap, in steps, between a replayed run's recorded start and the one the match reached.</summary>
    public const int RunStartTolerance = TapSchedule.RunStartTolerance;
    /// <summary>Set when a replayed run began further from its recorded step than the tolerance.</summary>
    public string? replayDeviation;
    HashSet<int>? _scheduledTaps;

    void StartRun()
    {
        _tapQueued = false;
        int run = runStartSteps.Count;
        int natural = Rules.StepsRunning ? Rules.Step : 0;
        int? held = null;
        if (replaySchedule != null)
        {
            _scheduledTaps ??= new HashSet<int>(replaySchedule.Taps);
            // A restart's announcement runs on the frame's time; the replay holds it to the step it had.
            var (start, deviation) = replaySchedule.Hold(run, natural, Time.FixedDeltaTime);
            held = start;
            replayDeviation ??= deviation;
        }
        if (_pausedSinceRunEnd && run > 0) pausedGaps.Add(run);
        _pausedSinceRunEnd = false;
        naturalRunStarts.Add(natural);
        runStartSteps.Add(Rules.StartRun(held));
    }

    /// <summary>Puts the sliding block where its slide is <paramref name="extra"/> seconds past the current step.</summary>
    void ApplySlide(double extra)
    {
        if (!IsSliding) return;
        go!.Transform.Position = Rules.SlidePosition(extra);
    }

    Func<MatchRules, bool>? _tapNow;

    protected override void FixedUpdate()
    {
        if (!Rules.StepsRunning) return;
        int taps = tapSteps.Count;
        Rules.FixedStep(_tapNow ??= TapNow, replaySchedule?.GiveUpStep);
        _tapQueued = false; // a tap waits for the next step only
        if (tapSteps.Count == taps) return;
        scoreAfterTap.Add(Rules.Score);
        topAfterTap.Add(lastCube.Transform.LocalScale);
        topPositionAfterTap.Add(lastCube.Transform.Position);
    }

    /// <summary>Whether this step taps the sliding block: the replay's taps, else the player's, else the auto play's.</summary>
    bool TapNow(MatchRules rules)
    {
        ApplySlide(0);
        bool tap = _scheduledTaps != null ? _scheduledTaps.Contains(Step) : _tapQueued;
        if (!tap && isAutoPlay && go != null)
        {
            var p = go.Transform.Position;
            bool alongX = rules.Tower.AlongX;
            tap = (alongX && p.X >= -0.1f && p.X <= 0.1f) || (!alongX && p.Z >= -0.1f && p.Z <= 0.1f);
        }
        if (tap) tapSteps.Add(Step);
        return tap;
    }

    /// <summary>
    /// Stops the slide at once where the block now stands (tests and tools that put the block
    /// somewhere first); not a tap: it is not on the fixed clock and no replay has it. The next
    /// block spawns at the next step.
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
