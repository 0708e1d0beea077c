using BF;

namespace Pylo.Bench;

/// <summary>
/// Records a table of replays to check later builds against: the human-like player on seeds 1 to
/// <c>SEEDS</c> in both modes at three skills (recorded at 60 Hz, as the window plays), and the auto
/// play's full 180 s match on seeds 1 to 5, one replay a line.
/// `dotnet run -c Release --project bench/Pylo.Bench -- run replay-table FILE [SEEDS]`.
/// A faster verifier must still verify every line to the score it holds.
/// </summary>
static class ReplayTable
{
    [BenchRun("replay-table")]
    static int Write(string[] args)
    {
        if (args.Length < 1) { Console.Error.WriteLine("usage: run replay-table FILE [SEEDS]"); return 2; }
        int seeds = args.Length > 1 ? int.Parse(args[1]) : 20;
        using var output = new StreamWriter(args[0]);
        int lines = 0;
        for (long seed = 1; seed <= seeds; seed++)
            foreach (var mode in new[] { Pylo_Enum.ePlayMode.Life1, Pylo_Enum.ePlayMode.Life2 })
                foreach (float skill in new[] { 0.3f, 0.8f, 0.97f })
                {
                    output.WriteLine(FairnessCheck.HumanReplay(seed, mode, skill).ToJson().ReplaceLineEndings(""));
                    lines++;
                }
        for (long seed = 1; seed <= 5; seed++)
        {
            output.WriteLine(AutoReplay(seed).ToJson().ReplaceLineEndings(""));
            lines++;
        }
        Console.WriteLine($"replay-table: {lines} replays written to {args[0]}");
        return 0;
    }

    static Replay AutoReplay(long seed) =>
        FairnessCheck.Fresh("Player", host => FairnessCheck.Record(host, seed, Pylo_Enum.ePlayMode.Life1), 1f / 60f);
}
