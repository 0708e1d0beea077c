using System.Diagnostics;
using System.Reflection;
using Pylo.Platform.Hosting;
using Pylo.Platform.Tournament;
using BF;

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
        TournamentPlatform.Reset();
        BF_PrefsStore.Configure(new PrefsSettings(), new MemoryPrefsBackend());
        foreach (var t in typeof(BF_App).Assembly.GetTypes())
        {
            if (t.IsAbstract || t.ContainsGenericParameters) continue;
            for (var b = t.BaseType; b != null; b = b.BaseType)
            {
                if (!b.IsGenericType) continue;
                var def = b.GetGenericTypeDefinition();
                if (def != typeof(BF_Singleton<>) && def != typeof(BF_SingletonComponent<>)) continue;
                b.GetMethod("ResetForTests", BindingFlags.Static | BindingFlags.NonPublic)!.Invoke(null, null);
                break;
            }
        }
        typeof(MatchLaunch).GetMethod("ResetForTests", BindingFlags.Static | BindingFlags.NonPublic)!.Invoke(null, null);
    }
}
