using Pylo.Blueprints;
using Pylo.Platform.Tournament;
using Pylo.Rules;

namespace Pylo;

/// <summary>
/// A replay's match played on the match's rules alone: no scene, physics, UI, sound or stand-in,
/// only <see cref="MatchRules"/> on the replay's seed and taps. It reaches the verdict the whole
/// game reaches when it plays the replay headless at the verifier's frame rate (10 Hz, five fixed
/// steps a frame), which is what a fall's restart is timed on: the in-game screen rebuilds the tower
/// and announces the next round on the frame's time, so the steps at which it does so are those
/// frames' (<see cref="RestartSteps"/>).
/// </summary>
public sealed class BareReplay : IMatchEvents
{
    /// <summary>The verifier's frame, whose fixed steps a restart's timing counts in.</summary>
    public const float Frame = 0.1f;

    readonly MatchRules _rules;
    readonly ReplayPlayer _replay;
    readonly int _frameSteps;
    readonly Func<MatchRules, bool>? _player;
    bool _fell;

    readonly List<int> _taps = new(), _scoreAfterTap = new(), _runStarts = new(), _naturalStarts = new();

    BareReplay(long seed, int lives, TapSchedule schedule, Func<MatchRules, bool>? player)
    {
        _player = player;
        float fixedDelta = FixedDelta;
        _rules = new MatchRules(new MatchRandom(seed).NextFloat, fixedDelta) { Events = this };
        _replay = new ReplayPlayer(schedule, fixedDelta);
        _frameSteps = (int)MathF.Round(Frame / fixedDelta);
        _rules.BeginMatch(lives, Pylo_Constant.PLAY_TIME);
    }

    /// <summary>The game's fixed step (the engine's default, which the game keeps).</summary>
    public static float FixedDelta => new Pylo.Platform.Timing.Clock().FixedDeltaTime;

    /// <summary>
    /// After a fall during the frame that ends at step <paramref name="fallFrameEnd"/>: the step after
    /// which the tower is rebuilt (the screen's restart delay) and the one at which the next run
    /// begins (the ready delay, the round's announcement and the start's), on whole frames.
    /// </summary>
    public (int Reset, int Start) RestartSteps(int fallFrameEnd)
    {
        static int Frames(float seconds) => (int)MathF.Ceiling(seconds / Frame - 1e-3f);
        int reset = fallFrameEnd + _frameSteps * (Frames(InGame_Ui.RESTART_DELAY) - 1);
        float announce = InGame_Ui.READY_DELAY + InGameUiBlueprint.AnnouncementSeconds(InGameUiBlueprint.RoundHold)
            + InGameUiBlueprint.AnnouncementSeconds(InGameUiBlueprint.StartHold);
        return (reset, reset + _frameSteps * Frames(announce));
    }

    /// <summary>What the bare play came to, as the whole game's replay of it would record it.</summary>
    public sealed record Result(Replay Played, string? Deviation, IReadOnlyList<int> NaturalRunStarts);

    /// <summary>Plays <paramref name="replay"/>'s match on its seed, mode and taps.</summary>
    public static Result Play(Replay replay) => Play(replay.Seed, replay.Mode, replay.Schedule, replay.TemplateId);

    /// <summary>
    /// Plays the match of <paramref name="seed"/> with <paramref name="lives"/> on <paramref name="schedule"/>;
    /// a <paramref name="player"/> may tap too (asked at each step a block slides), as a tool's player does.
    /// </summary>
    public static Result Play(long seed, int lives, TapSchedule schedule, string templateId = "", Func<MatchRules, bool>? player = null)
    {
        var play = new BareReplay(seed, lives, schedule, player);
        play.Run();
        return play.Record(seed, lives, templateId);
    }

    void Run()
    {
        bool TapNow(MatchRules rules)
        {
            if (!_replay.TapsAt(rules.Step) && _player?.Invoke(rules) != true) return false;
            _taps.Add(rules.Step);
            return true;
        }
        _rules.ResetTower();
        StartRun();
        int reset = -1, start = -1;
        // The clock ends every match; the bound only guards against a rules change that would not.
        int limit = 4 * (int)(Pylo_Constant.PLAY_TIME / _rules.FixedDelta);
        Func<MatchRules, bool> tapNow = TapNow;
        Func<int, bool> givesUpAt = _replay.GivesUpAt;
        while (_rules.End == MatchEnd.None && _rules.Step < limit)
        {
            _rules.FixedStep(tapNow, givesUpAt);
            int step = _rules.Step;
            if (_taps.Count > _scoreAfterTap.Count) _scoreAfterTap.Add(_rules.Score);
            if (_fell)
            {
                _fell = false;
                if (_rules.End == MatchEnd.None)
                    (reset, start) = RestartSteps((step + _frameSteps - 1) / _frameSteps * _frameSteps);
            }
            // The screen's restart runs between frames, after the frame's steps.
            if (_rules.End != MatchEnd.None) break;
            if (step == reset) _rules.ResetTower();
            if (step == start) StartRun();
        }
    }

    void StartRun()
    {
        int natural = _rules.StepsRunning ? _rules.Step : 0;
        int held = _replay.RunStart(natural);
        _naturalStarts.Add(natural);
        _runStarts.Add(_rules.StartRun(held));
    }

    void IMatchEvents.Fell() => _fell = true;

    Result Record(long seed, int lives, string templateId)
    {
        var r = _rules;
        string end = r.RemainTime <= 0 ? Replay.TimeUp : r.Lives <= 0 && r.End != MatchEnd.GaveUp ? Replay.LivesOut : Replay.GaveUp;
        var played = new Replay(CorvelGames.AppIdentity.Version, seed, lives, templateId, _taps.ToArray(), _runStarts.ToArray(),
            Array.Empty<int>(), _scoreAfterTap.ToArray(), r.Score, r.Placements, end, r.EndStep);
        return new Result(played, _replay.Deviation, _naturalStarts.ToArray());
    }
}
