using Pylo.Platform.Hosting;

namespace Pylo.Platform.Tournament;

public sealed partial class TournamentPlatform
{
    /// <summary>
    /// The game gives up the match in progress without a score (one played with developer tools):
    /// it is recorded as aborted for <paramref name="reason"/>, nothing is sent, and the lobby
    /// shows. Ignored when no match is in progress or its score is already reported.
    /// </summary>
    public void AbortMatch(string reason)
    {
        if (CurrentMatch?.Id is not { } id || _scoreReported)
        {
            Log.Warning($"Tournament: no match in progress to abort ({reason}); ignored.");
            return;
        }
        Write($"aborting match {id}", s => s.Abort(id, reason, DateTime.UtcNow));
        Log.Info($"Tournament: match {id} aborted without a score ({reason}).");
        CancelRetry();
        EndMatch();
        if (Attached && !Host.IsDisposed) Ui().ShowLobby();
    }
}
