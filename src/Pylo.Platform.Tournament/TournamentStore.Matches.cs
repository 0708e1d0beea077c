using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Pylo.Platform.Tournament;

public sealed partial class TournamentStore
{
    const string Columns = "id, template, environment, seed, parameters, started_at, ended_at, status, score, play_time, attempts, abort_reason, replay, verification";

    /// <summary>Writes a new match as in progress, held by this process until it has a score or is aborted.</summary>
    public void InsertMatch(ulong id, string templateId, TournamentEnvironment environment, long seed, string parametersJson, DateTime startedAt)
    {
        HoldPlaying(id);
        try
        {
            Execute("""
                INSERT INTO matches (id, template, environment, seed, parameters, started_at, status)
                VALUES ($id, $t, $e, $s, $p, $at, 'in_progress')
                """,
                ("$id", ToDb(id)), ("$t", templateId), ("$e", EnvText(environment)), ("$s", seed), ("$p", parametersJson), ("$at", Stamp(startedAt)));
        }
        catch
        {
            ReleasePlaying(id);
            throw;
        }
    }

    /// <summary>
    /// Stores the final score of a match in progress as pending (before it is sent), with its
    /// replay in the same write: a score is never kept without the replay it came with.
    /// False if the match was not in progress (it had a score already, or was aborted).
    /// </summary>
    public bool SaveScore(ulong id, int score, int playTime, DateTime endedAt, string? replay = null)
    {
        bool saved = Execute("""
            UPDATE matches SET status = 'pending', score = $sc, play_time = $pt, ended_at = $at, replay = coalesce($r, replay)
            WHERE id = $id AND status = 'in_progress' AND score IS NULL
            """,
            ("$id", ToDb(id)), ("$sc", score), ("$pt", playTime), ("$at", Stamp(endedAt)), ("$r", replay)) == 1;
        ReleasePlaying(id);
        return saved;
    }

    /// <summary>Counts one send attempt of a pending score, and marks it submitted when it went through. False when no pending match has that id.</summary>
    public bool RecordAttempt(ulong id, bool succeeded) =>
        Execute("""
            UPDATE matches SET attempts = attempts + 1,
                status = CASE WHEN $ok THEN 'submitted' ELSE status END
            WHERE id = $id AND status = 'pending'
            """,
            ("$id", ToDb(id)), ("$ok", succeeded)) == 1;

    /// <summary>Marks a match that has no score as aborted; a match with a score is left alone.</summary>
    public bool Abort(ulong id, string reason, DateTime at)
    {
        bool aborted = Execute("""
            UPDATE matches SET status = 'aborted', abort_reason = $r, ended_at = $at
            WHERE id = $id AND status = 'in_progress'
            """,
            ("$id", ToDb(id)), ("$r", reason), ("$at", Stamp(at))) == 1;
        ReleasePlaying(id);
        return aborted;
    }

    /// <summary>
    /// Every match in progress whose process has gone (it ended or died without closing it)
    /// becomes aborted; a match another live process plays, or this one, is left alone.
    /// </summary>
    public int AbortUnfinished(string reason, DateTime at)
    {
        var ids = new List<ulong>();
        using (var cmd = Command("SELECT id FROM matches WHERE status = 'in_progress' AND typeof(id) = 'integer'"))
        using (var r = cmd.ExecuteReader())
            while (r.Read()) ids.Add(FromDb(r.GetInt64(0)));
        return ids.Count(id => IsOrphaned(id) && Abort(id, reason, at));
    }

    /// <summary>Attaches a replay text to a match.</summary>
    public bool SetReplay(ulong id, string replay) =>
        Execute("UPDATE matches SET replay = $r WHERE id = $id", ("$id", ToDb(id)), ("$r", replay)) == 1;

    /// <summary>Records the outcome of checking a match's replay ("verified", "mismatch: …").</summary>
    public bool SetVerification(ulong id, string outcome) =>
        Execute("UPDATE matches SET verification = $v WHERE id = $id", ("$id", ToDb(id)), ("$v", outcome)) == 1;

    /// <summary>The latest <paramref name="count"/> scored matches whose replay has not been checked, newest first.</summary>
    public IReadOnlyList<MatchRow> Unverified(int count) =>
        Rows($"""
            SELECT {Columns} FROM matches
            WHERE replay IS NOT NULL AND verification IS NULL AND status IN ('pending', 'submitted')
            ORDER BY started_at DESC, rowid DESC LIMIT $n
            """, ("$n", count));

    public MatchRow? Match(ulong id) => Rows($"SELECT {Columns} FROM matches WHERE id = $id", ("$id", ToDb(id))).FirstOrDefault();

    public IReadOnlyList<MatchRow> Pending() => Rows($"SELECT {Columns} FROM matches WHERE status = 'pending' ORDER BY started_at");

    /// <summary>The latest <paramref name="count"/> matches, newest first.</summary>
    public IReadOnlyList<MatchRow> Recent(int count) => Recent(count, 0);

    /// <summary>The <paramref name="count"/> matches after the newest <paramref name="skip"/>, newest first (a page of History).</summary>
    public IReadOnlyList<MatchRow> Recent(int count, int skip) =>
        Rows($"SELECT {Columns} FROM matches ORDER BY started_at DESC, rowid DESC LIMIT $n OFFSET $skip", ("$n", count), ("$skip", skip));

    /// <summary>How many matches the store holds.</summary>
    public int MatchCount()
    {
        using var cmd = Command("SELECT count(*) FROM matches");
        return Convert.ToInt32(cmd.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>The best submitted score on a template that counts (its replay check is no mismatch), leaving one match out; null when there is none.</summary>
    public int? BestSubmitted(string templateId, ulong except)
    {
        using var cmd = Command("""
            SELECT max(score) FROM matches
            WHERE template = $t AND status = 'submitted' AND id <> $id AND typeof(score) = 'integer' AND score BETWEEN 0 AND 2147483647
              AND (verification IS NULL OR verification NOT LIKE 'mismatch%')
            """,
            ("$t", templateId), ("$id", ToDb(except)));
        return cmd.ExecuteScalar() is long v ? (int)v : null;
    }

    // Rows reported as unreadable, so each is named once per opening, not at every read.
    readonly HashSet<long> _badRows = new();

    /// <summary>The rows <paramref name="sql"/> selects (<see cref="Columns"/> after the row id); a row holding values no match can have is skipped.</summary>
    List<MatchRow> Rows(string sql, params (string, object?)[] args)
    {
        using var cmd = Command(sql.Replace($"SELECT {Columns}", $"SELECT rowid, {Columns}", StringComparison.Ordinal), args);
        using var r = cmd.ExecuteReader();
        var list = new List<MatchRow>();
        while (r.Read())
        {
            if (TryRead(r, out var why) is { } row) list.Add(row);
            else if (_badRows.Add(r.GetInt64(0))) Log.Warning($"Tournament: match {FromDb(r.GetInt64(0))} in '{Path}' is skipped: {why}.");
        }
        return list;
    }

    // Each column after the row id, as a match has it: its name, its type, whether it may be missing.
    static readonly (string Name, Type Type, bool Optional)[] Shape =
    {
        ("id", typeof(long), false), ("template", typeof(string), false), ("environment", typeof(string), false),
        ("seed", typeof(long), false), ("parameters", typeof(string), false), ("start", typeof(string), false),
        ("end", typeof(string), true), ("status", typeof(string), false), ("score", typeof(long), true),
        ("play time", typeof(long), true), ("attempts", typeof(long), false), ("abort reason", typeof(string), true),
        ("replay", typeof(string), true), ("verification", typeof(string), true),
    };

    /// <summary>Reads one row (its row id first); null, with the first value at fault, when one is out of its domain.</summary>
    static MatchRow? TryRead(SqliteDataReader r, out string? why)
    {
        if ((why = Fault(r)) != null) return null;
        string? OptText(int i) => r.IsDBNull(i) ? null : r.GetString(i);
        int? OptInt(int i) => r.IsDBNull(i) ? null : r.GetInt32(i);
        return new MatchRow(
            FromDb(r.GetInt64(1)), r.GetString(2),
            r.GetString(3) == "production" ? TournamentEnvironment.Production : TournamentEnvironment.Sandbox,
            r.GetInt64(4), r.GetString(5), ReadStamp(r.GetString(6)),
            OptText(7) is { } end ? ReadStamp(end) : null,
            MatchStatusText.Parse(r.GetString(8)), OptInt(9), OptInt(10), r.GetInt32(11), OptText(12), OptText(13), OptText(14));
    }

    static string? Fault(SqliteDataReader r)
    {
        for (int c = 0; c < Shape.Length; c++)
        {
            var (name, type, optional) = Shape[c];
            int i = c + 1;
            if (r.IsDBNull(i))
            {
                if (!optional) return $"its {name} is missing";
                continue;
            }
            if (r.GetFieldType(i) != type) return $"its {name} is '{r.GetValue(i)}'";
            if (type == typeof(long) && i is 9 or 10 or 11 && r.GetInt64(i) is < 0 or > int.MaxValue)
                return $"its {name} {r.GetInt64(i)} is out of range";
            if (i is 6 or 7 && !DateTime.TryParse(r.GetString(i), CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out _))
                return $"its {name} '{r.GetString(i)}' is no time";
        }
        return MatchStatusText.TryParse(r.GetString(8), out _) ? null : $"its status '{r.GetString(8)}' is unknown";
    }

    static string EnvText(TournamentEnvironment e) => e == TournamentEnvironment.Production ? "production" : "sandbox";
}
