/*
 * Runs the server as a child process, drives it with client tasks that share one request counter,
 * and judges its resident memory as Linux reports it under /proc. Run blocks on RunAsync because a
 * BenchRun method is invoked synchronously for its int. RunAsync reads the memory before the load,
 * keeps a sampler going beside it, and takes the closing figures while the process is still alive,
 * since its /proc entry goes with it. The exit code is 0 only for a peak below 300 MB with every
 * request answered 400.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Headers;
using System.Text;
using Pylo.Servers.Tests;
using Pylo.Testing;

namespace Pylo.Bench;

/// <summary>
/// `run server-memory [REQUESTS] [CLIENTS] [SERVER_DLL]`: the server in its own process under a hostile
/// load of report bodies up to the 64 KiB cap, every one refused (a display name far past its cap, or
/// a missing header); prints the resident memory at start, its peak and at the end, and requests a
/// second. SERVER_DLL measures another build (started with --urls and --db only, which every build takes).
/// </summary>
public static class ServerMemoryBench
{
    [BenchRun("server-memory")]
    public static int Run(string[] args)
    {
        int requests = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 50_000;
        int clients = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 32;
        return RunAsync(requests, clients, args.Length > 2 ? Path.GetFullPath(args[2]) : null).GetAwaiter().GetResult();
    }

    static async Task<int> RunAsync(int requests, int clients, string? otherBuild)
    {
        var dir = Path.Combine(Path.GetTempPath(), "pylo-bench-mem-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
        string[] args = ["--urls", "http://127.0.0.1:0", "--db", Path.Combine(dir, "s.db")];
        await using var server = otherBuild != null ? ServerProcess.Start(args, dll: otherBuild)
            : ServerProcess.Start([.. args, "--rate-limit", "0"], new Dictionary<string, string> { ["PYLO_SERVER_Logging__LogLevel__Pylo.Servers.Requests"] = "Warning" });
        var url = await server.ListeningAsync() ?? throw new InvalidOperationException("no server");
        long startRss = Rss(server.Id, "VmRSS");
        using var http = new HttpClient(new SocketsHttpHandler { UseProxy = false, MaxConnectionsPerServer = clients });
        var bodies = Enumerable.Range(0, 16).Select(i =>
        {
            // Name lengths rise in even steps from 1024 (i = 0) to 1024 + 64112 = 65136 (i = 15).
            // The 400 bytes held back leave room for the JSON around the name, so the largest body
            // stays under 65536 bytes.
            int size = 1024 + (int)((64 * 1024 - 1024 - 400) * (i / 15.0));
            var name = new string('x', size);
            return Encoding.UTF8.GetBytes("{\"matchID\":" + i + ",\"player\":{\"skillzID\":7,\"country\":\"us\",\"displayName\":\"" + name +
                "\"},\"tournament\":{\"type\":\"W\",\"isCash\":false,\"entryPoint\":0,\"entryCash\":0}}");
        }).ToArray();
        // Starts at -1 so that the first increment hands out index 0; each index goes to one
        // client, and a client stops at its first index past the last request.
        int next = -1, refused = 0, other = 0;
        long peakSeen = startRss;
        using var sampling = new CancellationTokenSource();
        var sampler = Task.Run(async () =>
        {
            while (!sampling.IsCancellationRequested)
            {
                peakSeen = Math.Max(peakSeen, Rss(server.Id, "VmRSS"));
                try { await Task.Delay(100, sampling.Token); } catch (OperationCanceledException) { }
            }
        });
        var sw = Stopwatch.StartNew();
        await Task.WhenAll(Enumerable.Range(0, clients).Select(_ => Task.Run(async () =>
        {
            int i;
            while ((i = Interlocked.Increment(ref next)) < requests)
            {
                using var request = new HttpRequestMessage(HttpMethod.Put, url + "/api/skillz/match/begin") { Content = new ByteArrayContent(bodies[i % bodies.Length]) };
                request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
                request.Headers.Add("cp-bid", "com.example.hostile");
                request.Headers.Add("cp-pfm", "2");
                // There are 16 bodies, so a body's index has the parity of i: odd bodies never
                // carry this header, and the longest name sent with it is body 14's, 60861
                // characters.
                if (i % 2 == 0) request.Headers.Add("cp-ver", "1.0.0"); // the odd ones lack it
                request.Headers.Add("cp-env", "s");
                using var response = await http.SendAsync(request);
                if ((int)response.StatusCode == 400) Interlocked.Increment(ref refused); else Interlocked.Increment(ref other);
            }
        })));
        sw.Stop();
        long endRss = Rss(server.Id, "VmRSS"), hwm = Rss(server.Id, "VmHWM");
        // The sampler is what writes peakSeen during the load, so it is stopped and awaited before
        // the value is read below.
        sampling.Cancel();
        await sampler;
        Console.WriteLine($"server={otherBuild ?? "this build"} requests={requests} clients={clients} refused={refused} other={other} seconds={sw.Elapsed.TotalSeconds:0.0} rps={requests / sw.Elapsed.TotalSeconds:0}");
        // VmHWM is the kernel's own peak and catches spikes between the 100 ms samples; the
        // sampled maximum decides if that field is absent and Rss gave 0.
        Console.WriteLine($"rss_start_mb={startRss / 1024.0:0} rss_peak_mb={Math.Max(hwm, peakSeen) / 1024.0:0} rss_end_mb={endRss / 1024.0:0} (goal: peak under 300)");
        server.Terminate();
        await server.ExitCodeAsync();
        Directory.Delete(dir, recursive: true);
        return Math.Max(hwm, peakSeen) / 1024.0 < 300 && other == 0 ? 0 : 1;
    }

    /// <summary>A figure of /proc/PID/status in KiB ("VmRSS" now, "VmHWM" the peak).</summary>
    static long Rss(int pid, string field)
    {
        // A line such as "VmRSS:   204800 kB" is cut after the colon, trimmed and split at the
        // space, which leaves 204800.
        foreach (var line in File.ReadLines($"/proc/{pid}/status"))
            if (line.StartsWith(field + ":", StringComparison.Ordinal))
                return long.Parse(line[(field.Length + 1)..].Trim().Split(' ')[0], CultureInfo.InvariantCulture);
        return 0;
    }
}
