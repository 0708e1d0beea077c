/*
 * Turns HTTP requests under one root path into calls on the tournament store and writes the
 * results back as JSON. A request that acts for a player first passes through Authorized, which
 * finds the player by bearer token and hands the row to the handler. Handlers check the input's
 * shape and answer 400 or 404 themselves, while rules on fees, ownership and deadlines are mostly
 * settled in the store, whose EntryOutcome carries the status that Answer sends. Nothing is kept
 * here between requests; the service passed to Map holds the templates, options, store and the
 * signal that wakes verification workers.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Pylo.Servers.Endpoints;

namespace Pylo.Servers.Tournament;

/// <summary>The tournament's HTTP API under /api/tournament (tools/Pylo.Servers/Tournament/API.md describes it).</summary>
static class TournamentEndpoints
{
    /// <summary>
    /// The two limits count differently: MaxNameLength is in Unicode scalar values, MaxClientRef in
    /// UTF-16 units, so an emoji outside the basic plane takes 1 of a name's 24 but 2 of a
    /// clientRef's 64.
    /// </summary>
    public const int MaxNameLength = 24, MaxClientRef = 64;

    public static void Map(WebApplication app, TournamentService service)
    {
        const string root = "/api/tournament";
        // Registering needs no token, since it is what hands one out; the template list and the
        // leaderboards are open as well.
        app.MapPost(root + "/players", Answers.Handler(c => Register(c, service)));
        // Authorized has already loaded the player's row, so the handler formats it without a
        // second query.
        app.MapGet(root + "/me", Answers.Handler(c => Authorized(c, service, p => Task.FromResult(Json(PlayerJson(p))))));
        app.MapGet(root + "/templates", () => Results.Text(service.Templates.Json(), "application/json; charset=utf-8"));
        app.MapPost(root + "/entries", Answers.Handler(c => Authorized(c, service, p => Enter(c, service, p))));
        app.MapGet(root + "/entries", Answers.Handler(c => Authorized(c, service, p => List(c, service, p))));
        app.MapGet(root + "/entries/{id}", Answers.Handler(c => Authorized(c, service, p => One(c, service, p))));
        app.MapPost(root + "/entries/{id}/submission", Answers.Handler(c => Authorized(c, service, p => Submit(c, service, p))));
        app.MapPost(root + "/entries/{id}/forfeit", Answers.Handler(c => Authorized(c, service, p => GiveUp(c, service, p))));
        app.MapGet(root + "/leaderboards/{templateId}", Answers.Handler(c => Board(c, service)));
    }

    static async Task<IResult> Register(HttpContext c, TournamentService service)
    {
        var (body, error) = await JsonBody(c.Request);
        if (error != null) return error;
        // Trimming comes before the length check, so a name of blanks alone has length 0 and gets
        // 400. A number or object in this field gives null and the other 400.
        var name = body!["displayName"] is JsonValue v && v.TryGetValue(out string? s) ? s.Trim() : null;
        if (name == null) return Error(400, "displayName must be a text");
        int length = name.EnumerateRunes().Count();
        if (length is < 1 or > MaxNameLength) return Error(400, $"displayName must be 1 to {MaxNameLength} characters, not {length}");
        if (name.Any(char.IsControl)) return Error(400, "displayName must not hold control characters");
        var (player, token) = await service.Store.RegisterAsync(name, service.Options.StartingPoints, service.Options.StartingCashCents);
        var answer = PlayerJson(player);
        // The token is added here and not in PlayerJson, which /me also uses, so that later
        // answers about the player do not repeat it.
        answer["token"] = token;
        return Json(answer, 201);
    }

    static async Task<IResult> Enter(HttpContext c, TournamentService service, PlayerRow p)
    {
        var (body, error) = await JsonBody(c.Request);
        if (error != null) return error;
        var id = body!["templateId"] is JsonValue v && v.TryGetValue(out string? s) ? s : null;
        if (id == null) return Error(400, "templateId must be a text");
        var template = service.Templates.Find(id);
        if (template == null) return Error(404, $"no template '{id}' (there are: {string.Join(", ", service.Templates.All.Select(t => t.Id))})");
        string? clientRef = null;
        // An absent clientRef and a JSON null both skip this check and leave the reference null,
        // in which case the store cannot recognise a repeated request and each one makes, and
        // charges for, its own entry.
        if (body["clientRef"] is { } r)
        {
            if (r is not JsonValue rv || !rv.TryGetValue(out clientRef) || clientRef.Length is < 1 or > MaxClientRef)
                return Error(400, $"clientRef must be a text of 1 to {MaxClientRef} characters");
        }
        // The sweep runs after the input checks, so a malformed request changes nothing. It
        // commits on its own, before the entry's transaction, and its forfeits stand even if the
        // entry is then refused.
        await service.Store.ForfeitOverdueAsync();
        // The outcome is 201 for a new entry, 200 for one found again by clientRef, and 402 when
        // the balance does not cover the fee.
        var outcome = await service.Store.EnterAsync(p.Id, template, clientRef);
        return await Answer(service, outcome);
    }

    static async Task<IResult> List(HttpContext c, TournamentService service, PlayerRow p)
    {
        int limit = 50;
        // NumberStyles.None takes digits alone, so "+5", " 5" and an empty value get 400. A
        // repeated parameter is joined with a comma ("10,20") and fails too. Without the parameter
        // the default of 50 stays.
        if (c.Request.Query["limit"] is { Count: > 0 } l && (!int.TryParse(l, NumberStyles.None, CultureInfo.InvariantCulture, out limit) || limit is < 1 or > 200))
            return Error(400, "limit must be a whole number from 1 to 200");
        string? template = c.Request.Query["templateId"] is { Count: > 0 } t ? t.ToString() : null;
        // Overdue entries are forfeited before the query, so the list does not show as open an
        // entry whose deadline the sweep has just dealt with.
        await service.Store.ForfeitOverdueAsync();
        var entries = await service.Store.EntriesOfAsync(p.Id, template, limit);
        var opponents = await service.Store.OpponentsAsync(entries);
        return Json(new JsonObject { ["entries"] = new JsonArray(entries.Select(e => (JsonNode)EntryJson(e, opponents[e.MatchId])).ToArray()) });
    }

    static async Task<IResult> One(HttpContext c, TournamentService service, PlayerRow p)
    {
        if (EntryId(c) is not { } id) return Error(404, "no such entry");
        await service.Store.ForfeitOverdueAsync();
        var entry = await service.Store.EntryAsync(id);
        if (entry == null) return Error(404, $"no entry {id}");
        // Ownership is checked here because EntryAsync looks up by id alone; the store's submit
        // and give-up operations make this check themselves.
        if (entry.PlayerId != p.Id) return Error(403, $"entry {id} is another player's");
        return await Answer(service, new EntryOutcome(entry, 200));
    }

    static async Task<IResult> Submit(HttpContext c, TournamentService service, PlayerRow p)
    {
        if (EntryId(c) is not { } id) return Error(404, "no such entry");
        var (body, error) = await JsonBody(c.Request);
        if (error != null) return error;
        // The score must be a JSON integer that fits a long: 12 passes, while 12.5, "12" and -1
        // get 400.
        if (body!["score"] is not JsonValue sv || !sv.TryGetValue(out long score) || score < 0) return Error(400, "score must be a whole number of 0 or more");
        var replayNode = body["replay"];
        // The replay may come as a JSON object or as a text holding one. The text is parsed here,
        // and whatever comes out, even a JSON null, must still pass the object check below.
        if (replayNode is JsonValue text && text.TryGetValue(out string? replayText))
        {
            try { replayNode = JsonNode.Parse(replayText); }
            catch (JsonException) { return Error(400, "replay is a text that is not JSON"); }
        }
        if (replayNode is not JsonObject replay) return Error(400, "replay must be the replay's JSON object");
        // Gives null for a field that is missing, not a number, or not a whole number in long's
        // range, so one test below covers those cases.
        long? Num(string field) => replay[field] is JsonValue n && n.TryGetValue(out long x) ? x : null;
        string? templateId = replay["template"] is JsonValue tv && tv.TryGetValue(out string? ts) ? ts : null;
        if (Num("seed") is not { } seed || templateId == null || Num("score") is not { } replayScore || Num("placements") is not { } placements)
            return Error(400, "replay must have the fields seed, template, score and placements");
        // The replay's own seed, template and score go along beside its JSON so the store can
        // compare them with the entry. A mismatch is no error status: the entry is saved as
        // rejected and answered with 202.
        var outcome = await service.Store.SubmitAsync(p.Id, id, score, new SubmittedReplay(replay.ToJsonString(), seed, templateId, replayScore, placements));
        // The store has committed by now, so a woken worker can find the job. A refused or
        // rejected submission queues none and must not release the semaphore.
        if (outcome.Entry?.State == EntryState.Submitted) service.JobQueued.Release();
        return await Answer(service, outcome);
    }

    static async Task<IResult> GiveUp(HttpContext c, TournamentService service, PlayerRow p)
    {
        if (EntryId(c) is not { } id) return Error(404, "no such entry");
        return await Answer(service, await service.Store.GiveUpAsync(p.Id, id));
    }

    static async Task<IResult> Board(HttpContext c, TournamentService service)
    {
        var id = (string)c.Request.RouteValues["templateId"]!;
        var template = service.Templates.Find(id);
        if (template == null) return Error(404, $"no template '{id}'");
        // The day defaults to the current UTC day, or "" for a template that is not daily, for
        // which a day in the query is ignored.
        string day = template.DayOf(service.Options.Time.GetUtcNow());
        if (template.IsDaily && c.Request.Query["day"] is { Count: > 0 } d)
        {
            if (!DateOnly.TryParseExact(d.ToString(), "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var date))
                return Error(400, "day must be a date as yyyy-MM-dd");
            day = date.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
        }
        var rows = await service.Store.LeaderboardAsync(id, day);
        // For a daily template the seed follows from the day shown: 2031-04-09 gives 20310409.
        // Other templates get null for both.
        return Json(new JsonObject
        {
            ["templateId"] = id,
            ["day"] = template.IsDaily ? day : null,
            ["seed"] = template.IsDaily ? ServedTemplate.DaySeed(day) : null,
            ["entries"] = new JsonArray(rows.Select(r => (JsonNode)new JsonObject
            {
                ["rank"] = r.Rank,
                ["playerId"] = r.PlayerId,
                ["displayName"] = r.DisplayName,
                ["score"] = r.Score,
                ["placements"] = r.Placements,
                ["at"] = Time(r.At),
            }).ToArray()),
        });
    }

    /// <summary>Runs <paramref name="handle"/> for the player whose token the request carries; 401 without one.</summary>
    static async Task<IResult> Authorized(HttpContext c, TournamentService service, Func<PlayerRow, Task<IResult>> handle)
    {
        var header = c.Request.Headers.Authorization.ToString();
        const string scheme = "Bearer ";
        // The scheme includes its trailing space, so a bare "Bearer" fails the prefix test; the
        // length test catches a header with nothing after the space.
        if (!header.StartsWith(scheme, StringComparison.OrdinalIgnoreCase) || header.Length == scheme.Length)
        {
            c.Response.Headers.WWWAuthenticate = "Bearer";
            return Error(401, "the request needs the player's token (Authorization: Bearer TOKEN)");
        }
        var player = await service.Store.PlayerByTokenAsync(header[scheme.Length..].Trim());
        if (player == null)
        {
            c.Response.Headers.WWWAuthenticate = "Bearer error=\"invalid_token\"";
            return Error(401, "no player has this token");
        }
        return await handle(player);
    }

    /// <summary>
    /// Null for anything but plain digits within long's range, such as "abc", "-5" or a number too
    /// large; callers turn that into 404.
    /// </summary>
    static long? EntryId(HttpContext c) =>
        long.TryParse((string?)c.Request.RouteValues["id"], NumberStyles.None, CultureInfo.InvariantCulture, out var id) ? id : null;

    /// <summary>
    /// An outcome without an entry becomes an error with its status; otherwise the entry is sent
    /// under the outcome's status, with its opponents read afterwards, outside the transaction that
    /// changed it.
    /// </summary>
    static async Task<IResult> Answer(TournamentService service, EntryOutcome outcome)
    {
        if (outcome.Entry == null) return Error(outcome.Status, outcome.Error ?? "refused");
        var opponents = await service.Store.OpponentsAsync([outcome.Entry]);
        return Json(EntryJson(outcome.Entry, opponents[outcome.Entry.MatchId]), outcome.Status);
    }

    /// <summary>
    /// The stored "" of a template that is not daily becomes a null day, and the prize stays null
    /// until PrizePoints is set, so a prize of 0 differs from none yet.
    /// </summary>
    static JsonObject EntryJson(EntryRow e, IEnumerable<OpponentRow> opponents) => new()
    {
        ["entryId"] = e.Id,
        ["templateId"] = e.TemplateId,
        ["matchId"] = e.MatchId,
        ["seed"] = e.Seed,
        ["day"] = e.Day.Length > 0 ? e.Day : null,
        ["state"] = e.State,
        ["enteredAt"] = Time(e.EnteredAt),
        ["deadline"] = Time(e.Deadline),
        ["fee"] = Money(e.FeePoints, e.FeeCents),
        ["score"] = e.Score,
        ["placements"] = e.Placements,
        ["reason"] = e.Reason,
        ["result"] = e.Result,
        ["prize"] = e.PrizePoints is { } pp ? Money(pp, e.PrizeCents ?? 0) : null,
        ["opponents"] = new JsonArray(opponents.Select(o => (JsonNode)new JsonObject
        {
            ["playerId"] = o.PlayerId,
            ["displayName"] = o.DisplayName,
            ["state"] = o.State,
            // Only a proven score is shown: a rejected or unchecked one never is.
            ["score"] = o.State is EntryState.Verified or EntryState.Settled ? o.Score : null,
        }).ToArray()),
    };

    static JsonObject PlayerJson(PlayerRow p) => new()
    {
        ["playerId"] = p.Id,
        ["displayName"] = p.DisplayName,
        ["balance"] = Money(p.Points, p.CashCents),
    };

    /// <summary>
    /// Cash leaves as a number in whole units: 1050 cents become 10.5.
    /// </summary>
    static JsonObject Money(long points, long cents) => new() { ["points"] = points, ["cash"] = Math.Round(cents / 100.0, 2) };

    /// <summary>
    /// Takes Unix milliseconds and writes UTC with exactly three decimals, so these texts sort in
    /// time order; 0 gives 1970-01-01T00:00:00.000Z.
    /// </summary>
    public static string Time(long ms) =>
        DateTimeOffset.FromUnixTimeMilliseconds(ms).UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);

    /// <summary>
    /// Exactly one of the pair is non-null, which is why callers use body! once error is null.
    /// Empty or broken JSON gets 400, as does valid JSON that is no object.
    /// </summary>
    static async Task<(JsonObject? body, IResult? error)> JsonBody(HttpRequest request)
    {
        var (bytes, tooLarge) = await Answers.ReadBodyAsync(request);
        if (tooLarge != null) return (null, Error(413, $"the body is larger than {ServerApp.MaxBodyBytes} bytes"));
        try
        {
            return JsonNode.Parse(Encoding.UTF8.GetString(bytes!)) is JsonObject o ? (o, null) : (null, Error(400, "the body must be a JSON object"));
        }
        catch (JsonException) { return (null, Error(400, "the body is not JSON")); }
    }

    static IResult Json(JsonNode value, int status = 200) =>
        Results.Text(value.ToJsonString(), "application/json; charset=utf-8", statusCode: status);

    static IResult Error(int status, string error) => Json(new JsonObject { ["error"] = error }, status);
}
