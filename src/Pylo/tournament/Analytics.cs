using Pylo.Platform.Tournament;
using Pylo.Platform.Web;

namespace CorvelGames.Analytics;

/// <summary>
/// The match reports to the maker's statistics server: one PUT when a tournament match begins and
/// one when its score is submitted, fire and forget. Nothing in the game waits for an answer.
/// </summary>
public static class Analytics
{
    public const string BeginPath = "/api/skillz/match/begin";
    public const string EndPath = "/api/skillz/match/end";

    public const string DefaultBaseUrl = "http://127.0.0.1:1554";

    /// <summary>The statistics server's base address, without a trailing "/" (a setting).</summary>
    public static string BaseUrl { get; set; } = DefaultBaseUrl;

    /// <summary>False: no reports at all (a practice bot's simulated match is nobody's match).</summary>
    public static bool Enabled { get; set; } = true;

    /// <summary>Largest answer read, in bytes: an answer is a short error text, read on the frame's thread.</summary>
    public const int MaxAnswerBytes = 64 * 1024;

    static readonly List<WebRequestHandle> InFlight = new();

    /// <summary>Sends the begin report of <paramref name="match"/>; the request goes out before the first yield.</summary>
    public static IEnumerator BeginMatchRoutine(TournamentMatch match)
    {
        if (!Enabled) yield break;
        var player = CurrentPlayer(match);
        if (player == null) yield break;
        var body = new MatchBeginRequestBody { matchID = match.Id ?? 0, player = player, tournament = TournamentOf(match) };
        yield return Send<MatchBeginResponseBody>(BeginPath, JsonRecords.ToUtf8Bytes(body));
    }

    /// <summary>Sends the end report with the score and play time exactly as passed.</summary>
    public static IEnumerator EndMatchRoutine(TournamentMatch match, int score, int playTime)
    {
        if (!Enabled) yield break;
        var player = CurrentPlayer(match);
        if (player == null) yield break;
        var body = new MatchEndRequestBody
        {
            matchID = match.Id ?? 0,
            player = player,
            tournament = TournamentOf(match),
            score = score,
            playTime = playTime,
        };
        yield return Send<MatchEndResponseBody>(EndPath, JsonRecords.ToUtf8Bytes(body));
    }

    /// <summary>The five headers of every report.</summary>
    public static void SetDefaultHeader(List<KeyValuePair<string, string>> request)
    {
        request.Add(new("Content-Type", "application/json"));
        request.Add(new("cp-bid", CorvelGames.AppIdentity.BundleId));
        request.Add(new("cp-pfm", "2"));
        request.Add(new("cp-ver", CorvelGames.AppIdentity.Version));
        request.Add(new("cp-env", TournamentPlatform.Current.Environment == TournamentEnvironment.Production ? "p" : "s"));
    }

    static IEnumerator Send<TAnswer>(string path, byte[] body)
    {
        var headers = new List<KeyValuePair<string, string>>();
        SetDefaultHeader(headers);
        // No time-out: a slow server still gets the report; the exit's bounded wait keeps a pending one from holding the process.
        var request = WebRequests.Put(BaseUrl + path, body, "application/json", headers, WebRequests.NoTimeout, MaxAnswerBytes);
        lock (InFlight) InFlight.Add(request);
        try
        {
            yield return request;
            var result = request.Result!;
            if (result.IsNetworkError || result.ErrorKind is WebErrorKind.InvalidRequest)
            {
                Log.Error($"{path}: {result.Error}");
                yield break;
            }
            if (result.IsCancelled) yield break;
            // Whatever the status: the body may carry the server's error message.
            if (!JsonRecords.TryFromJson<TAnswer>(result.Text, out var answer)) yield break;
            string error = answer switch
            {
                MatchBeginResponseBody b => b.error,
                MatchEndResponseBody e => e.error,
                _ => "",
            };
            if (!string.IsNullOrEmpty(error)) Log.Warning($"{path}: {error}");
        }
        finally
        {
            lock (InFlight) InFlight.Remove(request);
            request.Dispose();
        }
    }

    /// <summary>
    /// The process is ending: waits at most <paramref name="limit"/> for the reports still in
    /// flight to reach the server, so the end report of the last match is not lost on exit.
    /// </summary>
    public static void WaitForReports(TimeSpan limit, TimeProvider? time = null)
    {
        time ??= TimeProvider.System;
        long started = time.GetTimestamp();
        while (time.GetElapsedTime(started) < limit)
        {
            lock (InFlight)
                if (InFlight.TrueForAll(r => r.HasArrived || r.IsDone)) return;
            Thread.Sleep(10);
        }
    }

    /// <summary>The current player's part of a report; null (no report) without one or without a flag address.</summary>
    static Player? CurrentPlayer(TournamentMatch match)
    {
        var p = match.Players.FirstOrDefault(x => x.IsCurrentPlayer);
        if (p == null || string.IsNullOrEmpty(p.FlagUrl)) return null;
        return new Player { skillzID = p.Id ?? 0, displayName = p.DisplayName, country = CountryOf(p.FlagUrl) };
    }

    /// <summary>The flag address's file name without its extension, lower-cased: ".../US.png" → "us".</summary>
    public static string CountryOf(string flagUrl)
    {
        int slash = Math.Max(flagUrl.LastIndexOf('/'), flagUrl.LastIndexOf('\\'));
        string name = flagUrl[(slash + 1)..];
        int dot = name.LastIndexOf('.');
        if (dot >= 0) name = name[..dot];
        return name.ToLowerInvariant();
    }

    static Tournament TournamentOf(TournamentMatch m) => new()
    {
        type = m.Name,
        isCash = m.IsCash ?? false,
        entryPoint = m.EntryPoints ?? 0,
        entryCash = m.EntryCash ?? 0f,
    };

    internal static void ResetForTests()
    {
        lock (InFlight) InFlight.Clear();
        // As a new process would start: PYLO_STATS_URL when it is a sound address (tests give each
        // process one of its own), else the default.
        BaseUrl = Environment.GetEnvironmentVariable("PYLO_STATS_URL") is { Length: > 0 } url && Pylo.UrlSetting.Problem(url) == null ? url : DefaultBaseUrl;
        Enabled = true;
    }
}
