namespace Pylo;

/// <summary>What a replay gives the tower: the fixed steps of its taps and of each run's start.</summary>
public sealed record TapSchedule(IReadOnlyCollection<int> Taps, IReadOnlyList<int> RunStarts, int? GiveUpStep = null, IReadOnlyCollection<int>? PausedGaps = null);

/// <summary>
/// Plays a <see cref="TapSchedule"/> into the tower in place of the player: its taps at their steps,
/// each run held to the step it began on, the give-up at its step; and notes a run the match
/// itself began too far from its recorded step (a replay cannot shorten a restart). The tower's
/// fixed step is the current host's, or <paramref name="fixedDelta"/> for rules played without one.
/// </summary>
public sealed class ReplayPlayer(TapSchedule schedule, float? fixedDelta = null) : ITapScript
{
    /// <summary>Largest gap, in steps, between a replayed run's recorded start and the one the match reached.</summary>
    public const int RunStartTolerance = 15;

    readonly HashSet<int> _taps = new(schedule.Taps);
    int _run;

    public TapSchedule Schedule => schedule;

    /// <summary>Set when a replayed run began further from its recorded step than the tolerance.</summary>
    public string? Deviation { get; private set; }

    public int RunStart(int reached)
    {
        int run = _run++;
        // A restart's announcement runs on the frame's time; the replay holds it to the step it had.
        if (run >= schedule.RunStarts.Count) return reached;
        int recorded = schedule.RunStarts[run];
        // Paused, the restart's real-time delays may have run out while the steps stood still: at most that much sooner.
        int sooner = schedule.PausedGaps?.Contains(run) == true
            ? RunStartTolerance + (int)MathF.Ceiling((InGame_Ui.RESTART_DELAY + InGame_Ui.READY_DELAY) / (fixedDelta ?? Time.FixedDeltaTime))
            : RunStartTolerance;
        if ((recorded - reached > RunStartTolerance || reached - recorded > sooner) && Deviation == null)
            Deviation = $"run {run + 1} began at step {reached}, the replay has {recorded}";
        return recorded;
    }

    public bool TapsAt(int step) => _taps.Contains(step);

    public bool GivesUpAt(int step) => schedule.GiveUpStep == step;
}
