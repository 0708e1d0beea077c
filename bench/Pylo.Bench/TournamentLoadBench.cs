/*
 * Starts a tournament server inside the benchmark process and drives it over HTTP in phases:
 * register, enter, submit, wait for the verification queue to empty, then read back what each
 * player sees. Each phase ends before the next begins, because it needs the former's tokens or
 * entry ids. A player is known by the index into the token array, which is carried along with each
 * entry. The last phase compares the entries the server confirmed with those it lists, and the
 * exit code comes from that comparison, not from the speeds.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json.Nodes;
using Pylo.Servers;
using Pylo.Servers.Tournament;

namespace Pylo.Bench;

/// <summary>
/// Simulated players against a running tournament server (a fresh SQLite file, or PostgreSQL through
/// PYLO_SERVER_DB): all register, all enter one head-to-head template at once, all submit a real
/// replay (half the auto play's 180 s match, half the human-like player's), and the server's workers
/// verify them with the game's verifier. Prints entries per second, p50/p99 latency, verifications
/// per second per worker, and the entries lost and paired twice (both must be 0).
/// `dotnet run -c Release --project bench/Pylo.Bench -- run tournament-load [PLAYERS] [WORKERS]`.
/// </summary>
static class TournamentLoadBench
{
    [BenchRun("tournament-load")]
    static int Load(string[] args)
    {
        int players = args.Length > 0 ? int.Parse(args[0]) : 200;
        int workers = args.Length > 1 ? int.Parse(args[1]) : 2;
        return LoadAsync(players, workers).GetAwaiter().GetResult();
    }

    static async Task<int> LoadAsync(int playerCount, int workers)
    {
        // Index 0 is the auto play and index 1 the human-like player. The 7 given here is also the
        // seed in the template below, so change them together.
        var replays = new[] { ReplayBench.Record(7, Pylo_Enum.ePlayMode.Life1, human: false), ReplayBench.Record(7, Pylo_Enum.ePlayMode.Life1, human: true) };
        var templateId = replays[0].TemplateId;
        var templates = Path.Combine(Path.GetTempPath(), $"pylo-bench-templates-{Guid.NewGuid():N}.json");
        File.WriteAllText(templates, $$"""[{"id":"{{templateId}}","name":"Bench Cup","entryPoints":5,"players":2,"gameParameters":{},"seed":7}]""");
        // Unset or blank leaves the connection string null.
        var pg = Environment.GetEnvironmentVariable("PYLO_SERVER_DB");
        try
        {
            // Disposed before the finally block runs, so the templates file outlives the server
            // that was given it.
            await using var server = await ServerApp.StartAsync(new ServerOptions
            {
                PostgresConnectionString = string.IsNullOrWhiteSpace(pg) ? null : pg,
                Tournament = new TournamentOptions { TemplatesFile = templates, Workers = workers },
            });
            // At most 256 connections are open at once. With 1000 players the other requests wait
            // in the client, and that wait counts in the measured latency.
            using var http = new HttpClient(new SocketsHttpHandler { UseProxy = false, MaxConnectionsPerServer = 256 }) { BaseAddress = new Uri(server.BaseAddress) };
            Console.WriteLine($"tournament-load: {playerCount} players, {workers} worker(s), {server.Store.Description}");

            // Task.WhenAll keeps the order of its tasks, so tokens[i] belongs to player i; the
            // submissions rely on this.
            var tokens = await Task.WhenAll(Enumerable.Range(0, playerCount).Select(async i =>
                (await Send(http, "POST", "/players", new JsonObject { ["displayName"] = $"bench {i}" }, null)).body!["token"]!.GetValue<string>()));

            // Many tasks add to these bags at once. A bag keeps no useful order, so each entry
            // carries its player's index.
            var enterTimes = new ConcurrentBag<double>();
            var entries = new ConcurrentBag<(int player, JsonObject entry)>();
            int failed = 0;
            var wall = Stopwatch.StartNew();
            await Task.WhenAll(tokens.Select((token, i) => Task.Run(async () =>
            {
                var sw = Stopwatch.StartNew();
                var (status, body) = await Send(http, "POST", "/entries", new JsonObject { ["templateId"] = templateId }, token);
                enterTimes.Add(sw.Elapsed.TotalMilliseconds);
                // Only status 201 counts as an entry. Any other answer is added to the lost
                // entries at the end, though its latency is still sampled.
                if ((int)status == 201) entries.Add((i, body!.AsObject()));
                else Interlocked.Increment(ref failed);
            })));
            double enterSeconds = wall.Elapsed.TotalSeconds;

            var submitTimes = new ConcurrentBag<double>();
            wall.Restart();
            await Task.WhenAll(entries.Select(e => Task.Run(async () =>
            {
                // Even players send the auto play's replay, odd players the human-like one.
                var replay = replays[e.player % 2];
                var sw = Stopwatch.StartNew();
                // The replay is parsed anew for each request because a JsonNode can have only one
                // parent.
                await Send(http, "POST", $"/entries/{e.entry["entryId"]}/submission",
                    new JsonObject { ["score"] = replay.Score, ["replay"] = JsonNode.Parse(replay.ToJson()) }, tokens[e.player]);
                submitTimes.Add(sw.Elapsed.TotalMilliseconds);
            })));
            double submitSeconds = wall.Elapsed.TotalSeconds;
            // Reads the job count from the same database as the server, every 50 ms, so the
            // measured end can be late by about that much.
            var store = new TournamentStore(server.Store, TimeProvider.System);
            while (await store.PendingJobsAsync() > 0) await Task.Delay(50);
            // The clock has run since the first submission, as workers verify while others still
            // submit. If 100 entries take 2 s to submit and the queue is empty at 10 s, this gives
            // 50 submissions/s and 10 verifications/s, or 5/s for each of two workers.
            double verifySeconds = wall.Elapsed.TotalSeconds;

            // What the players see afterwards: every entry they were answered, once, none with themself, none over-filled.
            var seen = new ConcurrentBag<(int player, JsonObject entry)>();
            await Task.WhenAll(tokens.Select(async (token, i) =>
            {
                var (_, body) = await Send(http, "GET", "/entries", null, token);
                foreach (var e in body!["entries"]!.AsArray()) seen.Add((i, e!.AsObject()));
            }));
            var answered = entries.Select(e => e.entry["entryId"]!.GetValue<long>()).ToHashSet();
            // Confirmed entries missing from the lists plus refused ones: one missing and two
            // refused make 3.
            int lost = answered.Count(id => !seen.Any(s => s.entry["entryId"]!.GetValue<long>() == id)) + failed;
            var byMatch = seen.GroupBy(s => s.entry["matchId"]!.GetValue<long>()).ToList();
            // A match is wrong with more than two entries or with one player in it twice. Players
            // 3 and 3 give two entries but one distinct player, so it counts; a single entry still
            // waiting for an opponent does not.
            int pairedTwice = byMatch.Count(m => m.Count() > 2 || m.Select(x => x.player).Distinct().Count() != m.Count());
            int settled = seen.Count(s => s.entry["state"]!.GetValue<string>() == "settled");
            int rejected = seen.Count(s => s.entry["state"]!.GetValue<string>() == "rejected");

            Console.WriteLine($"tournament-load: entering: {entries.Count / enterSeconds:0} entries/s; latency p50 {Pct(enterTimes, 50):0.0} ms, p99 {Pct(enterTimes, 99):0.0} ms");
            Console.WriteLine($"tournament-load: submitting: {entries.Count / submitSeconds:0} submissions/s; latency p50 {Pct(submitTimes, 50):0.0} ms, p99 {Pct(submitTimes, 99):0.0} ms");
            Console.WriteLine($"tournament-load: verifying: {entries.Count} replays in {verifySeconds:0.0} s: {entries.Count / verifySeconds:0.0}/s, {entries.Count / verifySeconds / Math.Max(1, workers):0.0}/s per worker (one core each)");
            Console.WriteLine($"tournament-load: {byMatch.Count} matches, {settled} entries settled, {rejected} rejected; lost {lost}, paired twice {pairedTwice}");
            // A rejected replay also fails the run, while the settled count is only printed.
            return lost == 0 && pairedTwice == 0 && rejected == 0 ? 0 : 1;
        }
        finally { File.Delete(templates); }
    }

    static double Pct(IEnumerable<double> samples, int p)
    {
        // Nearest-rank percentile: for 200 samples p99 is ceil(198) - 1 = index 197. Without
        // samples, as when no entry was accepted, the result is NaN.
        var s = samples.Order().ToArray();
        return s.Length == 0 ? double.NaN : s[Math.Min(s.Length - 1, (int)Math.Ceiling(p / 100.0 * s.Length) - 1)];
    }

    /// <summary>
    /// An HTTP error status is returned, not thrown, so callers must check it where it matters. An
    /// empty answer gives a null body, and text that is not JSON throws. Registration passes no
    /// token, since it is the call that obtains one.
    /// </summary>
    static async Task<(System.Net.HttpStatusCode status, JsonNode? body)> Send(HttpClient http, string method, string path, JsonNode? body, string? token)
    {
        using var request = new HttpRequestMessage(new HttpMethod(method), "/api/tournament" + path);
        if (body != null) request.Content = new StringContent(body.ToJsonString(), Encoding.UTF8, "application/json");
        if (token != null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        using var response = await http.SendAsync(request);
        var text = await response.Content.ReadAsStringAsync();
        return (response.StatusCode, text.Length == 0 ? null : JsonNode.Parse(text));
    }
}
