using Pylo.Platform.Hosting;
using Pylo.Platform.Timing;

namespace Pylo.Platform.Tournament;

/// <summary>What the Results screen shows of a finished match.</summary>
public sealed record MatchResult(TournamentMatch Match, int Score, int? OpponentScore, bool Submitted, bool Saved);

public static partial class TournamentPlatform
{
    /// <summary>Send attempts of one final score before it is left pending for the next start.</summary>
    public const int SubmitAttempts = 3;
    /// <summary>Real seconds between two attempts.</summary>
    public const float RetrySeconds = 2f;

    /// <summary>
    /// Checks a stored replay in the background (the game re-plays it in a process of its own) and
    /// records the outcome with <see cref="RecordVerification"/>; null: replays are kept unchecked.
    /// </summary>
    public static Action<ulong, string>? ReplayVerifier { get; set; }

    /// <summary>
    /// Hands the replays of the latest <paramref name="count"/> scored matches that were never
    /// checked (an earlier run closed before its check ended) to <see cref="ReplayVerifier"/>; returns how many.
    /// </summary>
    public static int VerifyUnchecked(int count = 20)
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
    public static void RecordVerification(ulong id, string outcome)
    {
        if (_store == null) return;
        try { _store.SetVerification(id, outcome); }
        catch (Exception e) when (e is Microsoft.Data.Sqlite.SqliteException or IOException)
        {
            Log.Warning($"Tournament: the replay check of match {id} could not be recorded: {e.Message}");
        }
    }

    static bool _scoreReported;
    static int _failuresLeft;
    static ScheduledCall? _retry;
    static MatchResult? _lastResult;

    /// <summary>The last finished match (what Results shows), null before one.</summary>
    public static MatchResult? LastResult => _lastResult;

    /// <summary>
    /// Reports the final score of the match in progress; at most one per match (a second is
    /// ignored). The score is stored as pending before it is sent, then sent with up to
    /// <see cref="SubmitAttempts"/> attempts <see cref="RetrySeconds"/> apart in real time; then
    /// the match ends, <see cref="ScoreSubmitted"/> is raised and Results shows. A score whose
    /// attempts all failed stays pending and is sent at the next start.
    /// </summary>
    /// <remarks>The match's <paramref name="replay"/> is kept with its score, and handed to <see cref="ReplayVerifier"/>.</remarks>
    public static void ReportFinalScore(int score, int playTimeSeconds, string? replay = null)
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
        int? opponent = OpponentScore(match);
        if (StoreScore(id, score, playTimeSeconds, replay) is { } problem)
        {
            // Never "submitted": the player is told the score was not kept.
            Log.Error($"Tournament: the score of match {id} ({score}) could not be stored: {problem}");
            Finish(new MatchResult(match, score, opponent, Submitted: false, Saved: false));
            return;
        }
        if (_store != null && replay != null) ReplayVerifier?.Invoke(id, replay);
        Attempt(match, score, opponent, 1);
    }

    /// <summary>Stores a final score with its replay as pending; null when it was stored, else why not.</summary>
    static string? StoreScore(ulong id, int score, int playTimeSeconds, string? replay)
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

    static void Attempt(TournamentMatch match, int score, int? opponent, int attempt)
    {
        _retry = null;
        switch (Send(match.Id!.Value))
        {
            case true:
                Finish(new MatchResult(match, score, opponent, Submitted: true, Saved: true));
                return;
            case null:
                Log.Error($"Tournament: the score of match {match.Id} ({score}) is no longer pending in the store; it was not submitted.");
                Finish(new MatchResult(match, score, opponent, Submitted: false, Saved: false));
                return;
        }
        if (attempt >= SubmitAttempts)
        {
            Log.Warning($"Tournament: the score of match {match.Id} was not sent after {attempt} attempts; it stays saved and goes out at the next start.");
            Finish(new MatchResult(match, score, opponent, Submitted: false, Saved: true));
            return;
        }
        if (EngineHost.HasCurrent)
            _retry = EngineHost.Current.Scheduler.After(RetrySeconds, scaled: false, () => Attempt(match, score, opponent, attempt + 1));
        else
            Attempt(match, score, opponent, attempt + 1);
    }

    /// <summary>
    /// One send of a pending score to the "server", which for the stand-in is its own store: it
    /// marks the row submitted, unless the settings ask the first attempts of the process to fail.
    /// True when sent, false when it failed (and may be tried again), null when the store has no
    /// pending score of that match (an update that changes no row is never a success).
    /// </summary>
    static bool? Send(ulong id)
    {
        bool ok = true;
        if (_failuresLeft > 0) { _failuresLeft--; ok = false; }
        if (_store == null) return ok;
        try
        {
            if (_store.RecordAttempt(id, ok)) return ok;
            // Another start on the data folder may have sent it meanwhile (its resend of pending scores).
            return _store.Match(id)?.Status == MatchStatus.Submitted ? true : null;
        }
        catch (Exception e) when (e is Microsoft.Data.Sqlite.SqliteException or IOException)
        {
            Log.Warning($"Tournament: sending the score of match {id} failed: {e.Message}");
            return false;
        }
    }

    static void ResendPending()
    {
        if (_store == null) return;
        foreach (var row in _store.Pending())
            Log.Info(Send(row.Id) == true
                ? $"Tournament: the saved score of match {row.Id} ({row.Score}) was sent."
                : $"Tournament: the saved score of match {row.Id} was not sent; it stays saved.");
    }

    static void Finish(MatchResult result)
    {
        _lastResult = result;
        EndMatch();
        _scoreReported = false;
        ScoreSubmitted?.Invoke(result.Score);
        if (EngineHost.HasCurrent) Ui().ShowResults(result);
    }

    static int? OpponentScore(TournamentMatch match)
    {
        try { return _store?.BestSubmitted(match.TemplateId, match.Id!.Value); }
        catch (Microsoft.Data.Sqlite.SqliteException) { return null; }
    }

    static void CancelRetry()
    {
        _retry?.Cancel();
        _retry = null;
    }
}
