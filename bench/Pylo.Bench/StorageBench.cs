/*
 * Times writes and reads of the preference store on a file in a temporary folder, and prints the
 * median and 90th percentile of each operation. The samples share one store and run in order:
 * GetInt reads the key an earlier sample wrote.
 */
using Pylo.Platform.Storage;

namespace Pylo.Bench;

/// <summary>Preference store costs on a real file: `-- run prefs [samples]`.</summary>
public static class StorageBench
{
    [BenchRun("prefs")]
    static int Prefs(string[] args)
    {
        int count = args.Length > 0 ? int.Parse(args[0]) : 2000;
        var dir = Path.Combine(Path.GetTempPath(), "pylo-bench-prefs-" + Environment.ProcessId);
        Directory.CreateDirectory(dir);
        try
        {
            // Disposed on leaving the try block, before finally deletes the folder that holds its
            // file.
            using var store = new PreferenceStore(Path.Combine(dir, "prefs.db"));
            // Shared by the write samples, so successive writes carry a new value and the new-key
            // sample gets a fresh key each time.
            int i = 0;
            Report("warm-up (discarded)", Runs.Sample(200, () => { store.SetInt("w", i++); store.Save(); }));
            Report("SetInt + Save, same key", Runs.Sample(count, () => { store.SetInt("best", i++); store.Save(); }));
            Report("SetString + Save, new key", Runs.Sample(count, () => { store.SetString("k" + i++, "a value of some length"); store.Save(); }));
            Report("SetFloat, not saved", Runs.Sample(count, () => store.SetFloat("volume", i++)));
            store.Save();
            Report("GetInt", Runs.Sample(count, () => store.GetInt("best")));
        }
        finally { Directory.Delete(dir, recursive: true); }
        return 0;
    }

    static void Report(string what, List<double> ms)
    {
        var sorted = ms.Order().ToArray();
        // Samples are in milliseconds, hence the factor 1000; with 2000 of them p90 is
        // sorted[1800].
        Console.WriteLine($"{what,-28} median {Runs.Median(ms) * 1000,8:0.0} µs   p90 {sorted[(int)(sorted.Length * 0.9)] * 1000,8:0.0} µs   n={ms.Count}");
    }
}
