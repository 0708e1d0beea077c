using System.Diagnostics;
using BF;
using Pylo.Platform.Hosting;
using Pylo.Platform.Tournament;

namespace Pylo.Bench;

/// <summary>
/// A whole 180-second auto-played match simulated headless: wall time and how many times faster
/// than real time it runs. `dotnet run -c Release --project bench/Pylo.Bench -- run match [runs]`.
/// The first run pays for the JIT and the sound rendering; the median is of the later runs.
/// </summary>
static class MatchBench
{
    [BenchRun("match")]
    static int Match(string[] args)
    {
        int runs = args.Length > 0 ? int.Parse(args[0]) : 5;
        var times = new List<double>();
        string line = "";
        for (int i = 0; i < runs; i++)
        {
            ResetGame();
            var sw = Stopwatch.StartNew();
            using (var host = new HeadlessHost()) line = HeadlessMatch.Play(host, 7, Pylo_Enum.ePlayMode.Life1);
            times.Add(sw.Elapsed.TotalMilliseconds);
        }
        var later = times.Skip(1).ToList();
        double median = Runs.Median(later.Count > 0 ? later : times);
        Console.WriteLine($"match: {line}");
        Console.WriteLine($"match: first run {times[0]:0} ms; median of the rest {median:0} ms for 180 s of play: {180_000 / median:0}x real time");
        return 0;
    }

    // The game's singletons are process-wide; each run starts them afresh, as a new process would.
    static void ResetGame()
    {
        GameState.ResetAll();
        BF_PrefsStore.Configure(new PrefsSettings(), new MemoryPrefsBackend());
    }
}
