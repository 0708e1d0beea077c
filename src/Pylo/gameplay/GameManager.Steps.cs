using Pylo.Platform.Tweens;

namespace Pylo;

/// <summary>What a replay gives the tower: the fixed steps of its taps and of each run's start.</summary>
public sealed record TapSchedule(IReadOnlyCollection<int> Taps, IReadOnlyList<int> RunStarts, int? GiveUpStep = null, IReadOnlyCollection<int>? PausedGaps = null);

/// <summary>
/// The tower's fixed clock. The score depends on where a block stops, so the slide is evaluated
/// from fixed steps, never from the frame's time, and a tap takes effect at the fixed step after it
/// arrives: the same steps give the same tower at any frame rate and from any input. The drawn
/// block follows the frame's time between steps, so it still moves smoothly.
/// </summary>
public partial class GameManager
{
    /// <summary>Fixed steps since the match's first run began (the clock taps are recorded on).</summary>
    public int Step { get; private set; }
    bool _clockRunning;
    int _slideBase;
    bool _tapQueued;
    bool _runStartPending;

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
    /// <summary>
    /// The runs (0-based) whose restart was paused or stalled: the restart's delay runs on in real time
    /// while the steps stand still, so such a run may begin sooner on the tower's clock than otherwise.
    /// </summary>
    public readonly List<int> pausedGaps = new();
    bool _pausedSinceRunEnd;
    /// <summary>Set for a replay: its taps are applied at their steps, the player's are ignored.</summary>
    public TapSchedule? replaySchedule;
    /// <summary>Largest gap, in steps, between a replayed run's recorded start and the one the match reached.</summary>
    public const int RunStartTolerance = 15;
    /// <summary>Set when a replayed run began further from its recorded step than the tolerance.</summary>
    public string? replayDeviation;
    HashSet<int>? _scheduledTaps;

    void StartRunClock()
    {
        _tapQueued = false;
        int run = runStartSteps.Count;
        int start = Step;
        if (!_clockRunning) { _clockRunning = true; Step = start = 0; }
        if (replaySchedule != null)
        {
            _scheduledTaps ??= new HashSet<int>(replaySchedule.Taps);
            // A restart's announcement runs on the frame's time; the replay holds it to the step it had.
            if (run < replaySchedule.RunStarts.Count)
            {
                int recorded = replaySchedule.RunStarts[run];
                // Paused, the restart's real-time delays may have run out while the steps stood still: at most that much sooner.
                int sooner = replaySchedule.PausedGaps?.Contains(run) == true
                    ? RunStartTolerance + (int)MathF.Ceiling((InGame_Ui.RESTART_DELAY + InGame_Ui.READY_DELAY) / Time.FixedDeltaTime)
                    : RunStartTolerance;
                if ((recorded - start > RunStartTolerance || start - recorded > sooner) && replayDeviation == null)
                    replayDeviation = $"run {run + 1} began at step {start}, the replay has {recorded}";
                start = recorded;
            }
        }
        if (_pausedSinceRunEnd && run > 0) pausedGaps.Add(run);
        _pausedSinceRunEnd = false;
        runStartSteps.Add(start);
        _slideBase = start;
        _runStartPending = true;
    }

    void BeginSlide()
    {
        if (_runStartPending) _runStartPending = false;
        else _slideBase = Step;
        tween?.Pause(); // moved by the fixed clock (and drawn by the frame's), never by the tween system
        ApplySlide(0);
    }

    /// <summary>Puts the sliding block where its slide is <paramref name="extra"/> seconds past the current step.</summary>
    void ApplySlide(double extra)
    {
        if (tween == null) return;
        double t = (Step - _slideBase) * (double)Time.FixedDeltaTime + extra;
        tween.Goto((float)Math.Max(0, t));
    }

    protected override void FixedUpdate()
    {
        if (!_clockRunning) return;
        Step++;
        if (replaySchedule?.GiveUpStep == Step && !isGameOver) canvasManager?.GameOverFromPause();
        if (isGameOver || _routine == null) { _tapQueued = false; return; }
        if (tween == null) SpawnNewCube();
        ApplySlide(0);
        bool tap = _scheduledTaps != null ? _scheduledTaps.Contains(Step) : _tapQueued;
        _tapQueued = false;
        if (!tap && isAutoPlay && go != null)
        {
            var p = go.Transform.Position;
            bool alongX = Count % 2 == 1;
            tap = (alongX && p.X >= -0.1f && p.X <= 0.1f) || (!alongX && p.Z >= -0.1f && p.Z <= 0.1f);
        }
        if (!tap || tween == null) return;
        tapSteps.Add(Step);
        tween.Kill(); // places the block through the kill callback, synchronously
        tween = null;
        if (!isGameOver && _routine != null) SpawnNewCube();
        scoreAfterTap.Add(canvasManager?.data?.totalScore ?? 0);
        topAfterTap.Add(lastCube.Transform.LocalScale);
        topPositionAfterTap.Add(lastCube.Transform.Position);
    }

    /// <summary>
    /// Stops the slide at once where the block now stands (tests and tools that put the block
    /// somewhere first); not a tap: it is not on the fixed clock and no replay has it.
    /// </summary>
    public void StopSlideHere()
    {
        if (tween == null) return;
        tween.Kill(); // places the block through the kill callback, synchronously
        tween = null;
    }

    protected override void Update()
    {
        // Paused, or a frame longer than the clock lets one advance: real time ran on without the steps.
        if (isGameOver && Time.DeltaTime < Time.UnscaledDeltaTime) _pausedSinceRunEnd = true;
        ShowSlide();
    }

    /// <summary>
    /// The sliding block where the frame shows it (the slide at the frame's time, ahead of the last
    /// step by less than one), whichever hook asks first; null when no block slides.
    /// </summary>
    public Vector3? ShownSlidePosition()
    {
        if (go == null || tween == null) return null;
        ShowSlide();
        return go.Transform.Position;
    }

    void ShowSlide()
    {
        if (tween == null || isGameOver) return;
        var clock = EngineHost.Current.Clock;
        double ahead = Math.Clamp(clock.FrameTimeAsDouble - clock.FixedTime, 0, clock.FixedDeltaTime);
        ApplySlide(ahead);
    }
}
