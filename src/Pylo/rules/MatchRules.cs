namespace Pylo.Rules;

/// <summary>Why a match ended.</summary>
public enum MatchEnd { None, TimeUp, LivesOut, GaveUp }

/// <summary>What the match's rules tell whoever drives them, as it happens (the game shows it; a bare check ignores it).</summary>
public interface IMatchEvents
{
    /// <summary>A block was put above the tower; <paramref name="gain"/> is the points the previous placement scored, if it did.</summary>
    void Spawned(in Spawn spawn, int? gain) { }
    /// <summary>A block was stopped and came down (a miss too, before <see cref="Fell"/>).</summary>
    void Placed(in Placement placement) { }
    /// <summary>A block missed: a life is spent (the match may have ended with it).</summary>
    void Fell() { }
    /// <summary>The clock ran out, or the player gave the match up: the match has ended.</summary>
    void Ended(MatchEnd end) { }
}

/// <summary>
/// A match's rules, everything that decides its score: the tower's fixed step clock, the slide,
/// the cut and the snap (<see cref="TowerRules"/>), the match clock, the score, the lives and the
/// runs a fall restarts. The game's tower and in-game screen drive it (and show what it decides);
/// the replay check drives it bare, without scene, physics or UI. A tap takes effect at the fixed
/// step after it arrives, so the same steps give the same match at any frame rate.
/// </summary>
public sealed class MatchRules
{
    sealed class NoEvents : IMatchEvents { }

    IMatchEvents _events = new NoEvents();

    public MatchRules(Func<float> draw, float fixedDelta)
    {
        FixedDelta = fixedDelta;
        Tower = new TowerRules(draw, fixedDelta);
    }

    public TowerRules Tower { get; }
    public float FixedDelta { get; }

    /// <summary>Who hears what happens (the game's tower); nothing by default.</summary>
    public IMatchEvents Events { get => _events; set => _events = value ?? new NoEvents(); }

    /// <summary>Fixed steps since the match's first run began (the clock taps are recorded on).</summary>
    public int Step { get; private set; }
    /// <summary>The first run has begun: the steps count.</summary>
    public bool StepsRunning { get; private set; }

    /// <summary>Seconds left on the match clock.</summary>
    public float RemainTime { get; set; }
    /// <summary>The match clock runs (it stops at the match's end, and for the developer panel's time stop).</summary>
    public bool ClockRunning { get; set; }
    public int Lives { get; private set; }
    public int Score { get; private set; }
    public int Placements { get; private set; }

    /// <summary>The tower is down: a block missed, or the match ended; until the next tower reset.</summary>
    public bool TowerDown { get; private set; }
    /// <summary>A run is being played: blocks spawn and taps place them.</summary>
    public bool RunGoing { get; private set; }
    /// <summary>The step at which the match's last run ended (a miss, time up or giving up); -1 before.</summary>
    public int EndStep { get; private set; } = -1;
    public MatchEnd End { get; private set; }

    int _slideBase;
    bool _runStartPending;
    bool _matchBegun;

    /// <summary>A new match of <paramref name="lives"/> lives and <paramref name="seconds"/> on the clock; the tower stays as it stands.</summary>
    public void BeginMatch(int lives, float seconds)
    {
        Lives = lives;
        RemainTime = seconds;
        ClockRunning = false;
        _matchBegun = true;
        Score = Placements = 0;
        End = MatchEnd.None;
    }

    /// <summary>A new tower on the start block (the match's start, and the restart after a fall).</summary>
    public TowerStart ResetTower()
    {
        TowerDown = false;
        RunGoing = false;
        return Tower.Reset();
    }

    /// <summary>
    /// A run begins now: the match clock runs (once a match has begun: a tower alone has none) and
    /// the first block spawns. The first run starts the step clock at 0. The first block's slide counts from <paramref name="heldStart"/> when given (a
    /// replay holds a run to the step it began at), else from now; returns the step it counts from.
    /// </summary>
    public int StartRun(int? heldStart = null)
    {
        if (!StepsRunning) { StepsRunning = true; Step = 0; }
        int start = heldStart ?? Step;
        Tower.BeginRun();
        if (_matchBegun) ClockRunning = true;
        RunGoing = true;
        _slideBase = start;
        _runStartPending = true;
        SpawnBlock();
        return start;
    }

    /// <summary>Seconds into the sliding block's slide at the current step, plus <paramref name="extra"/>.</summary>
    public double SlideSeconds(double extra = 0) => (Step - _slideBase) * (double)FixedDelta + extra;

    /// <summary>Where the sliding block stands at the current step, plus <paramref name="extra"/> seconds.</summary>
    public Vector3 SlidePosition(double extra = 0) => Tower.SlideAt(SlideSeconds(extra));

    /// <summary>Taps are taken at this step: a run is going and a block slides.</summary>
    public bool TakesTaps => RunGoing && !TowerDown;

    /// <summary>
    /// One fixed step of the match (once the first run has begun): the step count advances; the
    /// match is given up when <paramref name="givesUpAt"/> says so of this step, unless the tower is
    /// down; while a run goes a block slides and <paramref name="tapNow"/> says whether this step
    /// taps it; then the match clock runs down. What happens is told to <see cref="Events"/>.
    /// </summary>
    public void FixedStep(Func<MatchRules, bool> tapNow, Func<int, bool>? givesUpAt = null)
    {
        if (!StepsRunning) return;
        Step++;
        if (givesUpAt?.Invoke(Step) == true && !TowerDown) GiveUp();
        if (Slide() && tapNow(this)) Tap();
        EndStepClock();
    }

    /// <summary>
    /// The tower's part of the step: while a run goes a block slides (a new one spawns when none
    /// does); true when one slides, so this step may tap it (<see cref="Tap"/>). Also between steps,
    /// for a block stopped off the clock (<see cref="PlaceAt"/> without the next).
    /// </summary>
    public bool Slide()
    {
        if (!TakesTaps) return false;
        if (!Tower.Sliding) SpawnBlock();
        return true;
    }

    /// <summary>A tap at this step: the sliding block is placed where the slide has it now, and the next one spawns.</summary>
    public void Tap() => PlaceAt(SlidePosition(), spawnNext: true);

    /// <summary>
    /// Stops the sliding block at <paramref name="at"/> and places it; unless it missed, the next
    /// block spawns now (<paramref name="spawnNext"/>) or at the next step. A miss spends a life,
    /// and the last life ends the match.
    /// </summary>
    public void PlaceAt(Vector3 at, bool spawnNext)
    {
        if (!TakesTaps || !Tower.Sliding) return;
        var placement = Tower.Place(at);
        _events.Placed(placement);
        if (placement.Landing != Landing.Miss)
        {
            if (spawnNext) SpawnBlock();
            return;
        }
        TowerDown = true;
        RunGoing = false;
        EndStep = Step;
        Lives = Math.Max(0, Lives - 1);
        if (Lives == 0) { End = MatchEnd.LivesOut; ClockRunning = false; }
        _events.Fell();
    }

    /// <summary>The match clock's part of a fixed step (after the tower's): time up ends the match.</summary>
    void EndStepClock()
    {
        if (!ClockRunning) return;
        RemainTime -= FixedDelta;
        if (RemainTime > 0) return;
        RemainTime = 0;
        Finish(MatchEnd.TimeUp);
    }

    /// <summary>The player gives the match up.</summary>
    public void GiveUp() => Finish(MatchEnd.GaveUp);

    /// <summary>The run stops where it stands, no block placed (a tool's or a test's end of play).</summary>
    public void StopRun()
    {
        EndStep = Step;
        TowerDown = true;
        RunGoing = false;
        Tower.StopSlide();
    }

    void Finish(MatchEnd end)
    {
        ClockRunning = false;
        Lives = 0;
        End = end;
        StopRun();
        _events.Ended(end);
    }

    void SpawnBlock()
    {
        // The run's first block counts from the run's start, the others from now.
        int step = _runStartPending ? _slideBase : Step;
        if (!_runStartPending) _slideBase = Step;
        _runStartPending = false;
        var placedBefore = Tower.Count >= 1;
        var spawn = Tower.SpawnBlock(step);
        int? gain = null;
        if (placedBefore)
        {
            gain = TowerRules.PlacementScore(Tower.RateX, Tower.RateZ);
            Score += gain.Value;
            Placements++;
        }
        _events.Spawned(spawn, gain);
    }
}
