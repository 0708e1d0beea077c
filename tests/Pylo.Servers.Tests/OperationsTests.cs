/*
 * Checks server behaviour that depends on options, time or a broken database. Unlike the endpoint
 * tests, each test starts its own ReferenceServer, since it drops tables, uses up limits or moves
 * the clock, and disposes it at the end. The usual path is to start with the options under test,
 * send requests through Calls, then compare the answers with what the server object exposes: its
 * store, request log, routes or retention sweeps.
 */
using System.Net;
using System.Text.Json;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Time.Testing;
using Pylo.Servers.Store;

namespace Pylo.Servers.Tests;

/// <summary>What an operator relies on: failures answered and logged as sent, bounded memory, retention, the limit, the proxy's headers, the document, metrics.</summary>
public sealed class OperationsTests
{
    [Fact]
    public async Task A_failing_request_is_answered_and_logged_500_with_the_JSON_error()
    {
        await using var server = await ReferenceServer.StartAsync();
        // Breaks the store behind the running server's back through a second connection, closed
        // before the request so that it holds no lock on the file.
        await using (var c = new SqliteConnection($"Data Source={((SqliteServerStore)server.Store).Path}"))
        {
            await c.OpenAsync();
            await using var drop = c.CreateCommand();
            drop.CommandText = "DROP TABLE reports";
            await drop.ExecuteNonQueryAsync();
        }
        var (status, body, type) = await Calls.Send("PUT", server.BaseAddress + "/api/skillz/match/begin", Calls.Begin);
        Assert.Equal((HttpStatusCode.InternalServerError, "application/json"), (status, type));
        Assert.False(string.IsNullOrEmpty(Calls.Error(body)));
        // The log must hold the status the client saw, not one noted before the exception was
        // turned into an answer.
        Assert.Equal(500, server.RequestsTo("/api/skillz/match/begin").Single().StatusCode);
    }

    [Fact]
    public async Task Large_refused_bodies_keep_the_request_log_within_its_bytes()
    {
        await using var server = await ReferenceServer.StartAsync();
        // 60,000 characters stay under the 64 KiB body limit, so the refusal is a 400 for the
        // missing header and not a 413 for size.
        var big = Calls.Begin.Replace("\"Ada\"", "\"" + new string('a', 60_000) + "\"");
        for (int i = 0; i < 400; i++) // about 24 MB sent, every one refused for the missing header
            Assert.Equal(HttpStatusCode.BadRequest, (await Calls.Send("PUT", server.BaseAddress + "/api/skillz/match/begin", big,
                Calls.GameHeaders().Without("cp-ver"))).status);
        // Sent last so that it is the newest entry; it is small enough to be kept whole and
        // carries a header whose value must not reach the log.
        await Calls.Send("PUT", server.BaseAddress + "/api/skillz/match/begin", Calls.Begin, Calls.GameHeaders().With("Authorization", "Bearer secret"));

        Assert.InRange(server.RequestLogBytes, 1, 8 * 1024 * 1024);
        var kept = server.Requests;
        // Fewer than the 401 requests sent proves old entries were dropped; at least 2 are needed
        // for the two looked at below.
        Assert.InRange(kept.Count, 2, 399);
        Assert.Equal(Calls.Begin, kept[^1].Body); // the newest is kept whole
        Assert.Equal("(withheld)", kept[^1].Headers["Authorization"]);
        // The entry before the newest is one of the big bodies, cut to exactly MaxBodyChars.
        Assert.Equal(RequestLog.MaxBodyChars, kept[^2].Body.Length);
    }

    [Fact]
    public async Task Reports_older_than_the_retention_go_at_the_next_sweep_and_newer_ones_stay()
    {
        // A clock that moves only when told to, so days of retention can be tested without
        // waiting.
        var clock = new FakeTimeProvider(new DateTimeOffset(2026, 6, 1, 12, 0, 0, TimeSpan.Zero));
        await using var server = await ReferenceServer.StartAsync(new ServerOptions { RetentionDays = 90, Time = clock });
        // Must be read before reports are added: it shows that the first sweep is over and cannot
        // take them, and it leaves the channel empty for the count awaited below.
        Assert.Equal(0, await server.Retention!.Sweeps.ReadAsync()); // the sweep at start
        var now = clock.GetUtcNow();
        // With 90 days kept, 91 and 200 are too old and 89.9 is not. That report also ages by
        // Interval before the sweep, so an Interval of 0.1 day (2.4 hours) or more would push it
        // past 90.
        foreach (var (id, age) in new[] { ("1", 91.0), ("2", 89.9), ("3", 200.0) })
            await server.Store.AddReportAsync(new StoredReport(0, "begin", now - TimeSpan.FromDays(age), "b", "2", "1", "s", "application/json", Calls.Begin, id, null, null));
        Assert.Equal(HttpStatusCode.OK, (await Calls.Send("PUT", server.BaseAddress + "/api/skillz/match/begin", Calls.Begin)).status);

        clock.Advance(RetentionService.Interval);
        // Real time, not the fake clock: if the sweep never comes, the read is cancelled after 20
        // seconds instead of hanging.
        using var wait = new CancellationTokenSource(TimeSpan.FromSeconds(20));
        Assert.Equal(2, await server.Retention.Sweeps.ReadAsync(wait.Token));
        // "42" is the report sent over HTTP at the clock's current time; 2 swept plus these 2 kept
        // accounts for all four.
        Assert.Equal(["2", "42"], (await server.ReportsAsync()).Select(r => r.MatchId));
    }

    [Fact]
    public async Task A_client_past_its_limit_gets_429_with_Retry_After_while_health_stays_open()
    {
        await using var server = await ReferenceServer.StartAsync(new ServerOptions { RateLimitPerMinute = 3, Demo = true });
        // Spends the whole allowance of 3, so the next request is the first one over it.
        for (int i = 0; i < 3; i++)
            Assert.Equal(HttpStatusCode.OK, (await Calls.Send("GET", server.BaseAddress + "/api/app/versioncheck")).status);
        // Built by hand because Calls.Send returns no response headers, and Retry-After is needed
        // here.
        using var request = new HttpRequestMessage(HttpMethod.Get, server.BaseAddress + "/api/app/versioncheck");
        foreach (var (k, v) in Calls.GameHeaders()) request.Headers.Add(k, v);
        using var refused = await Calls.Http.SendAsync(request);
        Assert.Equal(HttpStatusCode.TooManyRequests, refused.StatusCode);
        // The wait must fit in the one-minute window: never 0, which would invite an immediate
        // retry, and never above 60.
        Assert.InRange(refused.Headers.RetryAfter!.Delta!.Value.TotalSeconds, 1, 60);
        Assert.StartsWith("too many requests", Calls.Error(await refused.Content.ReadAsStringAsync()));
        // Comes from the same client after its limit is spent, so health checks must lie outside
        // the limit.
        Assert.Equal(HttpStatusCode.OK, (await Calls.Send("GET", server.BaseAddress + "/health/ready")).status);
        Assert.Equal(429, server.RequestsTo("/api/app/versioncheck")[^1].StatusCode);
    }

    public static TheoryData<string, string?, string> ProxyCases => new()
    {
        // known proxies, public URL, the icon address expected ("SELF" is the server's own address)
        { "127.0.0.1", null, "https://promo.example/icons/hexadrift.jpg" },
        { "", null, "SELF/icons/hexadrift.jpg" },
        { "10.9.9.9", null, "SELF/icons/hexadrift.jpg" },
        { "127.0.0.1", "https://games.example", "https://games.example/icons/hexadrift.jpg" },
    };

    [Theory]
    [MemberData(nameof(ProxyCases))]
    public async Task Forwarded_headers_count_only_from_a_known_proxy_and_the_public_address_wins(string proxies, string? publicUrl, string expected)
    {
        // An empty string splits to no entries, giving an empty list rather than a parse error.
        var known = proxies.Split(',', StringSplitOptions.RemoveEmptyEntries).Select(IPAddress.Parse).ToList();
        await using var server = await ReferenceServer.StartAsync(new ServerOptions { Demo = true, KnownProxies = known, PublicUrl = publicUrl });
        var headers = Calls.GameHeaders().With("X-Forwarded-Proto", "https").With("X-Forwarded-Host", "promo.example").With("X-Forwarded-For", "203.0.113.7");
        var (_, body, _) = await Calls.Send("PUT", server.BaseAddress + "/api/app/cplist", """{"count":2}""", headers);
        // The first app is Hexa Drift, as the calling app is left out of its own list.
        var icon = JsonDocument.Parse(body).RootElement.GetProperty("data").GetProperty("apps")[0].GetProperty("iconUrl").GetString();
        // The server's address is known only once it runs, so the static table holds SELF and it
        // is filled in here.
        Assert.Equal(expected.Replace("SELF", server.BaseAddress), icon);
    }

    [Fact]
    public async Task Readiness_fails_with_503_when_the_database_cannot_be_opened_and_liveness_still_answers()
    {
        await using var server = await ReferenceServer.StartAsync(new ServerOptions { RetentionDays = 0 }); // nothing else opens the file meanwhile
        var path = ((SqliteServerStore)server.Store).Path;
        // Pooled connections would keep the old file open and could go on answering after it is
        // deleted; closing them forces the next check to open the path anew.
        SqliteConnection.ClearAllPools();
        // The -wal and -shm files are SQLite's companions to the database. File.Delete does
        // nothing for a file that does not exist.
        foreach (var f in new[] { path, path + "-wal", path + "-shm" }) File.Delete(f);
        Directory.CreateDirectory(path); // a folder where the file was: SQLite cannot open it
        try
        {
            var (status, body, _) = await Calls.Send("GET", server.BaseAddress + "/health/ready");
            Assert.Equal(HttpStatusCode.ServiceUnavailable, status);
            Assert.StartsWith("database:", Calls.Error(body));
            Assert.Equal(HttpStatusCode.OK, (await Calls.Send("GET", server.BaseAddress + "/health/live")).status);
        }
        finally { Directory.Delete(path); }
    }

    [Fact]
    public async Task The_OpenAPI_document_describes_every_route_the_server_maps()
    {
        await using var server = await ReferenceServer.DemoAsync();
        var (_, json, _) = await Calls.Send("GET", server.BaseAddress + "/openapi/v1.json");
        var paths = JsonDocument.Parse(json).RootElement.GetProperty("paths");
        // Flattens the document to (method, path) pairs, upper-casing "put" to "PUT" to match the
        // routes. Both lists are sorted, so registration order does not matter.
        var documented = paths.EnumerateObject()
            .SelectMany(p => p.Value.EnumerateObject().Select(m => (m.Name.ToUpperInvariant(), p.Name))).Order().ToList();
        // The document itself and the Prometheus scrape (text for the scraper, not an API) are the two left out.
        var mapped = server.Routes.Where(r => r.Route is not ("/openapi/{documentName}.json" or "/openapi/v1.json" or "/metrics")).Order().ToList();
        // Works in both directions: a route missing from the document fails, and so does a
        // documented route that is not mapped.
        Assert.Equal(mapped, documented);
        Assert.Contains(("PUT", "/api/skillz/match/end"), documented);
        Assert.Contains(("GET", "/health/ready"), documented);
        // Checks that the body is described too, as the comparison above sees only methods and
        // paths.
        Assert.True(paths.GetProperty("/api/skillz/match/begin").GetProperty("put").TryGetProperty("requestBody", out _));
    }

    [Fact]
    public async Task Metrics_show_requests_database_time_and_a_reported_queue()
    {
        // Stays registered until disposed at the end of the test, so the scrape below still finds
        // it.
        await using var server = await ReferenceServer.DemoAsync();
        // A name of its own: every server of the tests reports its tournament's "verification" queue.
        using var queue = ServerMetrics.ObserveQueue("example", () => new ServerMetrics.QueueState(7, 12.5));
        // Makes the server record one route duration and one add_report database call, which the
        // scrape must then show.
        await Calls.Send("PUT", server.BaseAddress + "/api/skillz/match/begin", Calls.Begin);
        await Calls.Send("GET", server.BaseAddress + "/api/app/versioncheck");
        var (status, text, _) = await Calls.Send("GET", server.BaseAddress + "/metrics");
        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Contains("http_server_request_duration_seconds_bucket{", text);
        Assert.Contains("http_route=\"/api/skillz/match/begin\"", text);
        // Checks that the series exists and leaves its value open; only the example queue, whose
        // numbers are set above, is compared by value.
        Assert.Contains("pylo_db_duration_seconds_count{otel_scope_name=\"Pylo.Servers\",operation=\"add_report\"}", text);
        Assert.Contains("pylo_queue_length{otel_scope_name=\"Pylo.Servers\",queue=\"example\"} 7", text);
        Assert.Contains("pylo_queue_oldest_age_seconds{otel_scope_name=\"Pylo.Servers\",queue=\"example\"} 12.5", text);
    }
}
