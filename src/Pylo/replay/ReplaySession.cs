namespace Pylo;

/// <summary>
/// A run mode's hold on the matches of its host: the schedule they play in place of the player
/// (a watched or checked replay, a fairness check's taps), and the recorder and player of the
/// latest match. The run mode adds it to the host before the match begins; each match, as it
/// begins, takes its player from it and leaves its recorder with it.
/// </summary>
public sealed class ReplaySession(TapSchedule? playback = null) : FrameSystem
{
    /// <summary>The taps the host's matches play instead of the player's; null: the player's own.</summary>
    public TapSchedule? Playback => playback;

    /// <summary>The latest match's recorder (its <see cref="MatchRecorder.Replay"/> once it ended with a score).</summary>
    public MatchRecorder? Recorder { get; private set; }

    /// <summary>The latest match's player of <see cref="Playback"/>, or null.</summary>
    public ReplayPlayer? Player { get; private set; }

    /// <summary>The replay the latest match ended with, or null.</summary>
    public Replay? Recorded => Recorder?.Replay;

    /// <summary>A match begins on this host: a new player of the schedule for it, when there is one.</summary>
    internal ReplayPlayer? Begin(MatchRecorder recorder)
    {
        Recorder = recorder;
        return Player = playback == null ? null : new ReplayPlayer(playback);
    }

    /// <summary>True when the current host's matches play a replay's taps.</summary>
    public static bool PlaysBack(EngineHost host) => host.TryGetSystem<ReplaySession>()?.Playback != null;
}
