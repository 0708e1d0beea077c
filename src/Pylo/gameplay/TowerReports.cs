namespace Pylo;

/// <summary>
/// What the tower tells whoever keeps the match's record, on its fixed clock (the match's
/// recorder). The tower keeps no record of its own.
/// </summary>
public interface IMatchRecorder
{
    /// <summary>
    /// A run began at <paramref name="step"/>; <paramref name="pausedSinceLastRun"/>: real time ran on
    /// without the steps since the last run ended (a pause, a stalled frame).
    /// </summary>
    void RunStarted(int step, bool pausedSinceLastRun);

    /// <summary>A tap placed a block at <paramref name="step"/> (its score and the next block are in place).</summary>
    void Tapped(int step);
}

/// <summary>Taps on the tower's fixed clock that stand in for the player's, who is then ignored.</summary>
public interface ITapScript
{
    /// <summary>The step the next run begins on, given the step the match reached for it.</summary>
    int RunStart(int reached);

    /// <summary>True when a tap falls on <paramref name="step"/>.</summary>
    bool TapsAt(int step);

    /// <summary>True at the step on which the match is given up.</summary>
    bool GivesUpAt(int step);
}
