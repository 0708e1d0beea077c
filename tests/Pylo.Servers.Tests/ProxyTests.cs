/*
 * Checks that no acknowledged write is lost or doubled when one of two instances behind nginx is
 * killed under load. The test starts a ProxyCluster, lets ProxyLoad send requests and kill the
 * first instance half-way, then reads the row counts straight from the cluster's own database. It
 * is skipped where PostgreSQL or nginx is not available.
 */
using System.Text.Json;
using Npgsql;
using Xunit.Abstractions;

namespace Pylo.Servers.Tests;

/// <summary>Two instances on one PostgreSQL behind nginx, one killed with SIGKILL half-way through the load.</summary>
public sealed class ProxyTests(PostgresCluster pg, ITestOutputHelper output) : IClassFixture<PostgresCluster>
{
    [SkippableFact]
    public async Task Every_acknowledged_write_is_stored_once_when_an_instance_dies_half_way()
    {
        Skip.If(pg.ConnectionString == null, pg.SkipReason);
        Skip.If(ProxyCluster.FindNginx() == null, "no nginx on this machine; install the nginx package");
        await using var cluster = await ProxyCluster.StartAsync(pg.ConnectionString!);

        // Behind the known proxy, the addresses the game gets point at the proxy.
        var (_, list, _) = await Calls.Send("PUT", cluster.Url + "/api/app/cplist", """{"count":2}""");
        Assert.StartsWith(cluster.Url + "/icons/", JsonDocument.Parse(list).RootElement.GetProperty("data").GetProperty("apps")[0].GetProperty("iconUrl").GetString());

        var victim = cluster.Instances[0];
        var result = await ProxyLoad.RunAsync(cluster.Url, requests: 4000, clients: 16, onHalf: victim.Kill);
        // A non-zero exit code shows that the victim was cut down by the kill and did not stop in
        // good order.
        Assert.True(await victim.ExitCodeAsync() != 0);

        var connection = new NpgsqlConnectionStringBuilder(pg.ConnectionString) { Database = cluster.Database }.ConnectionString;
        var stored = await ProxyLoad.StoredAsync(connection);
        // An absent pair yields 0, so the comparison with 1 catches lost and doubled writes alike.
        var missing = result.Acknowledged.Where(w => stored.GetValueOrDefault(w) != 1).ToList();
        output.WriteLine($"requests={result.Requests} ok={result.Ok} failed={result.Failed} ({string.Join(",", result.FailureStatuses.Select(f => $"{f.Key}:{f.Value}"))}) " +
            $"rps={result.RequestsPerSecond:0} p50={result.P50Ms:0.0}ms p99={result.P99Ms:0.0}ms acknowledged={result.Acknowledged.Count} " +
            $"unacknowledged={result.Unacknowledged.Count} of which stored={result.Unacknowledged.Count(stored.ContainsKey)}");
        Assert.True(missing.Count == 0, $"acknowledged writes not stored exactly once: {string.Join(", ", missing.Take(10))}");
        Assert.All(stored, s => Assert.Equal(1, s.Value)); // no write is ever stored twice
        // A broken connection would appear as status 0 and fail here: even during the kill, nginx
        // itself has to answer each request.
        Assert.All(result.FailureStatuses.Keys, s => Assert.Contains(s, new[] { 502, 503, 504 }));
        // The survivor carried the load: nearly every request was answered.
        Assert.True(result.Ok >= result.Requests * 0.95, $"only {result.Ok} of {result.Requests} answered");
    }
}
