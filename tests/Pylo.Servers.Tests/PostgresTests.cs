/*
 * Runs the shared endpoint checks against one server on PostgreSQL, then writes a report through a
 * second server and reads it through the first, so that the row can only have come by way of the
 * database.
 */
using System.Net;
using System.Text.Json;

namespace Pylo.Servers.Tests;

/// <summary>The same endpoint table on PostgreSQL, and two server instances sharing one database.</summary>
public sealed class PostgresTests(PostgresCluster pg) : IClassFixture<PostgresCluster>
{
    [SkippableFact]
    public async Task The_endpoint_table_passes_on_PostgreSQL_and_two_instances_share_one_database()
    {
        Skip.If(pg.ConnectionString == null, pg.SkipReason);
        var options = new ServerOptions { PostgresConnectionString = pg.ConnectionString, Demo = true };
        await using var first = await ReferenceServer.StartAsync(options);
        await using var second = await ReferenceServer.StartAsync(options); // seeds again: same rows, no duplicates

        var failures = await EndpointTable.RunAsync(first.BaseAddress);
        Assert.True(failures.Count == 0, string.Join("\n", failures));

        // The changed match id sets this report apart from the template's 42, and the body is kept
        // in a variable because the stored text must equal it exactly.
        var body = Calls.End.Replace("\"matchID\":42", "\"matchID\":31337");
        Assert.Equal(HttpStatusCode.OK, (await Calls.Send("PUT", second.BaseAddress + "/api/skillz/match/end", body)).status);
        Assert.Contains(await first.ReportsAsync(), r => r.MatchId == "31337" && r.Body == body && r.Env == "s");

        // The list holds three apps for a count of 2, so the count is not the array's length.
        var (_, list, _) = await Calls.Send("PUT", second.BaseAddress + "/api/app/cplist", """{"count":2}""");
        Assert.Equal(3, JsonDocument.Parse(list).RootElement.GetProperty("data").GetProperty("apps").GetArrayLength());
    }
}
