using System.Diagnostics;
using BF;

namespace Pylo.Bench;

/// <summary>
/// Where a full-game replay check spends its time, by stage, over <c>RUNS</c> checks of the auto
/// play's full match in one warm process: fresh state and the throw-away stand-in, the scene up to
/// the match screen, the match's frames while its clock runs, the frames from its end to the
/// submitted score, and the teardown.
/// `dotnet run -c Release --project bench/Pylo.Bench -- run replay-profile [RUNS]`.
/// </summary>
static class ReplayProfile
{
    [BenchRun("replay-profile")]
    static int Profile(string[] args)
    {
        int runs = args.Length > 0 ? int.Parse(args[0]) : 15;
        var replay = ReplayBench.Record(7, Pylo_Enum.ePlayMode.Life1, human: false);
        string[] stages = { "fresh state, stand-in, host", "entry to match screen", "match frames (clock running)", "match end to submitted score", "compare, teardown" };
        var samples = stages.Select(_ => new List<double>()).ToArray();
        var totals = new List<double>();
        for (int run = 0; run <= runs; run++)
        {
            var sw = Stopwatch.StartNew();
            var at = new double[stages.Length];
            double last = 0;
            void Lap(int s) { double now = sw.Elapsed.TotalMilliseconds; at[s] += now - last; last = now; }
            GameState.ResetAll();
            var scratch = ReplayCommands.Scratch();
            try
            {
                using var host = new Pylo.Platform.Hosting.HeadlessHost(ReplayVerifier.FrameDelta);
                ReplayCommands.UseScratchState(scratch);
                Lap(0);
                host.FrameEnded += () =>
                {
                    var screen = HeadlessMatch.Screen;
                    int s = screen == null ? 1 : screen.GetStatus() >= eInGameStatus.GameOver ? 3 : !screen._inGameManager.Rules.StepsRunning ? 1 : 2;
                    Lap(s);
                };
                ReplayVerifier.Verify(host, replay);
                Lap(3);
            }
            finally
            {
                GameState.ResetAll();
                try { Directory.Delete(scratch, true); } catch (IOException) { }
            }
            Lap(4);
            if (run == 0) continue; // the first pays for the JIT
            for (int i = 0; i < stages.Length; i++) samples[i].Add(at[i]);
            totals.Add(sw.Elapsed.TotalMilliseconds);
        }
        Console.WriteLine($"replay-profile: the auto play's full match (seed 7, {replay.Taps.Count} taps), {runs} checks: median {Runs.Median(totals):0.0} ms");
        for (int i = 0; i < stages.Length; i++)
            Console.WriteLine($"replay-profile:   {stages[i],-32} median {Runs.Median(samples[i]),6:0.0} ms");
        return 0;
    }
}
