using Pylo.Platform.Tweens;

namespace Pylo;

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

    /// <summary>The step at which the match's last run ended (a miss, time up or giving up); -1 while it runs.</summary>
    public int endStep = -1;
    bool _pausedSinceRunEnd;
    /// <summary>Told of every run start and every tap; the match gives it.</summary>
    public IMatchRecorder? recorder;
    /// <summary>Set: its taps are applied at their steps, the player's are ignored.</summary>
    public ITapScript? tapScript;

    void StartRunClock()
    {
        _tapQueued = false;
        int start = Step;
        if (!_clockRunning) { _clockRunning = true; Step = start = 0; }
        if (tapScript != null) start = tapScript.RunStart(start);
        recorder?.RunStarted(start, _pausedSinceRunEnd);
        _pausedSinceRunEnd = false;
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
        if (tapScript?.GivesUpAt(Step) == true && !isGameOver) canvasManager?.GameOverFromPause();
        if (isGameOver || _routine == null) { _tapQueued = false; return; }
        if (tween == null) SpawnNewCube();
        ApplySlide(0);
        bool tap = tapScript?.TapsAt(Step) ?? _tapQueued;
        _tapQueued = false;
        if (!tap && isAutoPlay && tapScript == null && go != null)
        {
            var p = go.Transform.Position;
            bool alongX = Count % 2 == 1;
            tap = (alongX && p.X >= -0.1f && p.X <= 0.1f) || (!alongX && p.Z >= -0.1f && p.Z <= 0.1f);
        }
        if (!tap || tween == null) return;
        tween.Kill(); // places the block through the kill callback, synchronously
        tween = null;
        if (!isGameOver && _routine != null) SpawnNewCube();
        recorder?.Tapped(Step);
    }

    /// <summary>
    /// Stops the slide at once where the block now stands (tests and tools that put the block
    /// somewhere first); not a tap: it is not on the fixed clock and no recorder hears of it.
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
