/*
 * Builds a table of command lines, times each as a child process over several rounds, and prints
 * medians as multiples of the bare console's. MatchProcess finds the built dlls under the folder
 * that RepositoryRoot returns, so they must be built beforehand. Time runs one child to its end
 * and gives back the wall time in milliseconds.
 */
using System.Diagnostics;

namespace Pylo.Bench;

/// <summary>
/// The whole process of a headless match against a bare console program's start and exit, run in
/// turn: `dotnet run -c Release --project bench/Pylo.Bench -- run match-process [runs] [PUBLISHED_PYLO]`.
/// With the path of a published game (its executable) that one is timed as well.
/// </summary>
static class ProcessBench
{
    [BenchRun("match-process")]
    static int MatchProcess(string[] args)
    {
        int runs = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 10;
        string? published = args.Length > 1 ? Path.GetFullPath(args[1]) : null;
        var root = RepositoryRoot();
        var config = AppContext.BaseDirectory.Contains("/Release/") ? "Release" : "Debug";
        var pylo = Path.Combine(root, "src", "Pylo", "bin", config, "net10.0", "Pylo.dll");
        var bare = Path.Combine(root, "bench", "Pylo.Bare", "bin", config, "net10.0", "Pylo.Bare.dll");
        string[] match = { "match", "--headless", "--autoplay", "--seed", "7" };
        string[] human = { "match", "--headless", "--player", "human", "--seed", "7" };
        // The bare console must stay first, for the ratios below divide by the median of row 0.
        var rows = new List<(string Name, string File, string[] Args)>
        {
            ("bare console", "dotnet", new[] { bare }),
            ("match, auto play", "dotnet", new[] { pylo }.Concat(match).ToArray()),
            ("match, human player", "dotnet", new[] { pylo }.Concat(human).ToArray()),
        };
        if (published != null)
        {
            rows.Add(("published match, auto play", published, match));
            rows.Add(("published match, human player", published, human));
        }
        var times = rows.Select(_ => new List<double>()).ToArray();
        // With runs at 10 each row is started 11 times and 10 times are kept. The rows take turns,
        // so a slow spell on the machine is spread over them.
        for (int i = 0; i <= runs; i++) // the first round warms the disk cache and is not counted
            for (int r = 0; r < rows.Count; r++)
            {
                double ms = Time(rows[r].File, rows[r].Args);
                if (i > 0) times[r].Add(ms);
            }
        // A bare median of 50 ms and a match median of 400 ms print as 8.0x.
        double b = Runs.Median(times[0]);
        for (int r = 0; r < rows.Count; r++)
        {
            double m = Runs.Median(times[r]);
            Console.WriteLine($"match-process: {rows[r].Name,-32} median {m,7:0.0} ms  {m / b,6:0.0}x the bare console ({runs} runs)");
        }
        return 0;
    }

    static double Time(string file, string[] args)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["PYLO_DATA_DIR"] = Path.Combine(Path.GetTempPath(), "pylo-bench-data");
        // The clock starts before the process does, so the runtime's own start-up is part of the
        // result.
        var sw = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        // Output is drained before the wait, since a child that fills the pipe would block and
        // never exit.
        p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        double ms = sw.Elapsed.TotalMilliseconds;
        // A failed run ends the benchmark here, so its time can't enter a median.
        if (p.ExitCode != 0) throw new InvalidOperationException($"{file} {string.Join(' ', args)} exited {p.ExitCode}: {p.StandardError.ReadToEnd()}");
        return ms;
    }

    static string RepositoryRoot()
    {
        // Climbs from the build output towards the drive's root until a folder holds Pylo.slnx;
        // dir is null when none does.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Pylo.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("Run the benchmark from inside the repository.");
    }
}
