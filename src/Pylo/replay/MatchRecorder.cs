namespace Pylo;

/// <summary>
/// The record one match keeps of itself for its replay: the tower reports each tap and run start
/// on its fixed clock, the match its score after each tap and a give-up; at the end it is the
/// match's <see cref="Replay"/>. The match owns it and hands it on with its score.
/// </summary>
public sealed class MatchRecorder(InGame_Ui match) : IMatchRecorder
{
    readonly List<int> _taps = new(), _scoreAfterTap = new(), _runStarts = new(), _pausedGaps = new();
    readonly List<Vector3> _tops = new(), _topPositions = new();
    bool _gaveUp;

    /// <summary>The steps at which a tap placed a block, in order.</summary>
    public IReadOnlyList<int> Taps => _taps;
    /// <summary>The match's total score right after each of <see cref="Taps"/> (the replay's check per placement).</summary>
    public IReadOnlyList<int> ScoreAfterTap => _scoreAfterTap;
    /// <summary>The step at which each run began; the first is 0.</summary>
    public IReadOnlyList<int> RunStarts => _runStarts;
    /// <summary>
    /// The runs (0-based) whose restart was paused or stalled: the restart's delay runs on in real time
    /// while the steps stand still, so such a run may begin sooner on the tower's clock than otherwise.
    /// </summary>
    public IReadOnlyList<int> PausedGaps => _pausedGaps;
    /// <summary>The top block's scale and position right after each tap (what a fairness check compares beside the score).</summary>
    public IReadOnlyList<Vector3> Tops => _tops;
    public IReadOnlyList<Vector3> TopPositions => _topPositions;

    /// <summary>The replay this match ended with, once <see cref="Finish"/> made it.</summary>
    public Replay? Replay { get; private set; }

    void IMatchRecorder.RunStarted(int step, bool pausedSinceLastRun)
    {
        if (pausedSinceLastRun && _runStarts.Count > 0) _pausedGaps.Add(_runStarts.Count);
        _runStarts.Add(step);
    }

    void IMatchRecorder.Tapped(int step)
    {
        _taps.Add(step);
        _scoreAfterTap.Add(match.data?.totalScore ?? 0);
        var top = match._inGameManager.lastCube.Transform;
        _tops.Add(top.LocalScale);
        _topPositions.Add(top.Position);
    }

    /// <summary>The player gave the match up from the pause popup (or a replay did, at its step).</summary>
    public void GaveUp() => _gaveUp = true;

    /// <summary>The replay of the match, now ended, with the score it submits.</summary>
    public Replay Finish(long seed, string templateId, int score)
    {
        var data = match.data;
        string end = data.remainTime <= 0 ? Replay.TimeUp : data.currentLife <= 0 && !_gaveUp ? Replay.LivesOut : Replay.GaveUp;
        return Replay = new Replay(CorvelGames.AppIdentity.Version, seed, data.gameMode == Pylo_Enum.ePlayMode.Life2 ? 2 : 1, templateId,
            _taps.ToArray(), _runStarts.ToArray(), _pausedGaps.ToArray(), _scoreAfterTap.ToArray(),
            score, data.totalStackCount, end, match._inGameManager.endStep);
    }
}
