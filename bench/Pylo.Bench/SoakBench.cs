using Pylo.Platform.Hosting;

using Pylo.Testing;

namespace Pylo.Bench;

/// <summary>
/// The soak run: a hundred headless matches of each mode in this one process with the human-like
/// player and random pauses; errors, unfinished matches, and the memory at match 10 against match
/// 100 (the managed heap after a full collection, and the working set).
/// `dotnet run -c Release --project bench/Pylo.Bench -- run soak [matches] [-v]`.
/// </summary>
static class SoakBench
{
    static string Signed(double x) => (x >= 0 ? "+" : "") + x.ToString("0.0%", System.Globalization.CultureInfo.InvariantCulture);

    [BenchRun("soak")]
    static int Run(string[] args)
    {
        int count = args.FirstOrDefault(a => int.TryParse(a, out _)) is { } n ? int.Parse(n) : 100;
        bool verbose = args.Contains("-v") || args.Contains("-vv");
        // The tournament stand-in's history goes to a folder of this run's own, not the player's.
        var data = Path.Combine(Path.GetTempPath(), "pylo-soak-" + Environment.ProcessId);
        Application.PersistentDataPath = data;
        int first = Math.Min(10, count);
        // -v: every tenth match as well, to tell a leak (steady growth) from a warm-up (a step that levels off).
        int[] samples = verbose ? Enumerable.Range(1, count).Where(i => i % 10 == 0 || i == first || i == count).ToArray() : new[] { first, count };
        bool clean = true;
        try
        {
            foreach (var mode in new[] { Pylo_Enum.ePlayMode.Life1, Pylo_Enum.ePlayMode.Life2 })
            {
                var r = Soak.Run(count, mode, samples, onMatch: args.Contains("-vv") ? (i, line) => Console.WriteLine($"  {mode} #{i}: {line}") : null);
                var a = r.MemoryAfter[first];
                var b = r.MemoryAfter[count];
                double heap = Soak.Report.Growth(a.Heap, b.Heap), ws = Soak.Report.Growth(a.WorkingSet, b.WorkingSet);
                Console.WriteLine($"soak {mode}: {r.Matches} matches in {r.Seconds:0.0} s, {r.Pauses} pauses, {r.Thrown} exceptions thrown ({r.Refused} refused statistics connections apart), {r.Errors.Count} errors, {r.Failed} failed to reach the result");
                Console.WriteLine($"soak {mode}: managed heap after full GC {a.Heap / 1048576.0:0.00} MB at match {first}, {b.Heap / 1048576.0:0.00} MB at match {count} ({Signed(heap)})");
                Console.WriteLine($"soak {mode}: working set {a.WorkingSet / 1048576.0:0.0} MB at match {first}, {b.WorkingSet / 1048576.0:0.0} MB at match {count} ({Signed(ws)}); " +
                    $"methods compiled {a.JitMethods} and {b.JitMethods}");
                if (verbose)
                    foreach (var (i, m) in r.MemoryAfter)
                        Console.WriteLine($"  {mode} after match {i,4}: heap {m.Heap / 1048576.0,6:0.00} MB, working set {m.WorkingSet / 1048576.0,6:0.0} MB, threads {m.Threads}, methods compiled {m.JitMethods}");
                foreach (var e in r.Errors.Take(10)) Console.WriteLine("  error: " + e);
                // The verdict is the managed heap's: the working set also holds the code the tiered JIT
                // recompiles as methods get hot, which grows over the first couple of hundred matches and
                // then stops (with DOTNET_TieredCompilation=0 it stays within 2 %); -v shows the curve.
                clean &= r.Thrown == 0 && r.Errors.Count == 0 && r.Failed == 0 && heap <= 0.05;
            }
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
        Console.WriteLine(clean ? "soak: clean (no exceptions, no errors, every match reached its result, managed heap grew less than 5 %)" : "soak: NOT clean");
        return clean ? 0 : 1;
    }
}
