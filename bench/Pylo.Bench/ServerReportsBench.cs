/*
 * Compares two servers by giving both the same closed-loop load, in which each client sends its
 * next report only after the last one is answered. Run parses the arguments, and RunAsync prepares
 * separate databases for the two servers on each chosen engine and hands CompareAsync a pair of
 * start functions. CompareAsync keeps both processes up, alternates LoadAsync between them and
 * adds one table row per client count. The rows are printed after all engines are done, and the
 * exit code is 1 if any measured request failed, whatever the ratios are.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Headers;
using Npgsql;
using Pylo.Servers.Tests;
using Pylo.Testing;

namespace Pylo.Bench;

/// <summary>
/// `run server-reports [CLIENTS...] [--runs N] [--seconds S] [--engine sqlite|postgres|both]`: the statistics
/// server (this build, its own process) against the bare minimal API of bench/Pylo.BareServer storing the same
/// report in the same table on the same engine, under the same load of begin and end reports from 1, 16 and 64
/// clients, in turn (A B, then B A); prints requests a second and p50/p99 latency of each, their medians and
/// the ratios to the bare server.
/// </summary>
public static class ServerReportsBench
{
    /// <summary>
    /// One load run against one server: latencies are in milliseconds, and P50 and P99 are NaN if
    /// no request was sent.
    /// </summary>
    sealed record Sample(double Rps, double P50, double P99, int Failed);

    [BenchRun("server-reports")]
    public static int Run(string[] args)
    {
        var clients = new List<int>();
        int runs = 3;
        double seconds = 3;
        string engine = "both";
        // An option takes the argument after it through ++i, and anything else must be a client
        // count, so "1 16 --runs 5" gives clients 1 and 16 with 5 runs. The default counts apply
        // only when none is given.
        for (int i = 0; i < args.Length; i++)
            switch (args[i])
            {
                case "--runs": runs = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--seconds": seconds = double.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--engine": engine = args[++i]; break;
                default: clients.Add(int.Parse(args[i], CultureInfo.InvariantCulture)); break;
            }
        if (clients.Count == 0) clients = [1, 16, 64];
        return RunAsync(clients, runs, TimeSpan.FromSeconds(seconds), engine).GetAwaiter().GetResult();
    }

    static async Task<int> RunAsync(List<int> clients, int runs, TimeSpan duration, string engine)
    {
        // Printed here and again at the end so that a reader can tell whether other work on the
        // machine disturbed the figures.
        Console.WriteLine($"load average at start: {File.ReadAllText("/proc/loadavg").Trim()} ({Environment.ProcessorCount} processors)");
        var rows = new List<string>();
        int failed = 0;
        if (engine is "both" or "sqlite")
        {
            var dir = Path.Combine(Path.GetTempPath(), "pylo-reports-" + Guid.NewGuid().ToString("N")[..10]);
            Directory.CreateDirectory(dir);
            try
            {
                // The servers are started and disposed inside CompareAsync, so both processes are
                // finished with their files before the folder is deleted.
                failed += await CompareAsync("sqlite", clients, runs, duration, rows,
                    () => ServerProcess.Start(Common("--db", Path.Combine(dir, "servers.db"))),
                    () => ServerProcess.Start(["--urls", "http://127.0.0.1:0", "--db", Path.Combine(dir, "bare.db")], dll: BareDll));
            }
            finally { try { Directory.Delete(dir, recursive: true); } catch (IOException) { } }
        }
        if (engine is "both" or "postgres")
        {
            var pg = new PostgresCluster();
            await pg.InitializeAsync();
            try
            {
                if (pg.ConnectionString == null) Console.WriteLine($"postgres skipped: {pg.SkipReason}");
                else
                {
                    // Each server gets a database of its own, so neither one's rows or locks weigh
                    // on the other's tables.
                    var server = await CreateDatabaseAsync(pg.ConnectionString, "reports_server");
                    var bare = await CreateDatabaseAsync(pg.ConnectionString, "reports_bare");
                    failed += await CompareAsync("postgres", clients, runs, duration, rows,
                        () => ServerProcess.Start(Common(), new Dictionary<string, string> { ["PYLO_SERVER_DB"] = server }),
                        () => ServerProcess.Start(["--urls", "http://127.0.0.1:0", "--postgres", bare], dll: BareDll));
                }
            }
            finally { await pg.DisposeAsync(); }
        }
        Console.WriteLine();
        Console.WriteLine("engine   clients | server rps  p50 ms  p99 ms | bare rps  p50 ms  p99 ms | rps ratio  p99 ratio");
        foreach (var r in rows) Console.WriteLine(r);
        Console.WriteLine($"load average at end: {File.ReadAllText("/proc/loadavg").Trim()}; failed requests: {failed}");
        return failed == 0 ? 0 : 1;
    }

    // The server as an operator starts it, without the rate limit (one address sends everything here) and without
    // verification workers (no tournament load runs).
    static string[] Common(params string[] more) => ["--urls", "http://127.0.0.1:0", "--rate-limit", "0", "--workers", "0", .. more];

    static string BareDll
    {
        get
        {
            // Climbs from the running binary's folder to the one that holds Pylo.slnx, then picks
            // the bare server's output of the same configuration, so that a Release bench is not
            // compared with a Debug server. This only forms the path; the DLL must already be
            // built there.
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Pylo.slnx"))) dir = dir.Parent;
            var config = AppContext.BaseDirectory.Contains("/Release/", StringComparison.Ordinal) ? "Release" : "Debug";
            return Path.Combine(dir!.FullName, "bench", "Pylo.BareServer", "bin", config, "net10.0", "Pylo.BareServer.dll");
        }
    }

    static async Task<string> CreateDatabaseAsync(string admin, string name)
    {
        await using var c = new NpgsqlConnection(admin);
        await c.OpenAsync();
        // A database name cannot be a command parameter, so it goes into the SQL text; the callers
        // pass fixed identifiers.
        await using var cmd = new NpgsqlCommand($"CREATE DATABASE {name}", c);
        await cmd.ExecuteNonQueryAsync();
        // The two pools together within the throw-away cluster's 100 connections.
        return new NpgsqlConnectionStringBuilder(admin) { Database = name, MaxPoolSize = 48 }.ConnectionString;
    }

    static async Task<int> CompareAsync(string engine, List<int> clients, int runs, TimeSpan duration, List<string> rows,
        Func<ServerProcess> startServer, Func<ServerProcess> startBare)
    {
        // Both processes stay up for the whole comparison, so the one not under load is idle
        // rather than stopped, and neither pays for a start-up inside a measurement.
        await using var server = startServer();
        await using var bare = startBare();
        var urls = new[] { await server.ListeningAsync() ?? throw new InvalidOperationException("the server did not start: " + string.Join(" | ", server.Errors)),
            await bare.ListeningAsync() ?? throw new InvalidOperationException("the bare server did not start: " + string.Join(" | ", bare.Errors)) };
        // The result is dropped: failures in the warm-up do not count towards the exit code,
        // though its reports do reach the databases.
        foreach (var u in urls) await LoadAsync(u, 16, TimeSpan.FromSeconds(1)); // warm both up
        int failed = 0;
        foreach (var n in clients)
        {
            var samples = new[] { new List<Sample>(), new List<Sample>() };
            // Index 0 is the server and 1 the bare one. Swapping the order on every other run
            // keeps a slow drift of the machine from always falling on the same side; with 3 runs
            // the order is 0 1, 1 0, 0 1.
            for (int run = 0; run < runs; run++)
                foreach (int which in run % 2 == 0 ? new[] { 0, 1 } : [1, 0])
                {
                    var s = await LoadAsync(urls[which], n, duration);
                    samples[which].Add(s);
                    failed += s.Failed;
                    Console.WriteLine($"{engine} clients={n} run={run + 1} {(which == 0 ? "server" : "bare  ")} rps={s.Rps:0} p50={s.P50:0.00}ms p99={s.P99:0.00}ms failed={s.Failed}");
                }
            // Takes the median over the runs of each figure separately, so the three numbers in a
            // row may come from different runs. The ratios divide these medians: 9000 against
            // 12000 requests a second prints 0.75, while a p99 ratio above 1 means the server is
            // slower than the bare one.
            double M(int w, Func<Sample, double> f) => Runs.Median(samples[w].Select(f).ToList());
            rows.Add(string.Create(CultureInfo.InvariantCulture,
                $"{engine,-8} {n,7} | {M(0, s => s.Rps),10:0} {M(0, s => s.P50),7:0.00} {M(0, s => s.P99),7:0.00} | {M(1, s => s.Rps),8:0} {M(1, s => s.P50),7:0.00} {M(1, s => s.P99),7:0.00} | " +
                $"{M(0, s => s.Rps) / M(1, s => s.Rps),9:0.00} {M(0, s => s.P99) / M(1, s => s.P99),10:0.00}"));
        }
        return failed;
    }

    /// <summary>
    /// Shared by every client, load, server and engine and not reset between them, so no match ID
    /// is sent twice in a process. Its parity also picks the report: 1 is an end, 2 a begin.
    /// </summary>
    static int _match;

    /// <summary><paramref name="clients"/> clients each sending begin and end reports back to back for <paramref name="duration"/>.</summary>
    static async Task<Sample> LoadAsync(string url, int clients, TimeSpan duration)
    {
        using var http = new HttpClient(new SocketsHttpHandler { UseProxy = false, MaxConnectionsPerServer = clients }) { Timeout = TimeSpan.FromSeconds(30) };
        // Each client task fills only its own list, so adding needs no lock; the lists are merged
        // once all tasks have finished.
        var latencies = new List<double>[clients];
        int failed = 0;
        var sw = Stopwatch.StartNew();
        await Task.WhenAll(Enumerable.Range(0, clients).Select(k => Task.Run(async () =>
        {
            var mine = latencies[k] = [];
            // The time is checked only before a request, so the last ones may finish after the
            // duration has passed.
            while (sw.Elapsed < duration)
            {
                int i = Interlocked.Increment(ref _match);
                bool end = i % 2 == 1;
                // The replacement relies on the templates holding exactly this text; otherwise
                // every report would keep the template's ID.
                var body = (end ? Calls.End : Calls.Begin).Replace("\"matchID\":42", $"\"matchID\":{i}", StringComparison.Ordinal);
                using var request = new HttpRequestMessage(HttpMethod.Put, url + (end ? "/api/skillz/match/end" : "/api/skillz/match/begin"))
                {
                    Content = new StringContent(body),
                };
                request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
                foreach (var (name, value) in Calls.GameHeaders()) request.Headers.Add(name, value);
                long started = Stopwatch.GetTimestamp();
                try
                {
                    using var response = await http.SendAsync(request);
                    await response.Content.ReadAsByteArrayAsync();
                    if (!response.IsSuccessStatusCode) Interlocked.Increment(ref failed);
                }
                catch (HttpRequestException) { Interlocked.Increment(ref failed); }
                // Failed requests are timed too, so they count in the latencies and in the
                // requests a second as well as in Failed.
                mine.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
            }
        })));
        // The rate divides by the time actually taken, including the requests that ran over,
        // rather than by the requested duration.
        double seconds = sw.Elapsed.TotalSeconds;
        var all = latencies.SelectMany(l => l).Order().ToArray();
        // Picks a measured value without interpolating: of 250 sorted latencies, 0.50 takes index
        // 125 and 0.99 takes index 247 (247.5 cut down). The cap would matter only for q = 1,
        // which would otherwise point past the end.
        double At(double q) => all.Length == 0 ? double.NaN : all[Math.Min(all.Length - 1, (int)(q * all.Length))];
        return new Sample(all.Length / seconds, At(0.50), At(0.99), failed);
    }
}
