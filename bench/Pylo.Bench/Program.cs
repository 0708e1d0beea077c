using BenchmarkDotNet.Running;

namespace Pylo.Bench;

/// <summary>
/// Benchmarks: `dotnet run -c Release --project bench/Pylo.Bench -- --filter '*Name*'` for the
/// BenchmarkDotNet ones; `-- run NAME` for the whole-run measurements registered in <see cref="Runs"/>.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length >= 1 && args[0] == "run") return Runs.Execute(args.Skip(1).ToArray());
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
