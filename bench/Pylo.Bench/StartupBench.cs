using System.Diagnostics;
using Raylib_cs;

namespace Pylo.Bench;

/// <summary>
/// Time from process start to the first drawn frame of the title scene, side by side with a
/// bare Raylib window's first frame, both as separate processes started the same way. Needs a
/// display: `xvfb-run -a dotnet run -c Release --project bench/Pylo.Bench -- run startup [runs]`.
/// </summary>
static class StartupBench
{
    [BenchRun("startup")]
    static int Startup(string[] args)
    {
        int runs = args.Length > 0 ? int.Parse(args[0]) : 7;
        var pylo = FindPyloDll();
        var bench = typeof(StartupBench).Assembly.Location;
        var game = new List<double>();
        var bare = new List<double>();
        for (int i = 0; i < runs; i++)
        {
            bare.Add(TimeToLine(new[] { bench, "run", "bare-window" }, "first-frame"));
            game.Add(TimeToLine(new[] { pylo, "--time-to-title" }, "first-title-frame"));
        }
        double g = Runs.Median(game), b = Runs.Median(bare);
        Console.WriteLine($"startup: first title frame median {g:0} ms, bare window first frame median {b:0} ms, ratio {g / b:0.00} ({runs} runs each)");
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

    static double TimeToLine(string[] args, string marker)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        var sw = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        string? line;
        while ((line = p.StandardOutput.ReadLine()) != null)
            if (line.StartsWith(marker, StringComparison.Ordinal)) break;
        double ms = sw.Elapsed.TotalMilliseconds;
        if (line == null) throw new InvalidOperationException($"'{string.Join(' ', args)}' ended without printing '{marker}'.");
        if (!p.WaitForExit(20_000)) p.Kill(true);
        return ms;
    }

    static string FindPyloDll()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Pylo.slnx"))) dir = dir.Parent;
        if (dir == null) throw new InvalidOperationException("Run the benchmark from inside the repository.");
        var config = AppContext.BaseDirectory.Contains("/Release/") ? "Release" : "Debug";
        var dll = Path.Combine(dir.FullName, "src", "Pylo", "bin", config, "net10.0", "Pylo.dll");
        return File.Exists(dll) ? dll : throw new FileNotFoundException("Build src/Pylo first.", dll);
    }
}
