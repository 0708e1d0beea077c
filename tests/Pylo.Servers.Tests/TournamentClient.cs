/*
 * Wraps the tournament API for tests that act as a player. RegisterAsync creates the player and
 * keeps the id and token from the answer, and the other calls then send that token through Call
 * and the static Send. EnterAsync, SubmitAsync and EntryAsync assert the expected status and
 * return the body, so a test that expects a refusal uses Call and looks at the status itself.
 * Fixtures supplies recorded replays to submit and short readers for the entries that come back.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json.Nodes;

namespace Pylo.Servers.Tests;

/// <summary>One player of the tournament service, speaking its HTTP API as the game does.</summary>
sealed class TournamentClient(string baseUrl, string playerId, string token, string name)
{
    public string PlayerId { get; } = playerId;
    public string Token { get; } = token;
    public string Name { get; } = name;

    public static async Task<TournamentClient> RegisterAsync(string baseUrl, string name)
    {
        // Sent without a token, since the player only gets one with this answer.
        var (status, body) = await Send(baseUrl, "POST", "/players", new JsonObject { ["displayName"] = name }, null);
        Assert.True(status == HttpStatusCode.Created, $"{status}: {body}");
        return new TournamentClient(baseUrl, body!["playerId"]!.GetValue<string>(), body["token"]!.GetValue<string>(), name);
    }

    /// <summary>
    /// Uses the player's own token unless another is given, which lets a test call with a different
    /// one.
    /// </summary>
    public Task<(HttpStatusCode status, JsonNode? body)> Call(string method, string path, JsonNode? body = null, string? token = null) =>
        Send(baseUrl, method, path, body, token ?? Token);

    public async Task<JsonObject> EnterAsync(string templateId, string? clientRef = null)
    {
        // A missing clientRef is still sent, as a JSON null.
        var (status, body) = await Call("POST", "/entries", new JsonObject { ["templateId"] = templateId, ["clientRef"] = clientRef });
        // Both 201 and 200 count as entered; a test that has to tell them apart uses Call.
        Assert.True(status is HttpStatusCode.Created or HttpStatusCode.OK, $"{status}: {body?.ToJsonString()}");
        return body!.AsObject();
    }

    public async Task<JsonObject> SubmitAsync(long entryId, string replayJson, long? score = null)
    {
        var replay = JsonNode.Parse(replayJson)!.AsObject();
        // Without a score, the replay's own is claimed. A given score changes only the claim: 9999
        // with a replay of 2850 sends both numbers, which then disagree.
        var (status, body) = await Call("POST", $"/entries/{entryId}/submission",
            new JsonObject { ["score"] = score ?? replay["score"]!.GetValue<long>(), ["replay"] = replay });
        // 202 says only that the submission was taken in; WaitForAsync follows the entry to a
        // later state.
        Assert.True(status == HttpStatusCode.Accepted, $"{status}: {body?.ToJsonString()}");
        return body!.AsObject();
    }

    public async Task<JsonObject> EntryAsync(long entryId)
    {
        var (status, body) = await Call("GET", $"/entries/{entryId}");
        Assert.True(status == HttpStatusCode.OK, $"{status}: {body?.ToJsonString()}");
        return body!.AsObject();
    }

    /// <summary>Asks for the entry until its state is one of <paramref name="states"/>, as the game's client does.</summary>
    public async Task<JsonObject> WaitForAsync(long entryId, params string[] states)
    {
        JsonObject entry = null!;
        // Each ask overwrites entry, so the one returned is the same answer that met the
        // condition, and no further request is needed.
        await Waits.AskUntilAsync(async () => Enumerable.Contains(states, (entry = await EntryAsync(entryId))["state"]!.GetValue<string>()),
            $"entry {entryId} did not become {string.Join(" or ", states)}", TimeSpan.FromSeconds(60));
        return entry;
    }

    static async Task<(HttpStatusCode, JsonNode?)> Send(string baseUrl, string method, string path, JsonNode? body, string? token)
    {
        using var request = new HttpRequestMessage(new HttpMethod(method), baseUrl + "/api/tournament" + path);
        if (body != null) request.Content = new StringContent(body.ToJsonString(), Encoding.UTF8, "application/json");
        if (token != null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        using var response = await Calls.Http.SendAsync(request);
        var text = await response.Content.ReadAsStringAsync();
        // An empty body becomes null, because JsonNode.Parse throws on empty text.
        return (response.StatusCode, text.Length == 0 ? null : JsonNode.Parse(text));
    }
}

static class Fixtures
{
    /// <summary>
    /// The fixtures are read from beside the test binaries, so they have to be copied there by the
    /// build.
    /// </summary>
    public static string Dir => Path.Combine(AppContext.BaseDirectory, "Fixtures");
    /// <summary>Seed 7 on "points-cup", played by the auto play: 133680 over 669 placements.</summary>
    public static string AutoPlay => File.ReadAllText(Path.Combine(Dir, "seed7-autoplay.json")).Trim();
    /// <summary>Seed 7 on "points-cup", played by the human-like player at skill 0.5: 2850 over 16 placements.</summary>
    public static string Human => File.ReadAllText(Path.Combine(Dir, "seed7-human.json")).Trim();

    /// <summary>A replay with some fields changed.</summary>
    public static string With(string replay, Action<JsonObject> change)
    {
        // The change is made on a freshly parsed copy, so the replay passed in stays as it was.
        // The result is written out anew, without the source's whitespace.
        var o = JsonNode.Parse(replay)!.AsObject();
        change(o);
        return o.ToJsonString();
    }

    public static long Id(this JsonObject entry) => entry["entryId"]!.GetValue<long>();
    public static string State(this JsonObject entry) => entry["state"]!.GetValue<string>();
}
