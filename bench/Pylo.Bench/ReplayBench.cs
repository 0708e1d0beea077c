using System.Diagnostics;
using BF;
using Pylo.Platform.Tournament;

namespace Pylo.Bench;

/// <summary>
/// The replay verifier's time per match: replays of three matches (the auto play's full 180 s, the
/// human-like player in each mode) are each re-played and checked <c>RUNS</c> times in one process,
/// from fresh game state each time as the stand-in's check does; and, side by side, the whole
/// `verify-replay` process for the longest.
/// `dotnet run -c Release --project bench/Pylo.Bench -- run replay-verify [RUNS] [HZ] [--in-process]`
/// (<c>--in-process</c> leaves the whole processes out, for a profile of the verifier alone).
/// Each is checked both ways: in the whole game (<see cref="ReplayVerifier.Verify(Pylo.Platform.Hosting.HeadlessHost, Replay)"/>,
/// what the check was) and on the match's rules alone (<see cref="ReplayVerifier.VerifyBare"/>, what
/// verify-replay and verify-worker run). The headline is the hardest match on its own (the auto
/// play's 669 taps) on the rules alone: 20 ms a match, 3,000 a minute on one core, is the aim.
/// </summary>
static class ReplayBench
{
    [BenchRun("replay-verify")]
    static int Verify(string[] args)
    {
        bool inProcessOnly = args.Contains("--in-process");
        args = args.Where(a => a != "--in-process").ToArray();
        int runs = args.Length > 0 ? int.Parse(args[0]) : 9;
        float delta = args.Length > 1 ? 1f / int.Parse(args[1]) : ReplayVerifier.FrameDelta;
        var replays = new (string name, Replay replay)[]
        {
            ("auto play, seed 7", Record(7, Pylo_Enum.ePlayMode.Life1, human: false)),
            ("human, 1 life, seed 7", Record(7, Pylo_Enum.ePlayMode.Life1, human: true)),
            ("human, 2 lives, seed 7", Record(7, Pylo_Enum.ePlayMode.Life2, human: true)),
        };
        var medians = new List<double>();
        var bare = new List<double>();
        foreach (var (name, replay) in replays)
        {
            string line = "", bareLine = "";
            var times = Runs.Sample(runs + 1, () => line = Fresh(host => ReplayVerifier.Verify(host, replay).Line, delta)).Skip(1).ToList(); // the first pays for the JIT
            // The rules alone take well under a millisecond: many more samples, after a warm-up of their own.
            for (int i = 0; i < 20; i++) ReplayVerifier.VerifyBare(replay);
            var bareTimes = Runs.Sample(runs * 10, () => bareLine = ReplayVerifier.VerifyBare(replay).Line);
            medians.Add(Runs.Median(times));
            bare.Add(Runs.Median(bareTimes));
            Console.WriteLine($"replay-verify: {name}: {replay.Taps.Count} taps, {line}; the whole game: median {Runs.Median(times):0.0} ms (min {times.Min():0.0}, max {times.Max():0.0})");
            Console.WriteLine($"replay-verify: {name}: {replay.Taps.Count} taps, {bareLine}; the rules alone: median {Runs.Median(bareTimes):0.000} ms (min {bareTimes.Min():0.000}, max {bareTimes.Max():0.000})");
        }
        // The full match is the server's worst case; the short ones only say how the cost grows with the taps.
        double hardest = bare[0];
        Console.WriteLine($"replay-verify: hardest match ({replays[0].name}, {replays[0].replay.Taps.Count} taps): median {hardest:0.000} ms in one process on the rules alone " +
            $"(the whole game {medians[0]:0.0} ms, {medians[0] / hardest:0}x), {60_000 / hardest:0} matches a minute on one core (aim 20 ms, 3,000)");
        // What a tournament server's worker does per line: parse, check the template, verdict.
        string json = replays[0].replay.ToJson(), verdict = "";
        for (int i = 0; i < 20; i++) VerifyWorker.Verdict(json);
        var perLine = Runs.Sample(runs * 10, () => verdict = VerifyWorker.Verdict(json));
        Console.WriteLine($"replay-verify: verify-worker's verdict on the hardest match's line (parse, template, rules): median {Runs.Median(perLine):0.000} ms; {verdict}");
        if (inProcessOnly) return 0;

        var file = Path.Combine(Path.GetTempPath(), $"pylo-bench-replay-{Guid.NewGuid():N}.json");
        File.WriteAllText(file, replays[0].replay.ToJson());
        try
        {
            var dll = typeof(ReplayCommands).Assembly.Location;
            var proc = Runs.Sample(Math.Max(3, runs / 3), () =>
            {
                using var p = Process.Start(new ProcessStartInfo("dotnet", new[] { dll, "verify-replay", file }) { RedirectStandardOutput = true, UseShellExecute = false })!;
                p.StandardOutput.ReadToEnd();
                p.WaitForExit();
            });
            Console.WriteLine($"replay-verify: the whole verify-replay process (auto play's replay): median {Runs.Median(proc):0} ms");
        }
        finally { File.Delete(file); }
        return 0;
    }

    // The human-like player's taps, played once more on a schedule to get the replay it keeps (each play on state of its own).
    internal static Replay Record(long seed, Pylo_Enum.ePlayMode mode, bool human) => human
        ? FairnessCheck.PlayAs("bench", seed, mode, FairnessCheck.HumanSchedule(seed, mode)).Replay
        : Fresh(host => FairnessCheck.Record(host, seed, mode));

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
