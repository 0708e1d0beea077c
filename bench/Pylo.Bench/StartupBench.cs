using System.Diagnostics;
using Raylib_cs;

namespace Pylo.Bench;

/// <summary>
/// Time from process start to the first drawn frame of the title scene, side by side with a
/// bare Raylib window's first frame, both as separate processes started the same way. Needs a
/// display: `xvfb-run -a dotnet run -c Release --project bench/Pylo.Bench -- run startup [runs] [PUBLISHED_PYLO]`.
/// With the path of a published game (its executable, compiled ahead of time) that one is timed as well.
/// </summary>
static class StartupBench
{
    [BenchRun("startup")]
    static int Startup(string[] args)
    {
        int runs = args.Length > 0 ? int.Parse(args[0]) : 7;
        string? published = args.Length > 1 ? Path.GetFullPath(args[1]) : null;
        var pylo = FindPyloDll();
        var bench = typeof(StartupBench).Assembly.Location;
        var game = new List<double>();
        var bare = new List<double>();
        var ahead = new List<double>();
        // The sounds' cache is made by a first start that runs to the end of its rendering, as a
        // player's first start does; the timed starts then find it, as every later one does.
        TimeToLine("dotnet", new[] { pylo, "--frames", "240" }, null);
        for (int i = 0; i < runs; i++)
        {
            bare.Add(TimeToLine("dotnet", new[] { bench, "run", "bare-window" }, "first-frame"));
            game.Add(TimeToLine("dotnet", new[] { pylo, "time-to-title" }, "first-title-frame"));
            if (published != null) ahead.Add(TimeToLine(published, new[] { "time-to-title" }, "first-title-frame"));
        }
        double g = Runs.Median(game), b = Runs.Median(bare);
        Console.WriteLine($"startup: first title frame median {g:0} ms, bare window first frame median {b:0} ms, ratio {g / b:0.00} ({runs} runs each)");
        if (published != null)
        {
            double a = Runs.Median(ahead);
            Console.WriteLine($"startup: published (ReadyToRun) first title frame median {a:0} ms, ratio {a / b:0.00} to the bare window");
        }
        return 0;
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
