using System.Collections.Concurrent;
using System.Text.Json.Nodes;

namespace Pylo.Servers.Tests;

/// <summary>
/// Many players entering at once: no entry lost or doubled, no match over-filled, nobody paired
/// with themself, each fee taken once. On SQLite, and on PostgreSQL with two server instances.
/// </summary>
public sealed class TournamentLoadTests(PostgresCluster pg) : IClassFixture<PostgresCluster>
{
    const int Players = 200;

    [Fact]
    public async Task Two_hundred_players_entering_at_once_on_SQLite()
    {
        await using var server = await ReferenceServer.StartAsync(Options(null));
        await EnterAtOnce([server.BaseAddress]);
    }

    [SkippableFact]
    public async Task Two_hundred_players_entering_at_once_on_PostgreSQL_through_two_instances()
    {
        Skip.If(pg.ConnectionString == null, pg.SkipReason);
        // A database of its own, so the other PostgreSQL tests' rows do not count here.
        var db = "tourney" + Guid.NewGuid().ToString("N")[..8];
        await using (var c = new Npgsql.NpgsqlConnection(pg.ConnectionString))
        {
            await c.OpenAsync();
            await using var cmd = new Npgsql.NpgsqlCommand($"CREATE DATABASE {db}", c);
            await cmd.ExecuteNonQueryAsync();
        }
        // Two instances' pools within the cluster's 100 connections: requests beyond them wait for a connection.
        var cs = new Npgsql.NpgsqlConnectionStringBuilder(pg.ConnectionString) { Database = db, MaxPoolSize = 40 }.ToString();
        await using var first = await ReferenceServer.StartAsync(Options(cs));
        await using var second = await ReferenceServer.StartAsync(Options(cs));
        await EnterAtOnce([first.BaseAddress, second.BaseAddress]);
    }

    static ServerOptions Options(string? postgres) => new()
    {
        PostgresConnectionString = postgres,
        Tournament = new Pylo.Servers.Tournament.TournamentOptions { TemplatesFile = ReferenceServer.FixtureTemplates, Workers = 0 },
    };

    /// <summary>Every player enters "points-cup" twice at once (so a player could meet themself), spread over the servers.</summary>
    static async Task EnterAtOnce(string[] servers)
    {
        var players = await Task.WhenAll(Enumerable.Range(0, Players)
            .Select(i => TournamentClient.RegisterAsync(servers[i % servers.Length], $"player {i}")));
        var start = new TaskCompletionSource();
        var entries = new ConcurrentBag<(TournamentClient who, JsonObject entry)>();
        var tasks = players.SelectMany(p => new[] { 0, 1 }.Select(n => Task.Run(async () =>
        {
            await start.Task;
            entries.Add((p, await p.EnterAsync("points-cup")));
        }))).ToList();
        start.SetResult();
        await Task.WhenAll(tasks);

        Assert.Equal(2 * Players, entries.Count);
        Assert.Equal(2 * Players, entries.Select(e => e.entry.Id()).Distinct().Count());
        var byMatch = entries.GroupBy(e => e.entry["matchId"]!.GetValue<long>()).ToList();
        Assert.All(byMatch, m => Assert.InRange(m.Count(), 1, 2));
        Assert.All(byMatch, m => Assert.Equal(m.Count(), m.Select(e => e.who.PlayerId).Distinct().Count()));
        Assert.All(byMatch, m => Assert.Single(m.Select(e => e.entry["seed"]!.GetValue<long>()).Distinct()));
        // Each player's own view agrees: both entries there, each with the opponent the match holds.
        foreach (var p in players.Take(40))
        {
            var (status, list) = await p.Call("GET", "/entries");
            Assert.True(status == System.Net.HttpStatusCode.OK, $"{p.Name}'s entries: {status}: {list?.ToJsonString()}");
            var mine = list!["entries"]!.AsArray().Select(e => e!.AsObject()).ToList();
            Assert.Equal(2, mine.Count);
            foreach (var e in mine)
            {
                var others = byMatch.Single(m => m.Key == e["matchId"]!.GetValue<long>()).Where(x => x.who != p).Select(x => x.who.PlayerId);
                Assert.Equal(others, e["opponents"]!.AsArray().Select(o => o!["playerId"]!.GetValue<string>()));
                Assert.Equal(others.Any() ? "paired" : "open", e.State());
            }
            Assert.Equal(90, (await p.Call("GET", "/me")).body!["balance"]!["points"]!.GetValue<long>());
        }
        // One match at most can be left waiting per moment of overlap; nearly all are full.
        Assert.True(byMatch.Count(m => m.Count() == 2) >= Players - 10, $"{byMatch.Count(m => m.Count() == 2)} full matches");
    }
}
