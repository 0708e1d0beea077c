using System.Diagnostics;

namespace Pylo.Bench;

/// <summary>
/// Measurements that time a whole run (start-up, a whole match, window frames) rather than a
/// micro-operation. Each registers itself by name in <see cref="All"/>.
/// </summary>
public static partial class Runs
{
    static readonly Dictionary<string, Func<string[], int>> All = new(StringComparer.OrdinalIgnoreCase);

    static void Add(string name, Func<string[], int> run) => All[name] = run;

    public static int Execute(string[] args)
    {
        RegisterAll();
        if (args.Length == 0 || !All.TryGetValue(args[0], out var run))
        {
            Console.Error.WriteLine("usage: run NAME [args]; names: " + string.Join(", ", All.Keys.Order()));
            return 2;
        }
        return run(args.Skip(1).ToArray());
    }

    static partial void RegisterAll();

    /// <summary>Median of the samples.</summary>
    public static double Median(IReadOnlyList<double> samples)
    {
        var s = samples.Order().ToArray();
        return s.Length == 0 ? double.NaN : s.Length % 2 == 1 ? s[s.Length / 2] : (s[s.Length / 2 - 1] + s[s.Length / 2]) / 2;
    }

    /// <summary>Milliseconds per call of <paramref name="body"/>, one sample per call.</summary>
    public static List<double> Sample(int count, Action body)
    {
        var list = new List<double>(count);
        var sw = new Stopwatch();
        for (int i = 0; i < count; i++)
        {
            sw.Restart();
            body();
            list.Add(sw.Elapsed.TotalMilliseconds);
        }
        return list;
    }
}
