/*
 * Kills a server on SQLite in the middle of heavy writing and checks that each report it had
 * answered with 200 is in the database file. Thirty-two clients send begin reports while one task
 * registers tournament players, so that two kinds of write compete for the file. The shared flag
 * killed stops all these loops, and the file is opened only after they have ended and the process
 * has exited.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Text;
using Microsoft.Data.Sqlite;

namespace Pylo.Servers.Tests;

/// <summary>The one writer of reports on SQLite: what it acknowledged is in the file, whatever happens to the process.</summary>
public class ReportWriterTests
{
    [Fact]
    public async Task Every_acknowledged_report_is_in_the_file_after_kill_9_while_the_tournament_writes_alongside()
    {
        var dir = Path.Combine(Path.GetTempPath(), "pylo-durable-" + Guid.NewGuid().ToString("N")[..10]);
        Directory.CreateDirectory(dir);
        var db = Path.Combine(dir, "servers.db");
        try
        {
            await using var server = ReferenceServer.StartProcess(["--urls", "http://127.0.0.1:0", "--db", db, "--rate-limit", "0", "--workers", "0"],
                new Dictionary<string, string> { ["PYLO_SERVER_Logging__LogLevel__Pylo.Servers.Requests"] = "Warning" });
            var url = await server.ListeningAsync() ?? throw new InvalidOperationException(string.Join(" | ", server.Errors));
            using var http = new HttpClient(new SocketsHttpHandler { UseProxy = false, MaxConnectionsPerServer = 32 }) { Timeout = TimeSpan.FromSeconds(30) };
            var acknowledged = new ConcurrentBag<int>();
            var refused = new ConcurrentBag<string>();
            int next = 0, killed = 0, players = 0;
            void KillOnce()
            {
                // The flag is set before the process is killed, so a client whose connection then
                // breaks finds it at 1 and returns quietly. In the reverse order such an error
                // could slip past the exception filters and fail the test. Only the first caller
                // gets 0 back, so the kill happens once.
                if (Interlocked.Exchange(ref killed, 1) == 0) server.Kill();
            }

            var reports = Enumerable.Range(0, 32).Select(_ => Task.Run(async () =>
            {
                while (Volatile.Read(ref killed) == 0)
                {
                    int id = Interlocked.Increment(ref next);
                    var body = Calls.Begin.Replace("\"matchID\":42", $"\"matchID\":{id}", StringComparison.Ordinal);
                    using var request = new HttpRequestMessage(HttpMethod.Put, url + "/api/skillz/match/begin") { Content = new StringContent(body, Encoding.UTF8, "application/json") };
                    foreach (var (k, v) in Calls.GameHeaders()) request.Headers.Add(k, v);
                    try
                    {
                        using var response = await http.SendAsync(request);
                        // An id is noted only after the 200 has arrived. A report cut off by the
                        // kill is in neither bag, whether or not it reached the file.
                        if (response.StatusCode == HttpStatusCode.OK) acknowledged.Add(id);
                        else refused.Add($"{(int)response.StatusCode}: {await response.Content.ReadAsStringAsync()}");
                    }
                    catch (HttpRequestException) when (Volatile.Read(ref killed) == 1) { return; }
                    // Several clients can find 3000 or more at the same time; KillOnce lets one of
                    // them through.
                    if (acknowledged.Count >= 3000) KillOnce();
                }
            }));
            // Registrations are the tournament's immediate transactions on the same file.
            var tournament = Task.Run(async () =>
            {
                while (Volatile.Read(ref killed) == 0)
                    try
                    {
                        await TournamentClient.RegisterAsync(url, "P" + players);
                        // Only this one task changes the count, and it is read after the task has
                        // ended, so a plain increment will do.
                        players++;
                    }
                    catch (HttpRequestException) when (Volatile.Read(ref killed) == 1) { return; }
            });
            await Task.WhenAll([.. reports, tournament]);
            // The file is read once the process is gone, so that the check sees what the kill left
            // behind and not the work of a live server.
            await server.ExitCodeAsync();

            Assert.Empty(refused);
            Assert.True(players > 0, "no player was registered alongside the reports");
            var stored = new List<int>();
            // Without pooling, disposing the connection closes the file, which lets the directory
            // be deleted afterwards.
            await using (var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = db, Pooling = false }.ToString()))
            {
                await c.OpenAsync();
                await using var cmd = c.CreateCommand();
                cmd.CommandText = "SELECT match_id FROM reports WHERE kind = 'begin'";
                await using var r = await cmd.ExecuteReaderAsync();
                while (await r.ReadAsync()) stored.Add(int.Parse(r.GetString(0), System.Globalization.CultureInfo.InvariantCulture));
            }
            Assert.Equal(stored.Count, stored.Distinct().Count());
            // Only this direction is checked: a report that is stored but not acknowledged is no
            // error, since the kill can fall between the commit and the answer.
            var missing = acknowledged.Except(stored).ToList();
            Assert.True(missing.Count == 0, $"{missing.Count} of {acknowledged.Count} acknowledged reports are not in the file, e.g. {string.Join(", ", missing.Take(5))}");
        }
        finally { try { Directory.Delete(dir, recursive: true); } catch (IOException) { } }
    }
}
