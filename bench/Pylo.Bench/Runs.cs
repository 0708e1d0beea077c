using System.Diagnostics;
using System.Reflection;

namespace Pylo.Bench;

/// <summary>Marks a static <c>int Name(string[] args)</c> method as a whole-run measurement.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class BenchRunAttribute(string name) : Attribute
{
    public string Name { get; } = name;
}

/// <summary>
/// Measurements that time a whole run (start-up, a whole match, window frames) rather than a
/// micro-operation: static methods marked <see cref="BenchRunAttribute"/>, anywhere in this assembly.
/// </summary>
public static class Runs
{
    public static int Execute(string[] args)
    {
        var all = typeof(Runs).Assembly.GetTypes()
            .SelectMany(t => t.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
            .Select(m => (m, a: m.GetCustomAttribute<BenchRunAttribute>()))
            .Where(x => x.a != null)
            .ToDictionary(x => x.a!.Name, x => x.m, StringComparer.OrdinalIgnoreCase);
        if (args.Length == 0 || !all.TryGetValue(args[0], out var run))
        {
            Console.Error.WriteLine("usage: run NAME [args]; names: " + string.Join(", ", all.Keys.Order()));
            return 2;
        }
        return (int)run.Invoke(null, new object[] { args.Skip(1).ToArray() })!;
    }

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
