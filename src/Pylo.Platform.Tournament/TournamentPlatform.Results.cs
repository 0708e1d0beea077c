namespace Pylo.Platform.Tournament;

/// <summary>
/// What the Results screen shows of a finished match. <paramref name="OpponentScore"/> is the
/// opponent's counted score, or with nobody to beat the player's own best here.
/// </summary>
public sealed record MatchResult(TournamentMatch Match, int Score, int? OpponentScore, bool Submitted, bool Saved)
{
    /// <summary>The opponent's entry as the backend stands it (still playing, played, or gone); null with nobody to beat.</summary>
    public OpponentStanding? Opponent { get; init; }

    /// <summary>The replay check of the player's own score ("verified: …", "mismatch: …"); null while unchecked.</summary>
    public string? Check { get; init; }

    /// <summary>The player's own entry as the backend stands it (submitted, verified, rejected, settled); null when it cannot say yet.</summary>
    public EntryState? Standing { get; init; }

    /// <summary>The match's result once the backend settled it.</summary>
    public MatchOutcome? Outcome { get; init; }

    /// <summary>False once the check says mismatch (or the backend rejected the replay): such a score never counts, so it never wins and is never a best.</summary>
    public bool Counts => Standing != EntryState.Rejected && (Check is null || !Check.StartsWith("mismatch", StringComparison.Ordinal));
}

public sealed partial class TournamentPlatform
{
    /// <summary>The last finished match (what Results shows), null before one.</summary>
    public MatchResult? LastResult { get; private set; }

    void Finish(TournamentMatch match, int score, bool submitted, bool saved)
    {
        var result = LastResult = Compose(match, score, submitted, saved);
        EndMatch();
        _scoreReported = false;
        ScoreSubmitted?.Invoke(result.Score);
        if (Attached && !Host.IsDisposed) Ui().ShowResults(result);
        // A service's standing (an opponent who played already) comes after the first picture.
        if (result.Standing == null && Templates.FirstOrDefault(t => t.Id == match.TemplateId) is { Players: >= 2 }) RefreshResult(match.Id!.Value);
    }

    /// <summary>
    /// What Results shows: the player's score and its check, against the opponent as the backend
    /// stands it, or with nobody to beat, the player's own best here.
    /// </summary>
    MatchResult Compose(TournamentMatch match, int score, bool submitted, bool saved, EntryStanding? known = null)
    {
        ulong id = match.Id!.Value;
        string? check = null;
        int? best = null;
        try
        {
            check = _store?.Match(id)?.Verification;
            best = _store?.BestSubmitted(match.TemplateId, id);
        }
        catch (Microsoft.Data.Sqlite.SqliteException e) { Log.Warning($"Tournament: match {id} could not be read back: {e.Message}"); }
        // A head-to-head's opponent may enter after the player did (the service pairs them later).
        bool headToHead = match.Players.Any(p => !p.IsCurrentPlayer) || Templates.FirstOrDefault(t => t.Id == match.TemplateId) is { Players: >= 2 };
        if (!headToHead)
            return new MatchResult(match, score, best, submitted, saved) { Check = check };
        var standing = known;
        if (standing == null)
        {
            var standings = _backend.StandingsAsync(new[] { id }, default);
            // A service's answer that is not there yet leaves the opponent unknown until it comes (RefreshResult).
            standing = standings.IsCompletedSuccessfully ? standings.Result.FirstOrDefault() : null;
        }
        var opponent = standing?.Opponents.FirstOrDefault();
        // The backend's check is the one that counts (a service's, of the replay it was sent).
        if (standing is { State: EntryState.Verified or EntryState.Rejected or EntryState.Settled, Reason: { } reason }) check = reason;
        return new MatchResult(match, score, opponent?.Score, submitted, saved)
        {
            Opponent = opponent,
            Check = check,
            Standing = standing?.State,
            Outcome = standing?.Result,
        };
    }

    /// <summary>The match Results shows has news (its check ended, its opponent played): Results shows it again.</summary>
    void RefreshResult(ulong id)
    {
        if (LastResult is not { } r || r.Match.Id != id) return;
        // A service answers later: Results shows its answer when it comes, if it still shows that match.
        OnMainThread(_backend.StandingsAsync(new[] { id }, default), s =>
        {
            if (LastResult is not { } now || now.Match.Id != id) return;
            LastResult = Compose(now.Match, now.Score, now.Submitted, now.Saved, s.FirstOrDefault());
            if (!LastResult.Counts) ScoreNotCounted?.Invoke(id);
            Interface?.RefreshResults(LastResult);
        }, e => Log.Info($"Tournament: the standing of match {id} could not be read: {e.Message}"));
    }

    void OnStandingChanged(ulong id)
    {
        // Raised on the backend's thread: the news is read on the main thread.
        if (Attached && !Host.IsDisposed) Host.Post(() => RefreshResult(id));
    }
}
