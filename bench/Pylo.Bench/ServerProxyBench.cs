/*
 * Measures speed and durability together: a load runs through the proxy while one server instance
 * is killed, then the writes found in the database are compared with those the clients saw
 * acknowledged. One PostgreSQL cluster serves all the runs, and each run starts and disposes its
 * own proxy cluster within that lifetime. A missing nginx or PostgreSQL prints the reason and
 * exits 0; otherwise the exit code depends on the stored writes alone, not on failed requests or
 * speed.
 */
using System.Globalization;
using Npgsql;
using Pylo.Servers.Tests;

namespace Pylo.Bench;

/// <summary>
/// `run server-proxy [REQUESTS] [CLIENTS] [RUNS]`: two server instances on one PostgreSQL behind nginx
/// (the README's configuration), statistics and promotion load through the proxy, one instance killed
/// with SIGKILL half-way; prints requests a second, p50 and p99 latency, and the acknowledged writes
/// found once, per run and as medians.
/// </summary>
public static class ServerProxyBench
{
    [BenchRun("server-proxy")]
    public static int Run(string[] args)
    {
        int requests = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 20_000;
        int clients = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 32;
        int runs = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 3;
        return RunAsync(requests, clients, runs).GetAwaiter().GetResult();
    }

    static async Task<int> RunAsync(int requests, int clients, int runs)
    {
        if (ProxyCluster.FindNginx() == null) { Console.WriteLine("skipped: no nginx on this machine (apt-get install nginx)"); return 0; }
        var pg = new PostgresCluster();
        await pg.InitializeAsync();
        try
        {
            if (pg.ConnectionString == null) { Console.WriteLine($"skipped: {pg.SkipReason}"); return 0; }
            var rps = new List<double>();
            var p99 = new List<double>();
            int bad = 0;
            for (int run = 1; run <= runs; run++)
            {
                await using var cluster = await ProxyCluster.StartAsync(pg.ConnectionString);
                var r = await ProxyLoad.RunAsync(cluster.Url, requests, clients, cluster.Instances[0].Kill);
                // The connection string is rebuilt with this run's database name, and the writes
                // are read before the cluster is disposed at the end of the iteration.
                var stored = await ProxyLoad.StoredAsync(new NpgsqlConnectionStringBuilder(pg.ConnectionString) { Database = cluster.Database }.ConnectionString);
                int once = r.Acknowledged.Count(w => stored.GetValueOrDefault(w) == 1), twice = stored.Count(s => s.Value > 1);
                // The subtraction counts acknowledged writes that are missing or duplicated; twice
                // adds every duplicated write, acknowledged or not. With 100 acknowledged, 98
                // stored once, one missing and one stored twice, bad grows by 100 - 98 + 1 = 3.
                bad += r.Acknowledged.Count - once + twice;
                rps.Add(r.RequestsPerSecond);
                p99.Add(r.P99Ms);
                Console.WriteLine($"run {run}: requests={r.Requests} clients={clients} ok={r.Ok} failed={r.Failed} " +
                    $"({string.Join(",", r.FailureStatuses.Select(f => $"{f.Key}:{f.Value}"))}) rps={r.RequestsPerSecond:0} p50={r.P50Ms:0.0}ms p99={r.P99Ms:0.0}ms " +
                    $"acknowledged={r.Acknowledged.Count} stored_once={once} stored_twice={twice} unacknowledged={r.Unacknowledged.Count} " +
                    $"unacknowledged_stored={r.Unacknowledged.Count(stored.ContainsKey)}");
            }
            Console.WriteLine($"median: rps={Runs.Median(rps):0} p99={Runs.Median(p99):0.0}ms; acknowledged writes not stored exactly once: {bad}");
            return bad == 0 ? 0 : 1;
        }
        finally { await pg.DisposeAsync(); }
    }
}
