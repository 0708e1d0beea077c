/*
 * Builds a throwaway cluster of server processes behind nginx on a new database, and drives a
 * mixed load through it that records which writes were acknowledged. StartAsync creates the
 * directory and the database, starts the instances, reads back the addresses they bound, writes
 * these into the nginx configuration and returns once a request through nginx succeeds. RunAsync
 * then loads that Url, and StoredAsync counts the rows so that a caller can compare them with the
 * acknowledged writes. DisposeAsync ends a finished cluster and also cleans up after a start that
 * failed.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Npgsql;
using Pylo.Testing;

namespace Pylo.Servers.Tests;

/// <summary>
/// Several instances, really: a fresh database on the PostgreSQL of <see cref="PostgresCluster"/>,
/// two server processes on it and nginx in front, on 127.0.0.1. <see cref="NginxConfig"/> is the
/// configuration the README shows. <see cref="SkipReason"/> says why there is none.
/// </summary>
public sealed class ProxyCluster : IAsyncDisposable
{
    readonly string _dir;
    /// <summary>
    /// Stays null until nginx has been started, so that disposal after an earlier failure finds no
    /// process to stop.
    /// </summary>
    Process? _nginx;

    ProxyCluster(string dir, string database) { _dir = dir; Database = database; }

    public string Database { get; }
    public string Url { get; private set; } = "";
    public List<ServerProcess> Instances { get; } = [];

    /// <summary>
    /// Tries two fixed paths before the PATH entries, which are split on ':' as on Unix; null means
    /// that nginx is in none of them.
    /// </summary>
    public static string? FindNginx() =>
        new[] { "/usr/sbin/nginx", "/usr/bin/nginx" }.FirstOrDefault(File.Exists)
        ?? (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Select(p => Path.Combine(p, "nginx")).FirstOrDefault(File.Exists);

    /// <summary>The proxy's configuration: the upstream of the instances, the body cap, the forwarded headers.</summary>
    public static string NginxConfig(int listenPort, IEnumerable<string> upstreams, string dir) => $$"""
        worker_processes 2;
        daemon off;
        pid {{dir}}/nginx.pid;
        error_log {{dir}}/error.log warn;
        events { worker_connections 1024; }
        http {
            access_log off;
            client_body_temp_path {{dir}}/body;
            proxy_temp_path {{dir}}/proxy;
            fastcgi_temp_path {{dir}}/fastcgi;
            uwsgi_temp_path {{dir}}/uwsgi;
            scgi_temp_path {{dir}}/scgi;

            upstream pylo {
        {{string.Concat(upstreams.Select(u => $"        server {u} max_fails=1 fail_timeout=5s;\n"))}}        keepalive 32;
            }
            server {
                listen 127.0.0.1:{{listenPort}};
                client_max_body_size 64k;       # the server's own cap
                client_body_buffer_size 64k;
                proxy_http_version 1.1;
                proxy_set_header Connection "";
                proxy_set_header Host $http_host;
                proxy_set_header X-Forwarded-For $proxy_add_x_forwarded_for;
                proxy_set_header X-Forwarded-Proto $scheme;
                proxy_set_header X-Forwarded-Host $http_host;
                proxy_connect_timeout 2s;

                # A report is stored once: never sent to a second instance after the first may have stored it.
                location /api/skillz/ {
                    proxy_pass http://pylo;
                    proxy_next_upstream off;
                }
                # Reads are safe to try on the other instance.
                location / {
                    proxy_pass http://pylo;
                    proxy_next_upstream error timeout http_502 http_503;
                }
            }
        }
        """;

    /// <summary>Starts the database, the instances and nginx; the caller checks <see cref="FindNginx"/> and the PostgreSQL first.</summary>
    public static async Task<ProxyCluster> StartAsync(string postgresConnectionString, int instances = 2)
    {
        var dir = Path.Combine(Path.GetTempPath(), "pylo-proxy-" + Guid.NewGuid().ToString("N")[..10]);
        Directory.CreateDirectory(dir);
        // nginx's workers run as an unprivileged user when it is started as root.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(dir, (UnixFileMode)0b111_111_111);
        // A fixed prefix and eight hex digits need no quoting in the CREATE DATABASE text, where
        // PostgreSQL takes no parameter for the name.
        var database = "proxy_" + Guid.NewGuid().ToString("N")[..8];
        await using (var admin = new NpgsqlConnection(postgresConnectionString))
        {
            await admin.OpenAsync();
            await using var create = new NpgsqlCommand($"CREATE DATABASE {database}", admin);
            await create.ExecuteNonQueryAsync();
        }
        // Made before the first process starts, so that the catch below can stop whatever is
        // running by then.
        var cluster = new ProxyCluster(dir, database);
        try
        {
            var connection = new NpgsqlConnectionStringBuilder(postgresConnectionString) { Database = database }.ConnectionString;
            var env = new Dictionary<string, string> { ["PYLO_SERVER_DB"] = connection, ["PYLO_SERVER_Logging__LogLevel__Pylo.Servers.Requests"] = "Warning" };
            for (int i = 0; i < instances; i++)
                cluster.Instances.Add(ReferenceServer.StartProcess(["--urls", "http://127.0.0.1:0", "--demo", "--rate-limit", "0", "--known-proxies", "127.0.0.1"], env));
            var upstreams = new List<string>();
            foreach (var s in cluster.Instances)
                upstreams.Add(new Uri(await s.ListeningAsync() ?? throw new InvalidOperationException("an instance did not start: " + string.Join(" | ", s.Errors))).Authority);
            // Chosen here because the port has to be written into the listen line before nginx
            // starts.
            int port = PostgresCluster.FreePort();
            var config = Path.Combine(dir, "nginx.conf");
            File.WriteAllText(config, NginxConfig(port, upstreams, dir));
            // The caller has checked FindNginx, hence the "!". The -e option names the log nginx
            // uses before it has read its configuration, so that early errors also land where
            // WaitForAsync looks for them.
            var psi = new ProcessStartInfo(FindNginx()!) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { "-c", config, "-p", dir, "-e", Path.Combine(dir, "error.log") }) psi.ArgumentList.Add(a);
            cluster._nginx = Process.Start(psi)!;
            cluster.Url = $"http://127.0.0.1:{port}";
            await WaitForAsync(cluster.Url + "/health/live", cluster._nginx, dir);
            return cluster;
        }
        catch
        {
            await cluster.DisposeAsync();
            throw;
        }
    }

    /// <summary>
    /// Makes up to 200 tries with 50 ms between them: about 10 s if each try fails at once, longer
    /// if the calls themselves take time.
    /// </summary>
    static async Task WaitForAsync(string url, Process nginx, string dir)
    {
        for (int i = 0; i < 200; i++)
        {
            // Checked on each turn, so that a rejected configuration fails at once with nginx's
            // own message and not after the whole wait.
            if (nginx.HasExited) throw new InvalidOperationException("nginx exited: " + await nginx.StandardError.ReadToEndAsync() + File.ReadAllText(Path.Combine(dir, "error.log")));
            try
            {
                // The path is proxied, so a 200 proves that nginx and an instance behind it both
                // answer; any other status just leads to the next try.
                if ((await Calls.Send("GET", url)).status == HttpStatusCode.OK) return;
            }
            catch (HttpRequestException) { }
            await Task.Delay(50); // nginx gives no signal of having bound its port
        }
        throw new TimeoutException("nginx did not answer");
    }

    public async ValueTask DisposeAsync()
    {
        // nginx runs its workers as child processes, so the whole tree is killed; ending the
        // master alone could leave them holding the port.
        if (_nginx is { HasExited: false })
        {
            _nginx.Kill(entireProcessTree: true);
            await _nginx.WaitForExitAsync();
        }
        _nginx?.Dispose();
        foreach (var s in Instances) await s.DisposeAsync();
        // Closes the idle connections that this process's pools still hold, among them those to
        // the cluster's database.
        NpgsqlConnection.ClearAllPools();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }
}

/// <summary>
/// Statistics and promotion load through the proxy: each client loops over a begin report, an end
/// report (each of its own match), a version check and a list, until <c>requests</c> are done;
/// <c>onHalf</c> runs once when half are done. Every write's answer is kept.
/// </summary>
public static class ProxyLoad
{
    /// <summary>
    /// Ok counts each 200, reads included, while Acknowledged holds only writes that also got the
    /// exact success body. An unacknowledged write may still have been stored. FailureStatuses maps
    /// a status to its count, with 0 for a request that ended without a full HTTP answer.
    /// </summary>
    public sealed record Result(int Requests, int Ok, int Failed, double Seconds, double P50Ms, double P99Ms,
        IReadOnlyList<(string Kind, string MatchId)> Acknowledged, IReadOnlyList<(string Kind, string MatchId)> Unacknowledged,
        IReadOnlyDictionary<int, int> FailureStatuses)
    {
        public double RequestsPerSecond => Requests / Seconds;
    }

    /// <summary>
    /// Needs at least one request, since the percentiles index the sorted latencies, and at least
    /// two for onHalf to run: 1 / 2 is 0, and the count of finished requests is first compared at
    /// 1.
    /// </summary>
    public static async Task<Result> RunAsync(string url, int requests, int clients, Action onHalf)
    {
        using var http = new HttpClient(new SocketsHttpHandler { UseProxy = false, MaxConnectionsPerServer = clients }) { Timeout = TimeSpan.FromSeconds(30) };
        var latencies = new double[requests];
        var acked = new System.Collections.Concurrent.ConcurrentBag<(string, string)>();
        var unacked = new System.Collections.Concurrent.ConcurrentBag<(string, string)>();
        var failures = new System.Collections.Concurrent.ConcurrentDictionary<int, int>();
        int next = -1, done = 0, ok = 0, halfFired = 0;
        var sw = Stopwatch.StartNew();
        await Task.WhenAll(Enumerable.Range(0, clients).Select(_ => Task.Run(async () =>
        {
            int i;
            // The counter starts at -1, so the first client gets 0. Each index is handed out once,
            // which makes the match ids unique and lets the clients fill latencies without a lock.
            while ((i = Interlocked.Increment(ref next)) < requests)
            {
                // The index picks the call: 8 begins match 8, 9 ends match 9, 10 checks the
                // version and 11 asks for the list. Half of the requests are therefore writes when
                // the total is a multiple of 4.
                var (method, path, body, kind) = (i % 4) switch
                {
                    0 => ("PUT", "/api/skillz/match/begin", Calls.Begin.Replace("\"matchID\":42", $"\"matchID\":{i}"), "begin"),
                    1 => ("PUT", "/api/skillz/match/end", Calls.End.Replace("\"matchID\":42", $"\"matchID\":{i}"), "end"),
                    2 => ("GET", "/api/app/versioncheck", null, null),
                    _ => ("PUT", "/api/app/cplist", """{"count":2}""", null),
                };
                long started = Stopwatch.GetTimestamp();
                int status;
                string answer = "";
                // A connection that breaks while the body is being read also ends as 0, even if a
                // 200 had arrived. The client's 30 s timeout raises a TaskCanceledException, which
                // is not caught here and ends the run.
                try
                {
                    using var request = new HttpRequestMessage(new HttpMethod(method), url + path);
                    if (body != null)
                    {
                        request.Content = new StringContent(body);
                        // Replaces the text/plain type with a charset that StringContent sets by
                        // default.
                        request.Content.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue("application/json");
                    }
                    foreach (var (k, v) in Calls.GameHeaders()) request.Headers.Add(k, v);
                    using var response = await http.SendAsync(request);
                    status = (int)response.StatusCode;
                    answer = await response.Content.ReadAsStringAsync();
                }
                catch (HttpRequestException) { status = 0; }
                latencies[i] = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
                var id = i.ToString(CultureInfo.InvariantCulture);
                if (status == 200) Interlocked.Increment(ref ok);
                else failures.AddOrUpdate(status, 1, (_, n) => n + 1);
                if (kind != null)
                    (status == 200 && answer == """{"data":"ok","error":""}""" ? acked : unacked).Add((kind, id));
                // Each client sees a different count, so one alone meets the half-way mark: the
                // 2000th finished request of 4000. onHalf runs on that client's task while the
                // others keep sending.
                if (Interlocked.Increment(ref done) == requests / 2 && Interlocked.Exchange(ref halfFired, 1) == 0) onHalf();
            }
        })));
        sw.Stop();
        var sorted = latencies.Order().ToArray();
        // Failed requests count in the latencies too. With 4000 of them, P50 is sorted[2000] and
        // P99 is sorted[3960]; the Min keeps the index inside the array.
        return new Result(requests, ok, requests - ok, sw.Elapsed.TotalSeconds, sorted[(int)(sorted.Length * 0.50)], sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * 0.99))],
            [.. acked], [.. unacked], failures);
    }

    /// <summary>How many rows each (kind, match id) of the reports table has.</summary>
    public static async Task<Dictionary<(string, string), long>> StoredAsync(string connectionString)
    {
        // A pair without rows has no key here, so a lookup that defaults to 0 reads as not stored.
        var stored = new Dictionary<(string, string), long>();
        await using var c = new NpgsqlConnection(connectionString);
        await c.OpenAsync();
        await using var cmd = new NpgsqlCommand("SELECT kind, match_id, COUNT(*) FROM reports GROUP BY kind, match_id", c);
        await using var r = await cmd.ExecuteReaderAsync();
        while (await r.ReadAsync()) stored[(r.GetString(0), r.GetString(1))] = r.GetInt64(2);
        return stored;
    }
}
