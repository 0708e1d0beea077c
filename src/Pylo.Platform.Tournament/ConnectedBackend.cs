using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json.Nodes;

namespace Pylo.Platform.Tournament;

/// <summary>A tournament service's refusal or an answer that cannot be used; the message says why, in one line.</summary>
public sealed class TournamentServiceException : Exception
{
    public TournamentServiceException(string message, HttpStatusCode? status = null, Exception? inner = null) : base(message, inner) => Status = status;

    /// <summary>The service's status, null when no answer came.</summary>
    public HttpStatusCode? Status { get; }
}

/// <summary>
/// The backend that is a client of the tournament service (tools/Pylo.Servers, <c>/api/tournament</c>):
/// the player registers once and keeps the token in <see cref="ITournamentSecrets"/>; entries are the
/// service's, paired there with other players on one seed; scores go there with their replays and
/// count once the service has checked them. Every call is a task that runs off the main thread
/// (the stand-in continues on it), so no frame waits for the network.
/// <para>
/// The service's entry ids are mapped to the history's own match ids (<see cref="ServiceEntries"/>,
/// kept beside the history in tournament.db): a score still to send after a restart finds its entry again.
/// </para>
/// </summary>
public sealed partial class ConnectedBackend : ITournamentBackend
{
    /// <summary>Longest a request may take, connection to last byte.</summary>
    public static readonly TimeSpan RequestTimeout = TimeSpan.FromSeconds(10);
    /// <summary>The service takes display names of up to this many characters.</summary>
    const int MaxNameLength = 24;

    readonly string _api;
    readonly HttpClient _http;
    readonly ITournamentSecrets _secrets;
    readonly ServiceEntries _entries;
    readonly string _tokenName;
    readonly object _gate = new();
    string? _token;
    Task<TournamentProfile>? _signingIn;
    string _displayName = "Player";
    TournamentProfile? _profile;

    /// <param name="baseUrl">The service's base address (http or https, no trailing "/").</param>
    /// <param name="secrets">Where the token is kept; null: in memory for the run.</param>
    /// <param name="storePath">tournament.db, where the entry ids are mapped; null: in memory.</param>
    /// <param name="handler">The HTTP handler (tests); null: the default one.</param>
    public ConnectedBackend(string baseUrl, ITournamentSecrets? secrets, string? storePath, HttpMessageHandler? handler = null)
    {
        BaseUrl = baseUrl;
        _api = baseUrl + "/api/tournament";
        _http = handler == null ? new HttpClient() : new HttpClient(handler);
        // Each request's deadline runs on Clock (RequestDeadline), so the client's own stays out of it.
        _http.Timeout = Timeout.InfiniteTimeSpan;
        _secrets = secrets ?? new MemorySecrets();
        _entries = new ServiceEntries(storePath, baseUrl);
        // One player per service: another address is another registration.
        _tokenName = "KEY_TOURNAMENT_TOKEN " + baseUrl;
    }

    public string BaseUrl { get; }

    /// <summary>Why the service could not be used the last time it was asked; null after an answer.</summary>
    public string? Problem { get; private set; }

    // ---- players ----

    public async Task<TournamentProfile> SignInAsync(string displayName, CancellationToken cancel)
    {
        _displayName = ServiceName(displayName);
        try { return await EnsureSignedInAsync(cancel); }
        catch (Exception e) when (e is TournamentServiceException or HttpRequestException or TaskCanceledException)
        {
            // The lobby still opens; the registration is tried again when the player enters.
            Note(e);
            Log.Warning($"Tournament: signing in at {BaseUrl} failed: {Problem}");
            return TournamentProfile.Make(0, _displayName);
        }
    }

    /// <summary>
    /// The player's profile once signed in. Callers at the same time share one sign-in (the start's,
    /// the lobby's balance, an entry), so a first start registers once; a failed one is tried again by the next caller.
    /// </summary>
    Task<TournamentProfile> EnsureSignedInAsync(CancellationToken cancel)
    {
        lock (_gate)
        {
            if (_profile != null && _token != null) return Task.FromResult(_profile);
            if (_signingIn is not { IsCompleted: false }) _signingIn = SignInOnceAsync(_closing.Token);
            return _signingIn.WaitAsync(cancel);
        }
    }

    async Task<TournamentProfile> SignInOnceAsync(CancellationToken cancel)
    {
        string? token = _secrets.Read(_tokenName);
        if (token is { Length: > 0 })
        {
            var (status, me) = await SendAsync(HttpMethod.Get, "/me", null, token, cancel);
            if (status == HttpStatusCode.OK) return SignedIn(token, me!);
            if (status != HttpStatusCode.Unauthorized) throw Refused(status, me, "reading the player");
            Log.Info($"Tournament: {BaseUrl} does not know this player's token; registering again.");
        }
        var (made, body) = await SendAsync(HttpMethod.Post, "/players", new JsonObject { ["displayName"] = _displayName }, null, cancel);
        if (made != HttpStatusCode.Created) throw Refused(made, body, "registering the player");
        token = Text(body, "token");
        _secrets.Write(_tokenName, token);
        Log.Info($"Tournament: registered at {BaseUrl} as {Text(body, "displayName")} ({Text(body, "playerId")}).");
        return SignedIn(token, body!);
    }

    TournamentProfile SignedIn(string token, JsonNode me)
    {
        var profile = TournamentProfile.Make(PlayerNumber(Text(me, "playerId")), Text(me, "displayName")) with { Balance = ParseBalance(me["balance"]) };
        lock (_gate) { _token = token; _profile = profile; }
        Problem = null;
        return profile;
    }

    async Task<string> TokenAsync(CancellationToken cancel)
    {
        await EnsureSignedInAsync(cancel);
        lock (_gate) return _token!;
    }

    public async Task<TournamentBalance?> BalanceAsync(CancellationToken cancel)
    {
        var (status, me) = await SendAsync(HttpMethod.Get, "/me", null, await TokenAsync(cancel), cancel);
        if (status != HttpStatusCode.OK) throw Refused(status, me, "reading the balance");
        return ParseBalance(me!["balance"]);
    }

    // ---- templates and leaderboards ----

    /// <summary>The templates this service served last (kept in tournament.db), for the lobby while it has not answered yet; empty when none are known.</summary>
    public IReadOnlyList<MatchTemplate> LastServedTemplates()
    {
        try { return _entries.KeptTemplates() is { } kept ? TournamentTemplates.Parse(kept, $"the templates of {BaseUrl}") : Array.Empty<MatchTemplate>(); }
        catch (TournamentSettingsException) { return Array.Empty<MatchTemplate>(); }
    }

    public async Task<IReadOnlyList<MatchTemplate>> TemplatesAsync(CancellationToken cancel)
    {
        string source = $"the templates of {BaseUrl}";
        try
        {
            using var deadline = RequestDeadline(cancel);
            using var answer = await _http.GetAsync(_api + "/templates", deadline.Token);
            string json = await answer.Content.ReadAsStringAsync(deadline.Token);
            if (answer.StatusCode != HttpStatusCode.OK) throw Refused(answer.StatusCode, TryParse(json), "reading the templates");
            var templates = TournamentTemplates.Parse(json, source);
            _entries.KeepTemplates(json);
            Problem = null;
            return templates;
        }
        catch (Exception e) when (e is TournamentServiceException or HttpRequestException or TaskCanceledException or TournamentSettingsException)
        {
            Note(e);
            // The lobby shows what the service served last; entering needs it back anyway.
            var kept = _entries.KeptTemplates();
            Log.Warning($"Tournament: {source} could not be read ({Problem}); {(kept == null ? "none are known yet" : "showing the last ones served")}.");
            return kept == null ? Array.Empty<MatchTemplate>() : TournamentTemplates.Parse(kept, source);
        }
    }

    public async Task<IReadOnlyList<LeaderboardRow>> LeaderboardAsync(string templateId, CancellationToken cancel)
    {
        var (status, board) = await SendAsync(HttpMethod.Get, "/leaderboards/" + Uri.EscapeDataString(templateId), null, null, cancel);
        if (status != HttpStatusCode.OK) throw Refused(status, board, $"reading the leaderboard of '{templateId}'");
        return (board!["entries"]?.AsArray() ?? new JsonArray())
            .Select(r => new LeaderboardRow(Int(r, "rank"), Text(r, "displayName"), Int(r, "score"),
                r!["placements"]?.GetValue<int>(), Time(r["at"])))
            .ToList();
    }

    // ---- entries ----

    public async Task<TournamentEntry> EnterAsync(MatchTemplate template, long? seed, CancellationToken cancel)
    {
        if (seed != null) Log.Info($"Tournament: {BaseUrl} chooses the seeds of its matches; seed {seed} is not asked for.");
        string token = await TokenAsync(cancel);
        // The same reference on a retry: the service enters once however often the request arrives.
        var body = new JsonObject { ["templateId"] = template.Id, ["clientRef"] = Guid.NewGuid().ToString("N") };
        (HttpStatusCode status, JsonNode? entry) answer;
        try { answer = await SendAsync(HttpMethod.Post, "/entries", body, token, cancel); }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException && !cancel.IsCancellationRequested)
        {
            answer = await SendAsync(HttpMethod.Post, "/entries", body, token, cancel);
        }
        var (status, json) = answer;
        if (status is not (HttpStatusCode.Created or HttpStatusCode.OK))
            throw Refused(status, json, status == HttpStatusCode.PaymentRequired ? "paying the entry fee" : $"entering '{template.Id}'");
        long remote = Long(json, "entryId");
        ulong id = _entries.Add(remote);
        var standing = ParseEntry(id, json!);
        return new TournamentEntry(id, Long(json, "seed"), standing.State, standing.Opponents.Select(o => o.Player).ToList());
    }

    public async Task<bool> SubmitAsync(ScoreSubmission submission, CancellationToken cancel)
    {
        if (_entries.Remote(submission.EntryId) is not { } remote)
        {
            Log.Warning($"Tournament: match {submission.EntryId} was not entered at {BaseUrl}; its score stays for the backend it was entered with.");
            return false;
        }
        JsonNode? replay = null;
        if (submission.Replay != null)
            try { replay = JsonNode.Parse(submission.Replay); }
            catch (System.Text.Json.JsonException) { replay = JsonValue.Create(submission.Replay); } // the service judges it
        var body = new JsonObject { ["score"] = submission.Score, ["replay"] = replay };
        var (status, json) = await SendAsync(HttpMethod.Post, $"/entries/{remote}/submission", body, await TokenAsync(cancel), cancel);
        switch (status)
        {
            case HttpStatusCode.Accepted:
                Watch(submission.EntryId);
                return true;
            case HttpStatusCode.Conflict:
                // An earlier send whose answer was lost got there; the service takes one submission per entry.
                Log.Info($"Tournament: {BaseUrl} already has the score of match {submission.EntryId} ({ErrorText(json)}).");
                return true;
            default:
                Log.Warning($"Tournament: {BaseUrl} did not take the score of match {submission.EntryId}: {(int)status} {ErrorText(json)}.");
                return false;
        }
    }

    /// <summary>Longest the give-up at a window's close may hold the exit.</summary>
    public static readonly TimeSpan GiveUpTimeout = TimeSpan.FromSeconds(3);

    /// <summary>
    /// Gives entry <paramref name="entryId"/> up at the service (the window closed mid-match), so the
    /// opponent gets a result without waiting for its deadline. True once the service has it; a player
    /// never signed in, an entry of another backend or a service out of reach leaves the deadline to do it.
    /// </summary>
    public async Task<bool> GiveUpAsync(ulong entryId, CancellationToken cancel)
    {
        string? token;
        lock (_gate) token = _token;
        if (token == null || _entries.Remote(entryId) is not { } remote) return false;
        using var limit = new Deadline(GiveUpTimeout, Clock, cancel);
        try
        {
            var (status, json) = await SendAsync(HttpMethod.Post, $"/entries/{remote}/forfeit", null, token, limit.Token);
            if (status == HttpStatusCode.OK)
            {
                Log.Info($"Tournament: match {entryId} was given up at {BaseUrl}.");
                return true;
            }
            Log.Warning($"Tournament: {BaseUrl} did not take giving up match {entryId}: {(int)status} {ErrorText(json)}.");
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
        {
            Log.Warning($"Tournament: match {entryId} could not be given up at {BaseUrl} ({Problem}); its deadline forfeits it.");
        }
        return false;
    }

    public async Task<IReadOnlyList<EntryStanding>> StandingsAsync(IReadOnlyList<ulong> entryIds, CancellationToken cancel)
    {
        var wanted = entryIds.Select(id => (id, remote: _entries.Remote(id))).Where(p => p.remote != null).ToList();
        if (wanted.Count == 0) return Array.Empty<EntryStanding>();
        string token = await TokenAsync(cancel);
        var byRemote = new Dictionary<long, JsonNode>();
        if (wanted.Count == 1)
        {
            var (status, entry) = await SendAsync(HttpMethod.Get, $"/entries/{wanted[0].remote}", null, token, cancel);
            if (status == HttpStatusCode.OK) byRemote[wanted[0].remote!.Value] = entry!;
            else if (status is not (HttpStatusCode.NotFound or HttpStatusCode.Forbidden)) throw Refused(status, entry, "reading an entry");
        }
        else
        {
            var (status, list) = await SendAsync(HttpMethod.Get, "/entries?limit=200", null, token, cancel);
            if (status != HttpStatusCode.OK) throw Refused(status, list, "reading the entries");
            foreach (var e in list!["entries"]?.AsArray() ?? new JsonArray()) byRemote[Long(e, "entryId")] = e!;
        }
        return wanted.Where(w => byRemote.ContainsKey(w.remote!.Value)).Select(w => ParseEntry(w.id, byRemote[w.remote!.Value])).ToList();
    }

    // ---- the wire ----

    async Task<(HttpStatusCode, JsonNode?)> SendAsync(HttpMethod method, string path, JsonNode? body, string? token, CancellationToken cancel)
    {
        using var request = new HttpRequestMessage(method, _api + path);
        if (body != null) request.Content = new StringContent(body.ToJsonString(), Encoding.UTF8, "application/json");
        if (token != null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        try
        {
            using var deadline = RequestDeadline(cancel);
            using var answer = await _http.SendAsync(request, deadline.Token);
            string text = await answer.Content.ReadAsStringAsync(deadline.Token);
            Problem = null;
            return (answer.StatusCode, TryParse(text));
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
        {
            Note(e);
            throw;
        }
    }

    /// <summary>Cancelled by <paramref name="cancel"/>, or when <see cref="RequestTimeout"/> has passed on <see cref="Clock"/>: connection to last byte.</summary>
    Deadline RequestDeadline(CancellationToken cancel) => new(RequestTimeout, Clock, cancel);

    /// <summary>A token cancelled by the caller's, or once a time has passed on a clock.</summary>
    sealed class Deadline : IDisposable
    {
        readonly CancellationTokenSource _timer, _either;

        public Deadline(TimeSpan limit, TimeProvider clock, CancellationToken cancel)
        {
            _timer = new CancellationTokenSource(limit, clock);
            _either = CancellationTokenSource.CreateLinkedTokenSource(cancel, _timer.Token);
        }

        public CancellationToken Token => _either.Token;

        public void Dispose() { _either.Dispose(); _timer.Dispose(); }
    }

    void Note(Exception e) => Problem = e switch
    {
        TaskCanceledException => $"{BaseUrl} did not answer within {RequestTimeout.TotalSeconds:0} s",
        HttpRequestException h => $"{BaseUrl} cannot be reached ({h.Message.TrimEnd('.')})",
        _ => e.Message,
    };

    TournamentServiceException Refused(HttpStatusCode status, JsonNode? body, string what)
    {
        var e = new TournamentServiceException($"{BaseUrl} refused {what}: {ErrorText(body) ?? status.ToString()}", status);
        Problem = e.Message;
        return e;
    }

    public void Dispose()
    {
        _closing.Cancel();
        _http.Dispose();
        _entries.Dispose();
    }

    static string ServiceName(string name)
    {
        var points = name.Trim().EnumerateRunes().Take(MaxNameLength);
        return string.Concat(points.Select(r => r.ToString()));
    }
}
