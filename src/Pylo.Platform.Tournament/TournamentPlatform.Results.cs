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

    /// <summary>False once the check says mismatch: such a score never counts, so it never wins and is never a best.</summary>
    public bool Counts => Check is null || !Check.StartsWith("mismatch", StringComparison.Ordinal);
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
    }

    /// <summary>
    /// What Results shows: the player's score and its check, against the opponent as the backend
    /// stands it, or with nobody to beat, the player's own best here.
    /// </summary>
    MatchResult Compose(TournamentMatch match, int score, bool submitted, bool saved)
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
        if (!match.Players.Any(p => !p.IsCurrentPlayer))
            return new MatchResult(match, score, best, submitted, saved) { Check = check };
        var standing = _backend.StandingsAsync(new[] { id }, default);
        // A service's answer that is not there yet leaves the opponent unknown until it comes (StandingChanged).
        var opponent = standing.IsCompletedSuccessfully ? standing.Result.FirstOrDefault()?.Opponents.FirstOrDefault() : null;
        return new MatchResult(match, score, opponent?.Score, submitted, saved) { Opponent = opponent, Check = check };
    }

    /// <summary>The match Results shows has news (its check ended, its opponent played): Results shows it again.</summary>
    void RefreshResult(ulong id)
    {
        if (LastResult is not { } r || r.Match.Id != id) return;
        LastResult = Compose(r.Match, r.Score, r.Submitted, r.Saved);
        Interface?.RefreshResults(LastResult);
    }

    void OnStandingChanged(ulong id)
    {
        // Raised on the backend's thread: the news is read on the main thread.
        if (Attached && !Host.IsDisposed) Host.Post(() => RefreshResult(id));
    }
}
