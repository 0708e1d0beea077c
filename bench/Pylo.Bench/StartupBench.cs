using System.Diagnostics;
using Raylib_cs;

namespace Pylo.Bench;

/// <summary>
/// Time from process start to the first drawn frame of the title scene, side by side with a
/// bare Raylib window's first frame, both as separate processes started the same way. Needs a
/// display: `xvfb-run -a dotnet run -c Release --project bench/Pylo.Bench -- run startup [RUNS] [--load N] [--before PYLO_DLL] [PUBLISHED_PYLO]`.
/// Each round starts every command once, the order turning by one each round so that drift in the
/// machine's speed falls on all of them alike; the ratios are taken round by round. `--load N`
/// keeps N threads spinning at normal priority through the rounds (a loaded machine: N near the
/// number of cores), `--before` times another build's game in the same rounds, and the path of a
/// published game (its executable, compiled ahead of time) times that one as well.
/// </summary>
static class StartupBench
{
    sealed record Entrant(string Name, string File, string[] Args, string Marker)
    {
        public List<double> Times { get; } = new();
        public List<double> Ratios { get; } = new();
    }

    [BenchRun("startup")]
    static int Startup(string[] args)
    {
        int runs = 7, load = 0;
        string? before = null, published = null;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--load": load = int.Parse(args[++i]); break;
                case "--before": before = Path.GetFullPath(args[++i]); break;
                default:
                    if (int.TryParse(args[i], out int n)) runs = n;
                    else published = Path.GetFullPath(args[i]);
                    break;
            }
        }
        var pylo = FindPyloDll();
        var bench = typeof(StartupBench).Assembly.Location;
        var bare = new Entrant("bare window first frame", "dotnet", new[] { bench, "run", "bare-window" }, "first-frame");
        var entrants = new List<Entrant> { bare, new("first title frame", "dotnet", new[] { pylo, "time-to-title" }, "first-title-frame") };
        if (before != null) entrants.Add(new("before: first title frame", "dotnet", new[] { before, "time-to-title" }, "first-title-frame"));
        if (published != null) entrants.Add(new("published (ReadyToRun) first title frame", published, new[] { "time-to-title" }, "first-title-frame"));
        // The sounds' cache is made by a first start that runs to the end of its rendering, as a
        // player's first start does; the timed starts then find it, as every later one does. So
        // is each build's start-up profile.
        TimeToLine("dotnet", new[] { pylo, "--frames", "240" }, null);
        if (before != null) TimeToLine("dotnet", new[] { before, "--frames", "240" }, null);
        using var spin = new Spinners(load);
        foreach (var e in entrants) TimeToLine(e.File, e.Args, e.Marker);
        for (int round = 0; round < runs; round++)
        {
            var times = new double[entrants.Count];
            for (int k = 0; k < entrants.Count; k++)
            {
                int i = (round + k) % entrants.Count;
                times[i] = TimeToLine(entrants[i].File, entrants[i].Args, entrants[i].Marker);
            }
            for (int i = 0; i < entrants.Count; i++)
            {
                entrants[i].Times.Add(times[i]);
                entrants[i].Ratios.Add(times[i] / times[0]);
            }
        }
        double b = Runs.Median(bare.Times);
        string machine = load > 0 ? $", {load} busy threads beside, {Environment.ProcessorCount} cores" : "";
        Console.WriteLine($"startup: {runs} rounds{machine}; {bare.Name} median {b:0} ms (min {bare.Times.Min():0}, max {bare.Times.Max():0})");
        foreach (var e in entrants.Skip(1))
            Console.WriteLine($"startup: {e.Name} median {Runs.Median(e.Times):0} ms (min {e.Times.Min():0}, max {e.Times.Max():0}), " +
                              $"ratio of medians {Runs.Median(e.Times) / b:0.00}, median of the rounds' ratios {Runs.Median(e.Ratios):0.00} " +
                              $"(from {e.Ratios.Min():0.00} to {e.Ratios.Max():0.00})");
        return 0;
    }

    /// <summary>Threads that keep a core each busy until disposed: the load of a busy machine.</summary>
    sealed class Spinners : IDisposable
    {
        volatile bool _stop;
        readonly List<Thread> _threads = new();

        public Spinners(int count)
        {
            for (int i = 0; i < count; i++)
            {
                var t = new Thread(() => { while (!_stop) Thread.SpinWait(1000); }) { IsBackground = true, Name = "load" };
                t.Start();
                _threads.Add(t);
            }
        }

        public void Dispose()
        {
            _stop = true;
            foreach (var t in _threads) t.Join();
        }
    }

    /// <summary>Opens a window, draws one frame, says so.</summary>
    [BenchRun("bare-window")]
    static int BareWindow(string[] args)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(540, 960, "bare");
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        Raylib.EndDrawing();
        Console.WriteLine("first-frame");
        Console.Out.Flush();
        Raylib.CloseWindow();
        return 0;
    }

    /// <summary>Milliseconds from starting the process to its line starting with <paramref name="marker"/> (null: to its exit).</summary>
    static double TimeToLine(string file, string[] args, string? marker)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        var sw = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        string? line;
        while ((line = p.StandardOutput.ReadLine()) != null)
            if (marker != null && line.StartsWith(marker, StringComparison.Ordinal)) break;
        double ms = sw.Elapsed.TotalMilliseconds;
        if (line == null && marker != null) throw new InvalidOperationException($"'{string.Join(' ', args)}' ended without printing '{marker}'.");
        if (!p.WaitForExit(20_000)) p.Kill(true);
        return ms;
    }

    internal static string FindPyloDll()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Pylo.slnx"))) dir = dir.Parent;
        if (dir == null) throw new InvalidOperationException("Run the benchmark from inside the repository.");
        var config = AppContext.BaseDirectory.Contains("/Release/") ? "Release" : "Debug";
        var dll = Path.Combine(dir.FullName, "src", "Pylo", "bin", config, "net10.0", "Pylo.dll");
        return File.Exists(dll) ? dll : throw new FileNotFoundException("Build src/Pylo first.", dll);
    }
}
