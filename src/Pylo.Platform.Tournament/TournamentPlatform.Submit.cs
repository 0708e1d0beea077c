using Pylo.Platform.Timing;

namespace Pylo.Platform.Tournament;

public sealed partial class TournamentPlatform
{
    /// <summary>Send attempts of one final score before it is left pending for the next start.</summary>
    public const int SubmitAttempts = 3;
    /// <summary>Real seconds between two attempts.</summary>
    public const float RetrySeconds = 2f;

    /// <summary>
    /// Checks a stored replay in the background (the game re-plays it in a process of its own) and
    /// records the outcome with <see cref="RecordVerification"/>; null: replays are kept unchecked.
    /// </summary>
    public Action<ulong, string>? ReplayVerifier { get; set; }

    /// <summary>
    /// Hands the replays of the latest <paramref name="count"/> scored matches that were never
    /// checked (an earlier run closed before its check ended) to <see cref="ReplayVerifier"/>; returns how many.
    /// </summary>
    public int VerifyUnchecked(int count = 20)
    {
        if (_store == null || ReplayVerifier is not { } verify) return 0;
        IReadOnlyList<MatchRow> rows;
        try { rows = _store.Unverified(count); }
        catch (Microsoft.Data.Sqlite.SqliteException e)
        {
            Log.Warning($"Tournament: the unchecked replays could not be read: {e.Message}");
            return 0;
        }
        foreach (var row in rows) verify(row.Id, row.Replay!);
        if (rows.Count > 0) Log.Info($"Tournament: {rows.Count} replay(s) left unchecked by an earlier run are being checked.");
        return rows.Count;
    }

    /// <summary>Records a replay check's outcome ("verified", "mismatch: …") with match <paramref name="id"/> (main thread).</summary>
    public void RecordVerification(ulong id, string outcome)
    {
        if (_store == null) return;
        try { _store.SetVerification(id, outcome); }
        catch (Exception e) when (e is Microsoft.Data.Sqlite.SqliteException or IOException)
        {
            Log.Warning($"Tournament: the replay check of match {id} could not be recorded: {e.Message}");
        }
        if (outcome.StartsWith("mismatch", StringComparison.Ordinal)) ScoreNotCounted?.Invoke(id);
        RefreshResult(id);
    }

    bool _scoreReported;
    int _failuresLeft;
    ScheduledCall? _retry;

    /// <summary>
    /// Reports the final score of the match in progress; at most one per match (a second is
    /// ignored). The score is stored as pending before it is sent, then sent with up to
    /// <see cref="SubmitAttempts"/> attempts <see cref="RetrySeconds"/> apart in real time; then
    /// the match ends, <see cref="ScoreSubmitted"/> is raised and Results shows. A score whose
    /// attempts all failed stays pending and is sent at the next start.
    /// </summary>
    /// <remarks>The match's <paramref name="replay"/> is kept with its score, and handed to <see cref="ReplayVerifier"/>.</remarks>
    public void ReportFinalScore(int score, int playTimeSeconds, string? replay = null)
    {
        var match = CurrentMatch;
        if (match?.Id is not { } id)
        {
            Log.Warning($"Tournament: a final score ({score}) came with no match in progress; ignored.");
            return;
        }
        if (_scoreReported)
        {
            Log.Info($"Tournament: match {id} already has its final score; a second one ({score}) is ignored.");
            return;
        }
        _scoreReported = true;
        if (StoreScore(id, score, playTimeSeconds, replay) is { } problem)
        {
            // Never "submitted": the player is told the score was not kept.
            Log.Error($"Tournament: the score of match {id} ({score}) could not be stored: {problem}");
            Finish(match, score, submitted: false, saved: false);
            return;
        }
        if (_store != null && replay != null) ReplayVerifier?.Invoke(id, replay);
        var submission = new ScoreSubmission(id, match.TemplateId, match.Seed, score, playTimeSeconds, replay);
        Attempt(match, submission, 1);
    }

    /// <summary>Stores a final score with its replay as pending; null when it was stored, else why not.</summary>
    string? StoreScore(ulong id, int score, int playTimeSeconds, string? replay)
    {
        // No store: the run either never asked for one (in memory only) or could not open it.
        if (_store == null) return StoreProblem;
        try
        {
            return _store.SaveScore(id, score, playTimeSeconds, DateTime.UtcNow, replay)
                ? null
                : "the store no longer has the match in progress";
        }
        catch (Exception e) when (e is Microsoft.Data.Sqlite.SqliteException or IOException)
        {
            return e.Message;
        }
    }

    void Attempt(TournamentMatch match, ScoreSubmission submission, int attempt)
    {
        _retry = null;
        Send(submission, sent =>
        {
            int score = submission.Score;
            switch (sent)
            {
                case true:
                    Finish(match, score, submitted: true, saved: true);
                    return;
                case null:
                    Log.Error($"Tournament: the score of match {match.Id} ({score}) is no longer pending in the store; it was not submitted.");
                    Finish(match, score, submitted: false, saved: false);
                    return;
            }
            if (attempt >= SubmitAttempts)
            {
                Log.Warning($"Tournament: the score of match {match.Id} was not sent after {attempt} attempts; it stays saved and goes out at the next start.");
                Finish(match, score, submitted: false, saved: true);
                return;
            }
            if (Attached)
                _retry = Host.Scheduler.After(RetrySeconds, scaled: false, () => Attempt(match, submission, attempt + 1));
            else
                Attempt(match, submission, attempt + 1);
        });
    }

    /// <summary>
    /// One send of a pending score to the backend, recorded in the store (submitted when it went
    /// through), unless the settings ask the first attempts of the process to fail. Answers true
    /// when sent, false when it failed (and may be tried again), null when the store has no
    /// pending score of that match (an update that changes no row is never a success).
    /// </summary>
    void Send(ScoreSubmission submission, Action<bool?> then)
    {
        if (_failuresLeft > 0)
        {
            _failuresLeft--;
            then(Recorded(submission.EntryId, false));
            return;
        }
        OnMainThread(_backend.SubmitAsync(submission, default),
            taken => then(Recorded(submission.EntryId, taken)),
            e =>
            {
                Log.Warning($"Tournament: sending the score of match {submission.EntryId} failed: {e.Message}");
                then(Recorded(submission.EntryId, false));
            });
    }

    /// <summary>Counts one send attempt in the store: <paramref name="sent"/>, or null when the store has no pending score of that match.</summary>
    bool? Recorded(ulong id, bool sent)
    {
        if (_store == null) return sent;
        try
        {
            if (_store.RecordAttempt(id, sent)) return sent;
            // Another start on the data folder may have sent it meanwhile (its resend of pending scores).
            return _store.Match(id)?.Status == MatchStatus.Submitted ? true : null;
        }
        catch (Exception e) when (e is Microsoft.Data.Sqlite.SqliteException or IOException)
        {
            Log.Warning($"Tournament: sending the score of match {id} failed: {e.Message}");
            return false;
        }
    }

    void ResendPending()
    {
        if (_store == null) return;
        foreach (var row in _store.Pending())
        {
            // A score goes to the backend its match was entered with: offline a service's entry waits for that service.
            if (_store.ServiceOf(row.Id) is var owner && owner != _settings.ServiceUrl)
            {
                Log.Info($"Tournament: the saved score of match {row.Id} waits for {owner ?? "an offline start"}, where it was entered.");
                continue;
            }
            var submission = new ScoreSubmission(row.Id, row.TemplateId, row.Seed, row.Score ?? 0, row.PlayTime ?? 0, row.Replay);
            Send(submission, sent => Log.Info(sent == true
                ? $"Tournament: the saved score of match {row.Id} ({row.Score}) was sent."
                : $"Tournament: the saved score of match {row.Id} was not sent; it stays saved."));
        }
    }

    void CancelRetry()
    {
        _retry?.Cancel();
        _retry = null;
    }
}
