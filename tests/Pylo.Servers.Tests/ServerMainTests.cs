/*
 * Starts the server as a separate process with different arguments, environments and working
 * directories, and judges it by its exit code, output and error lines. The tests cover refused
 * addresses and settings, the order in which the settings' layers override each other, and the
 * request log in both formats. Those that pass a database path or write a settings file do so in a
 * temporary directory of their own, deleted in a finally block.
 */
using System.Net;
using System.Net.Sockets;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Pylo.Servers.Tests;

/// <summary>The command line as an operator meets it: the settings' layers, the log's forms, and start-up failures said in one line.</summary>
public sealed partial class ServerMainTests
{
    /// <summary>
    /// Anchored at both ends, so the whole line has to fit: a UTC time with milliseconds, then the
    /// request, its status and a duration with one decimal, such as 3.2 ms.
    /// </summary>
    [GeneratedRegex(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z info: Pylo\.Servers\.Requests\[1\] GET /health/live 200 \d+\.\d ms$")]
    private static partial Regex TextRequestLine();

    /// <summary>
    /// The caller owns the directory and has to delete it.
    /// </summary>
    static string TempDir()
    {
        var dir = Path.Combine(Path.GetTempPath(), "pylo-main-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(dir);
        return dir;
    }

    [Fact]
    public async Task A_port_in_use_and_an_https_address_are_refused_in_one_line()
    {
        // The listener holds a port picked by the system for the whole test, so the server is
        // certain to find it in use.
        var taken = new TcpListener(IPAddress.Loopback, 0);
        taken.Start();
        var dir = TempDir();
        try
        {
            int port = ((IPEndPoint)taken.LocalEndpoint).Port;
            await using var busy = ReferenceServer.StartProcess(["--urls", $"http://127.0.0.1:{port}", "--db", Path.Combine(dir, "a.db")]);
            // An address that cannot be bound gives exit code 1; the https address below and
            // malformed settings give 2.
            Assert.Equal(1, await busy.ExitCodeAsync());
            var line = Assert.Single(busy.Errors);
            Assert.Matches($"^Pylo.Servers: cannot start: .*127.0.0.1:{port}.*address already in use", line);
            // Lines with this text would be the frames of a stack trace.
            Assert.DoesNotContain(busy.Output, l => l.Contains("   at ", StringComparison.Ordinal));

            await using var tls = ReferenceServer.StartProcess(["--urls", "https://127.0.0.1:0", "--db", Path.Combine(dir, "b.db")]);
            Assert.Equal(2, await tls.ExitCodeAsync());
            Assert.Contains("TLS belongs to the reverse proxy", Assert.Single(tls.Errors));
            // Nothing was printed to the output, so the address was refused before the server
            // announced anything.
            Assert.Empty(tls.Output);
        }
        finally
        {
            taken.Stop();
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public async Task Settings_come_from_appsettings_then_the_environment_then_the_command_line()
    {
        var dir = TempDir();
        try
        {
            // Three different ports, so that the address the server reports tells which layer won.
            int fromFile = PostgresCluster.FreePort(), fromEnv = PostgresCluster.FreePort(), fromArgs = PostgresCluster.FreePort();
            // The file goes into the directory that each process below gets as its working
            // directory, which is where the server picks it up.
            File.WriteAllText(Path.Combine(dir, "appsettings.json"), JsonSerializer.Serialize(new
            {
                Urls = $"http://127.0.0.1:{fromFile}",
                Sqlite = Path.Combine(dir, "file.db"),
                LogFormat = "json",
                Demo = true,
            }));
            // The file alone.
            await using (var s = ReferenceServer.StartProcess([], workingDirectory: dir))
                Assert.Equal($"http://127.0.0.1:{fromFile}", await s.ListeningAsync());
            // ASPNETCORE_URLS over the file, as a container sets it.
            await using (var s = ReferenceServer.StartProcess([], new Dictionary<string, string> { ["ASPNETCORE_URLS"] = $"http://127.0.0.1:{fromEnv}" }, dir))
            {
                var url = await s.ListeningAsync();
                Assert.Equal($"http://127.0.0.1:{fromEnv}", url);
                Assert.Equal(HttpStatusCode.OK, (await Calls.Send("GET", url + "/api/app/versioncheck")).status); // Demo from the file
            }
            // The command line over both; PYLO_SERVER_ settings over the file.
            await using (var s = ReferenceServer.StartProcess(["--urls", $"http://127.0.0.1:{fromArgs}", "--log-format", "text"],
                new Dictionary<string, string> { ["ASPNETCORE_URLS"] = $"http://127.0.0.1:{fromEnv}", ["PYLO_SERVER_SQLITE"] = Path.Combine(dir, "env.db") }, dir))
            {
                Assert.Equal($"http://127.0.0.1:{fromArgs}", await s.ListeningAsync());
                // The layers merge setting by setting: the path is env.db from the environment and
                // not file.db, while the demo data still comes from the file, as nothing overrides
                // it.
                Assert.Equal($"data in SQLite {Path.Combine(dir, "env.db")} (demo data seeded)", await s.LineAsync(l => l.StartsWith("data in ", StringComparison.Ordinal)));
            }
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Theory]
    [InlineData("text")]
    [InlineData("json")]
    public async Task Each_request_is_logged_with_time_status_and_duration(string format)
    {
        var dir = TempDir();
        try
        {
            await using var s = ReferenceServer.StartProcess(["--urls", "http://127.0.0.1:0", "--db", Path.Combine(dir, "s.db"), "--log-format", format]);
            var url = await s.ListeningAsync();
            Assert.Equal(HttpStatusCode.OK, (await Calls.Send("GET", url + "/health/live")).status);
            // The server is stopped and awaited before its output is read, so that a line logged
            // just after the answer is not missed. Exit code 0 shows an orderly stop.
            s.Terminate();
            Assert.Equal(0, await s.ExitCodeAsync());
            // This first line is plain text even when the log format is json.
            Assert.StartsWith("listening ", s.Output[0]);
            var lines = s.Output.Where(l => l.Contains("/health/live", StringComparison.Ordinal)).ToList();
            var line = Assert.Single(lines);
            if (format == "text") Assert.Matches(TextRequestLine(), line);
            else
            {
                // In the json format the whole line has to parse as one object, with the status as
                // a number and not as text.
                var e = JsonDocument.Parse(line).RootElement;
                Assert.True(DateTimeOffset.TryParse(e.GetProperty("Timestamp").GetString(), out _));
                Assert.Equal("Pylo.Servers.Requests", e.GetProperty("Category").GetString());
                var state = e.GetProperty("State");
                Assert.Equal(200, state.GetProperty("Status").GetInt32());
                Assert.True(state.TryGetProperty("DurationMs", out _));
            }
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Theory]
    [InlineData("--retention-days", "-1", "RetentionDays")]
    [InlineData("--rate-limit", "many", "RateLimitPerMinute")]
    [InlineData("--known-proxies", "proxy.example", "KnownProxies")]
    [InlineData("--log-format", "xml", "LogFormat")]
    [InlineData("--public-url", "promo.example", "PublicUrl")]
    public async Task A_malformed_setting_exits_2_naming_it(string option, string value, string setting)
    {
        // The error names the setting and not the option: "--rate-limit many" has to give a single
        // line starting with "Pylo.Servers: RateLimitPerMinute: ".
        await using var s = ReferenceServer.StartProcess([option, value]);
        Assert.Equal(2, await s.ExitCodeAsync());
        Assert.StartsWith($"Pylo.Servers: {setting}: ", Assert.Single(s.Errors));
    }
}
