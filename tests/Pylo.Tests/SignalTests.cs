using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Pylo.Tests;

/// <summary>SIGINT and SIGTERM end a run the orderly way: its own exit code, no trace, the store saved.</summary>
public class SignalTests
{
    [DllImport("libc", SetLastError = true)]
    static extern int kill(int pid, int sig);

    const int SIGINT = 2, SIGTERM = 15;

    /// <summary>Starts a run, waits until its start-up has opened the store, signals it, and waits for the end.</summary>
    static (int code, string err, string dir) Signal(int signal, int settleMs, IReadOnlyDictionary<string, string?>? env, params string[] args) =>
        Signal(signal, settleMs, dir => File.Exists(Path.Combine(dir, "prefs.db")), env, args);

    /// <summary>Starts a run, waits until <paramref name="ready"/> holds of its data folder, signals it, and waits for the end.</summary>
    static (int code, string err, string dir) Signal(int signal, int settleMs, Func<string, bool> ready, IReadOnlyDictionary<string, string?>? env, params string[] args)
    {
        var dir = Path.Combine(Path.GetTempPath(), "pylo-signal-" + Guid.NewGuid().ToString("N"));
        using var p = PyloProcess.Start(env, dir, defaultSignals: true, args);
        var err = p.StandardError.ReadToEndAsync();
        _ = p.StandardOutput.ReadToEndAsync();
        Waits.StepUntil(() => { }, () => ready(dir) || p.HasExited, "the run did not reach the point to signal it at", TimeSpan.FromSeconds(60));
        Thread.Sleep(settleMs);
        kill(p.Id, signal);
        if (!p.WaitForExit(30_000))
        {
            string threads = Threads(p.Id);
            p.Kill(entireProcessTree: true);
            err.Wait(5000);
            throw new TimeoutException($"the run did not end after the signal; its threads: {threads}; its errors: {(err.IsCompleted ? err.Result : "")}");
        }
        return (p.ExitCode, err.Result, dir);
    }

    /// <summary>Each thread's name, state and kernel wait point, to show where a stuck run stands.</summary>
    static string Threads(int pid)
    {
        try
        {
            return string.Join(", ", Directory.GetDirectories($"/proc/{pid}/task").Select(t =>
            {
                string Read(string f) { try { return File.ReadAllText(Path.Combine(t, f)).Trim(); } catch (IOException) { return "?"; } }
                var stat = Read("stat");
                var state = stat.LastIndexOf(')') is int i and > 0 && i + 2 < stat.Length ? stat[i + 2].ToString() : "?";
                return $"{Read("comm")} {state} {Read("wchan")}";
            }));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return e.Message; }
    }

    [Theory]
    [InlineData(SIGTERM, 143)]
    [InlineData(SIGINT, 130)]
    public void Signal_ends_a_headless_run_with_the_store_closed(int signal, int code)
    {
        var (exit, err, dir) = Signal(signal, 400, null, "--headless");
        try
        {
            Assert.True(exit == code, err);
            Assert.DoesNotContain("   at ", err);
            // Closed, not abandoned: the last connection folds its write-ahead log back into the file.
            Assert.True(File.Exists(Path.Combine(dir, "prefs.db")));
            Assert.False(File.Exists(Path.Combine(dir, "prefs.db-wal")), "the store was left open");
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void Sigterm_stops_a_headless_match_before_its_result()
    {
        // A match in play holds its lock file; the signal goes once it is there.
        static bool Playing(string dir) => Directory.Exists(dir) && Directory.EnumerateFiles(dir, "tournament.db.match-*.lock").Any();
        // The match lasts about a second here: it can still end before the signal lands; a few tries settle it.
        string last = "";
        for (int attempt = 0; attempt < 4; attempt++)
        {
            var (exit, err, dir) = Signal(SIGTERM, 0, Playing, null, "match", "--headless", "--autoplay", "--seed", "5");
            Directory.Delete(dir, true);
            last = $"exit {exit}: {err}";
            if (exit == 0) continue;
            Assert.Equal(143, exit);
            Assert.Contains("Pylo: stopped by SIGTERM before the match's result", err);
            Assert.DoesNotContain("   at ", err);
            return;
        }
        Assert.Fail("the match ended before every signal: " + last);
    }

    [WindowFact]
    public void Sigterm_closes_the_window()
    {
        var (exit, err, dir) = Signal(SIGTERM, 1500, null);
        Directory.Delete(dir, true);
        Assert.True(exit == 143, err);
        Assert.DoesNotContain("   at ", err);
    }
}
