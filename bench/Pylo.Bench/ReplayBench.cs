using System.Diagnostics;
using Pylo.Platform.Tournament;
using BF;

namespace Pylo.Bench;

/// <summary>
/// The replay verifier's time per match: replays of three matches (the auto play's full 180 s, the
/// human-like player in each mode) are each re-played and checked <c>RUNS</c> times in one process,
/// from fresh game state each time as the stand-in's check does; and, side by side, the whole
/// `--verify-replay` process for the longest. `dotnet run -c Release --project bench/Pylo.Bench -- run replay-verify [RUNS]`.
/// The aim is 1,000 matches a minute on one core (60 ms a match).
/// </summary>
static class ReplayBench
{
    [BenchRun("replay-verify")]
    static int Verify(string[] args)
    {
        int runs = args.Length > 0 ? int.Parse(args[0]) : 9;
        float delta = args.Length > 1 ? 1f / int.Parse(args[1]) : ReplayCommands.FrameDelta;
        var replays = new (string name, Replay replay)[]
        {
            ("auto play, seed 7", Record(7, Pylo_Enum.ePlayMode.Life1, human: false)),
            ("human, 1 life, seed 7", Record(7, Pylo_Enum.ePlayMode.Life1, human: true)),
            ("human, 2 lives, seed 7", Record(7, Pylo_Enum.ePlayMode.Life2, human: true)),
        };
        var all = new List<double>();
        foreach (var (name, replay) in replays)
        {
            string line = "";
            var times = Runs.Sample(runs + 1, () => line = Fresh(host => ReplayCommands.Verify(host, replay).Line, delta)).Skip(1).ToList(); // the first pays for the JIT
            all.AddRange(times);
            Console.WriteLine($"replay-verify: {name}: {replay.Taps.Count} taps, {line}; median {Runs.Median(times):0.0} ms");
        }
        double median = Runs.Median(all);
        Console.WriteLine($"replay-verify: median {median:0.0} ms a match in one process: {60_000 / median:0} matches a minute on one core (aim 1,000)");

        var file = Path.Combine(Path.GetTempPath(), $"pylo-bench-replay-{Guid.NewGuid():N}.json");
        File.WriteAllText(file, replays[0].replay.ToJson());
        try
        {
            var dll = typeof(ReplayCommands).Assembly.Location;
            var proc = Runs.Sample(Math.Max(3, runs / 3), () =>
            {
                using var p = Process.Start(new ProcessStartInfo("dotnet", new[] { dll, "--verify-replay", file }) { RedirectStandardOutput = true, UseShellExecute = false })!;
                p.StandardOutput.ReadToEnd();
                p.WaitForExit();
            });
            Console.WriteLine($"replay-verify: the whole --verify-replay process (auto play's replay): median {Runs.Median(proc):0} ms");
        }
        finally { File.Delete(file); }
        return 0;
    }

    // The human-like player's taps, played once more on a schedule to get the replay it keeps (each play on state of its own).
    internal static Replay Record(long seed, Pylo_Enum.ePlayMode mode, bool human) => human
        ? FairnessCheck.PlayAs("bench", seed, mode, FairnessCheck.HumanSchedule(seed, mode)).Replay
        : Fresh(host =>
        {
            HeadlessMatch.Play(host, seed, mode);
            return Replay.Parse(SkillzGameController.LastReplay!);
        });

    /// <summary>Fresh game state and a throw-away stand-in around <paramref name="body"/>, as a new process would have.</summary>
    static T Fresh<T>(Func<Pylo.Platform.Hosting.HeadlessHost, T> body, float frameDelta = 1f / 60f)
    {
        GameState.ResetAll();
        var scratch = ReplayCommands.Scratch();
        try
        {
            using var host = new Pylo.Platform.Hosting.HeadlessHost(frameDelta);
            ReplayCommands.UseScratchState(scratch);
            return body(host);
        }
        finally
        {
            GameState.ResetAll();
            try { Directory.Delete(scratch, true); } catch (IOException) { }
        }
    }
}
