using System.Diagnostics;
using System.Runtime;
using BF;
using Pylo.Platform;
using Pylo.Platform.Hosting;
using Pylo.Platform.Input;
using Pylo.Platform.Timing;
using Pylo.Platform.Tournament;

namespace Pylo.Testing;

/// <summary>
/// Many headless matches one after another in this process, each on a fresh host with the game's
/// state reset as a new process would have it, played by the human-like player and paused now and
/// then through the game's own pause path (Escape opens the popup, Escape again resumes). Counts
/// what went wrong and samples the memory after a full collection. Shared by the soak benchmark
/// and the soak tests.
/// </summary>
public static class Soak
{
    /// <summary>The managed heap after a full, compacting collection and the process's working set, in bytes.</summary>
    public readonly record struct Memory(long Heap, long WorkingSet, int Threads, long JitMethods);

    public sealed class Report
    {
        public int Matches;
        public int Failed;            // did not reach the submitted result
        public int Pauses;
        /// <summary>Exceptions thrown anywhere in the process while the matches played, caught or not, but the refused connections.</summary>
        public int Thrown;
        /// <summary>Of those, the refused connections of the statistics reports (no server listens).</summary>
        public int Refused;
        public List<string> Errors = new(); // exceptions and error log lines, one per entry
        /// <summary>Memory after match N (1-based), for the matches asked to be sampled.</summary>
        public SortedDictionary<int, Memory> MemoryAfter = new();
        public double Seconds;

        public static double Growth(long from, long to) => from == 0 ? double.NaN : (double)(to - from) / from;
    }

    /// <summary>
    /// Plays <paramref name="count"/> matches of <paramref name="mode"/> on seeds first, first+1, …;
    /// memory is sampled after the matches in <paramref name="sampleAfter"/>.
    /// </summary>
    public static Report Run(int count, Pylo_Enum.ePlayMode mode, IReadOnlyCollection<int> sampleAfter, long firstSeed = 1,
        Action<int, string>? onMatch = null)
    {
        var report = new Report();
        var sw = Stopwatch.StartNew();
        // No statistics server listens here: its refused reports are expected, any other error is not.
        void OnLog(LogLevel level, string message)
        {
            if (level == LogLevel.Error && !message.StartsWith(CorvelGames.Analytics.Analytics.BeginPath, StringComparison.Ordinal)
                && !message.StartsWith(CorvelGames.Analytics.Analytics.EndPath, StringComparison.Ordinal))
                report.Errors.Add(message);
        }
        // Refused statistics reports throw inside the HTTP client (and are caught there); counted apart.
        void OnThrown(object? sender, System.Runtime.ExceptionServices.FirstChanceExceptionEventArgs e)
        {
            if (e.Exception is System.Net.Http.HttpRequestException or System.Net.Sockets.SocketException)
            {
                Interlocked.Increment(ref report.Refused);
                return;
            }
            lock (report.Errors)
            {
                report.Thrown++;
                if (report.Thrown <= 10) report.Errors.Add($"thrown: {e.Exception.GetType().Name}: {e.Exception.Message}{Environment.NewLine}{new StackTrace(1, false)}");
            }
        }
        Log.Written += OnLog;
        AppDomain.CurrentDomain.FirstChanceException += OnThrown;
        try
        {
            for (int i = 1; i <= count; i++)
            {
                long seed = firstSeed + i - 1;
                string line;
                try { line = PlayOne(seed, mode, report); }
                catch (InvalidOperationException e) when (e.Message.StartsWith("The match did not reach", StringComparison.Ordinal))
                {
                    report.Failed++;
                    line = $"seed={seed} failed: {e.Message}";
                }
                catch (Exception e)
                {
                    report.Errors.Add($"seed={seed}: {e.GetType().Name}: {e.Message}");
                    report.Failed++;
                    line = $"seed={seed} threw {e.GetType().Name}";
                }
                report.Matches++;
                if (sampleAfter.Contains(i)) report.MemoryAfter[i] = Measure();
                onMatch?.Invoke(i, line);
            }
        }
        finally
        {
            Log.Written -= OnLog;
            AppDomain.CurrentDomain.FirstChanceException -= OnThrown;
        }
        report.Seconds = sw.Elapsed.TotalSeconds;
        return report;
    }

    static string PlayOne(long seed, Pylo_Enum.ePlayMode mode, Report report)
    {
        GameState.ResetAll();
        BF_PrefsStore.Configure(new PrefsSettings(), new MemoryPrefsBackend());
        MatchLaunch.Human = new HumanPlayer.Profile(HumanPlayer.Profile.DefaultSkill);
        using var host = new HeadlessHost();
        var pauser = new Pauser(host, new Random(unchecked((int)seed * 7919 + 17)));
        host.FrameEnded += pauser.OnFrameEnded;
        try { return HeadlessMatch.Play(host, seed, mode, autoPlay: false); }
        finally
        {
            host.FrameEnded -= pauser.OnFrameEnded;
            report.Pauses += pauser.Pauses;
        }
    }

    /// <summary>
    /// Opens the pause popup at random moments of play with the Escape key and closes it with
    /// Escape again after a random while (a quarter second to three seconds), as a player would.
    /// </summary>
    sealed class Pauser(HeadlessHost host, Random rng)
    {
        public int Pauses;
        int _resumeAt = -1;
        int _pressedAt = -10;

        public void OnFrameEnded()
        {
            var ui = HeadlessMatch.Screen;
            if (ui == null) return;
            int frame = host.Clock.FrameCount;
            if (frame <= _pressedAt + 1) return; // a press is on its way
            var popup = ui.popupPause;
            bool paused = popup.GameObject.ActiveSelf && Time.TimeScale == 0f;
            if (paused)
            {
                if (_resumeAt < 0)
                {
                    _resumeAt = frame + rng.Next(15, 180);
                    Pauses++; // counted when the popup shows, not when the key is pressed
                }
                if (frame >= _resumeAt) Press();
                return;
            }
            _resumeAt = -1;
            // About one pause every ten seconds of play.
            if (ui.GetStatus() == eInGameStatus.Play && !ui._inGameManager.isGameOver && rng.NextDouble() < 1.0 / 600)
                Press();
        }

        void Press()
        {
            _pressedAt = host.Clock.FrameCount + 1;
            ScriptedInput.On(host).Key(_pressedAt, Key.Escape);
        }
    }

    /// <summary>
    /// Full blocking compacting collections (around the finalisers), the last one aggressive so the
    /// collector hands its free memory back and the working set shows what is held; then the heap and the working set.
    /// </summary>
    public static Memory Measure()
    {
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        long heap = GC.GetTotalMemory(false);
        using var self = Process.GetCurrentProcess();
        self.Refresh();
        return new Memory(heap, self.WorkingSet64, self.Threads.Count, System.Runtime.JitInfo.GetCompiledMethodCount());
    }
}
